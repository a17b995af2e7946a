using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Storage;

namespace Cadence.Game.Frame;

/// <summary>
/// The player's progress: one save file of typed values, read into memory once at start-up. Reads
/// and writes after that touch only memory; the file is written when the game loses focus or quits
/// (the start-up behaviour), on <see cref="SyncGlobleData"/> and on <see cref="DelGlobleKey"/>.
/// Progress made since the last write is lost if the process ends without one. Main thread only.
/// </summary>
public sealed class LocalDataManager : SingleTon<LocalDataManager>
{
    /// <summary>Added to a file path that names no extension.</summary>
    public const string SaveExtension = ".ksf";

    /// <summary>A file in the data directory, written the default way.</summary>
    public SaveFileSettings globleSetting = new();

    /// <summary>The save file, relative to the data directory, without its extension.</summary>
    public string globleDataPath = "GlobleData/GlobleData";

    private readonly Dictionary<string, SaveFile> _preloaded = new(StringComparer.Ordinal);

    /// <summary>The in-memory save file; null until <see cref="init"/>.</summary>
    public SaveFile? globleData { get; private set; }

    /// <summary>Whether <see cref="init"/> has run.</summary>
    public bool isInit { get; private set; }

    /// <summary>Further files loaded by <see cref="init"/>, by the path they were asked for.</summary>
    public IReadOnlyDictionary<string, SaveFile> preloadedFiles => _preloaded;

    /// <summary>
    /// Binds the store to its file and loads it, after writing the start-up marker into the file on
    /// disk (which creates the file on a first start). <paramref name="paths"/> names further files
    /// to load; the game passes none. A damaged file is kept aside by the engine and the game starts
    /// from the defaults.
    /// </summary>
    public void init(params string[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var path = SaveFile.ResolvePath(fomatUrl(globleDataPath), globleSetting);

        // A second start-up broadcast (the scene loaded again) must not drop progress not yet on disk.
        if (isInit && globleData is not null && globleData.Path == path)
        {
            Log.Info($"LocalDataManager: already bound to '{path}'.");
            return;
        }

        var file = SaveFile.Open(path, globleSetting);
        file.Set(GameSaveClass.globleDataId, GameSaveDefaults.globleDataId);
        TryWrite(file);
        globleData = file;

        _preloaded.Clear();
        foreach (var extra in paths)
        {
            _preloaded[extra] = SaveFile.Open(fomatUrl(extra), globleSetting);
        }

        isInit = true;
    }

    /// <summary>The value under <paramref name="key"/> as a <typeparamref name="T"/>, or <paramref name="defaultV"/> when absent (nothing is stored).</summary>
    /// <exception cref="InvalidOperationException"><see cref="init"/> has not run; early code uses <see cref="EaseUse"/>.</exception>
    public T ReadGlobleData<T>(string key, T defaultV)
        where T : notnull => Ready().Get(key, defaultV);

    /// <summary>Stores <paramref name="v"/> under <paramref name="key"/> in memory; the disk is not touched. Save a changed list or map again.</summary>
    /// <exception cref="InvalidOperationException"><see cref="init"/> has not run; early code uses <see cref="EaseUse"/>.</exception>
    public void SaveGlobleData<T>(string key, T v)
        where T : notnull => Ready().Set(key, v);

    /// <summary>Writes the in-memory content to the file now, if there is a file object. An empty store removes the file.</summary>
    public void SyncGlobleData()
    {
        if (globleData is { } file)
        {
            TryWrite(file);
        }
    }

    /// <summary>Removes <paramref name="key"/> from memory, then writes the file.</summary>
    public void DelGlobleKey(string key)
    {
        var file = Ready();
        file.DeleteKey(key);
        TryWrite(file);
    }

    /// <summary>
    /// <paramref name="url"/> unchanged when it has a "." after its first character, otherwise with
    /// ".ksf" added: "GlobleData/GlobleData" → "GlobleData/GlobleData.ksf", "a.json" stays, ".cfg" → ".cfg.ksf".
    /// </summary>
    public string fomatUrl(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        return url.Length > 1 && url.IndexOf('.', 1) > 0 ? url : url + SaveExtension;
    }

    private SaveFile Ready() =>
        isInit && globleData is { } file
            ? file
            : throw new InvalidOperationException("LocalDataManager: the save store is read and written only after init; code that may run earlier uses EaseUse.");

    // The game goes on when the disk refuses a write: the previous file is intact and the next write tries again.
    private static void TryWrite(SaveFile file)
    {
        try
        {
            file.Save();
        }
        catch (SaveFileException exception)
        {
            Log.Error($"LocalDataManager: {exception.Message}");
        }
    }
}
