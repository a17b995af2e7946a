using Cadence.Engine.Diagnostics;

namespace Cadence.Engine.Storage;

/// <summary>
/// Small int, float and string settings by key, kept in one file. Every change is written to the
/// file at once (atomically), so nothing needs saving and a crash loses nothing already set. A
/// damaged file is kept aside and the store starts empty. A write that fails is logged as an error;
/// the value stays in memory and goes to the disk with the next write that succeeds.
/// </summary>
public sealed class PreferenceStore
{
    /// <summary>The file's name in the data directory.</summary>
    public const string FileName = "preferences.json";

    /// <summary>The format name written into the preference document.</summary>
    public const string DocumentFormat = "cadence-preferences";

    private readonly ValueFile _file;
    private bool _behindDisk;

    /// <summary>
    /// Opens the preferences kept in <paramref name="path"/> (a missing file is an empty store); a
    /// relative path is taken from the working directory.
    /// </summary>
    public PreferenceStore(string path)
        : this(path, null)
    {
    }

    internal PreferenceStore(string path, SaveFileSettings? settings)
    {
        _file = new ValueFile(System.IO.Path.GetFullPath(path), settings ?? new SaveFileSettings(), DocumentFormat);
        LastLoad = _file.Load();
    }

    public string Path => _file.Path;

    /// <summary>What opening the file found.</summary>
    public SaveFileLoad LastLoad { get; }

    /// <summary>Where opening moved a file it could not read; null when it moved none.</summary>
    public string? KeptAs => _file.KeptAs;

    public bool HasKey(string key) => _file.HasKey(key);

    /// <summary>The int under <paramref name="key"/>; the default when there is none or it is not an int.</summary>
    public int GetInt(string key, int defaultValue = 0) => _file.Get(key, defaultValue);

    /// <summary>The float under <paramref name="key"/>; the default when there is none or it is not a float.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => _file.Get(key, defaultValue);

    /// <summary>The string under <paramref name="key"/>; the default when there is none or it is not a string.</summary>
    public string GetString(string key, string defaultValue = "") => _file.Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key)
    {
        if (_file.DeleteKey(key))
        {
            Store();
        }
    }

    /// <summary>Removes every preference, and with it the file.</summary>
    public void DeleteAll()
    {
        _file.Clear();
        Store();
    }

    private void Set<T>(string key, T value)
        where T : notnull
    {
        // Counters are often set to what they already hold; those writes need no disk.
        if (!_behindDisk && _file.ValueTypeOf(key) == typeof(T) && EqualityComparer<T>.Default.Equals(_file.Get(key, value), value))
        {
            return;
        }

        _file.Set(key, value);
        Store();
    }

    private void Store()
    {
        try
        {
            _file.Save();
            _behindDisk = false;
        }
        catch (SaveFileException exception)
        {
            _behindDisk = true;
            Log.Error($"Preferences: {exception.Message} The change is kept in memory and written with the next one.");
        }
    }
}
