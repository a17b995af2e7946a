namespace Cadence.Engine.Storage;

/// <summary>
/// The preference store of the running game, kept in <see cref="PreferenceStore.FileName"/> in the
/// current runtime's data directory (beside the save folder). A new runtime opens the file afresh,
/// as a restarted game would. Main thread only.
/// </summary>
public static class Preferences
{
    private static PreferenceStore? s_store;
    private static Runtime? s_boundTo;

    /// <summary>The store of the current runtime.</summary>
    public static PreferenceStore Store
    {
        get
        {
            var runtime = Runtime.Current;
            if (s_store is null || !ReferenceEquals(s_boundTo, runtime))
            {
                s_store = new PreferenceStore(Path.Combine(runtime.Options.DataDirectory, PreferenceStore.FileName));
                s_boundTo = runtime;
            }

            return s_store;
        }
    }

    public static bool HasKey(string key) => Store.HasKey(key);

    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    public static void DeleteAll() => Store.DeleteAll();
}
