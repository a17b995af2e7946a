using Cadence.Engine.Scenes;
using Cadence.Engine.Storage;

namespace Cadence.Engine;

/// <summary>
/// The preference store of the running game, kept in <see cref="PreferenceStore.FileName"/> in the
/// current runtime's data directory (beside the save folder). A new runtime opens the file afresh,
/// as a restarted game would. Main thread only.
/// </summary>
public static class Preferences
{
    /// <summary>The store of the current runtime.</summary>
    public static PreferenceStore Store => RuntimePreferences.Of(Runtime.Current);

    /// <summary>The store of <paramref name="runtime"/>, for its host.</summary>
    public static PreferenceStore StoreOf(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return RuntimePreferences.Of(runtime);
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
