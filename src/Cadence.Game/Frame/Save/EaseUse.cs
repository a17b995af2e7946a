namespace Cadence.Game.Frame;

/// <summary>
/// Save-store access for code that may run before start-up has initialised the store: until then a
/// read answers the default and a write is dropped.
/// </summary>
public static class EaseUse
{
    public static T GetGlobleData<T>(string dataStr, T defaltValue)
        where T : notnull
    {
        var store = LocalDataManager.Instance;
        return store.isInit ? store.ReadGlobleData(dataStr, defaltValue) : defaltValue;
    }

    public static void SetGlobleData<T>(string dataStr, T value)
        where T : notnull
    {
        var store = LocalDataManager.Instance;
        if (store.isInit)
        {
            store.SaveGlobleData(dataStr, value);
        }
    }
}
