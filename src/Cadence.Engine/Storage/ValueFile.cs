using Cadence.Engine.Diagnostics;

namespace Cadence.Engine.Storage;

/// <summary>
/// An in-memory store of typed values under string keys, bound to one file by its full path: what a
/// save file and the preference store are made of. Reads and writes go to memory; <see cref="Save"/>
/// writes the whole store atomically and <see cref="Load"/> replaces the store with the file's content.
/// Not thread-safe: its owner serializes access (only <see cref="Store"/> may overlap other calls).
/// </summary>
internal sealed class ValueFile
{
    private readonly SaveFileSettings _settings;
    private readonly string _format;
    private Dictionary<string, SaveEntry> _entries = new(StringComparer.Ordinal);

    // Set when the file on disk could not be read and stays where it is: writing over it would lose it.
    private bool _keepOffDisk;

    public ValueFile(string fullPath, SaveFileSettings settings, string format)
    {
        Path = fullPath;
        _settings = settings;
        _format = format;
    }

    public string Path { get; }

    public int Count => _entries.Count;

    public IReadOnlyCollection<string> Keys => _entries.Keys;

    public bool HasKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.ContainsKey(key);
    }

    /// <summary>The type of the value under <paramref name="key"/>, or null when there is none.</summary>
    public Type? ValueTypeOf(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.TryGetValue(key, out var entry) ? entry.Codec.Type : null;
    }

    /// <summary>
    /// The value under <paramref name="key"/>; <paramref name="defaultValue"/> when there is none, or
    /// when the value is of another type (that is a caller's mistake, so it is logged as a warning).
    /// Lists, arrays and maps come back as copies.
    /// </summary>
    /// <exception cref="NotSupportedException">A save file cannot hold a <typeparamref name="T"/>.</exception>
    public T Get<T>(string key, T defaultValue)
        where T : notnull
    {
        ArgumentNullException.ThrowIfNull(key);
        var codec = CodecOf<T>();
        if (!_entries.TryGetValue(key, out var entry))
        {
            return defaultValue;
        }

        if (entry is SaveEntry<T> typed)
        {
            return codec.Copy(typed.Value);
        }

        Log.Warning($"Storage: '{Path}': \"{key}\" holds a value of type {entry.Codec.Tag}, read as {codec.Tag}; the default is answered.");
        return defaultValue;
    }

    /// <summary>Stores <paramref name="value"/> under <paramref name="key"/> in memory, replacing any value of any type.</summary>
    /// <exception cref="NotSupportedException">A save file cannot hold a <typeparamref name="T"/>.</exception>
    /// <exception cref="ArgumentException">The value is null, or holds null or an unpaired surrogate.</exception>
    public void Set<T>(string key, T value)
        where T : notnull
    {
        StringCodec.ValidateText(key, nameof(key));
        var codec = CodecOf<T>();
        if (value is null)
        {
            throw new ArgumentNullException(nameof(value), "A save file holds no null values.");
        }

        codec.Validate(value);
        if (_entries.TryGetValue(key, out var entry) && entry is SaveEntry<T> typed)
        {
            typed.Value = codec.Copy(value);
        }
        else
        {
            _entries[key] = new SaveEntry<T>(codec, codec.Copy(value));
        }
    }

    /// <summary>Removes <paramref name="key"/> from memory; returns whether it was there.</summary>
    public bool DeleteKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return _entries.Remove(key);
    }

    /// <summary>Where the last load moved a file it could not read; null when it moved none.</summary>
    public string? KeptAs { get; private set; }

    /// <summary>Removes every key from memory.</summary>
    public void Clear() => _entries.Clear();

    /// <summary>
    /// Replaces the store with the file's content. A missing file gives an empty store. A damaged
    /// file (not UTF-8, not our JSON, an unknown type, a value that does not fit its type, a folder
    /// in its place) is renamed out of the way, logged as an error naming both paths, and the store
    /// starts empty. A file this user may not read is left where it is, logged as an error, and the
    /// store starts empty and refuses to save over it (<see cref="SaveFileLoad.Unreadable"/>).
    /// </summary>
    public SaveFileLoad Load()
    {
        KeptAs = null;
        _entries = new Dictionary<string, SaveEntry>(StringComparer.Ordinal);
        _keepOffDisk = false;
        string problem;
        if (File.Exists(Path))
        {
            try
            {
                _entries = SaveDocument.Read(_settings.Disk.ReadAll(Path), _format);
                return SaveFileLoad.Loaded;
            }
            catch (FormatException exception)
            {
                problem = exception.Message;
            }
            catch (UnauthorizedAccessException exception)
            {
                // Not damage: the content may be fine and the player's own, so it stays where it is.
                return LeaveInPlace($"permission denied: {exception.Message}");
            }
            catch (IOException exception)
            {
                problem = $"it could not be opened: {exception.Message}";
            }
        }
        else if (Directory.Exists(Path))
        {
            problem = "a folder is in its place";
        }
        else
        {
            return SaveFileLoad.Missing;
        }

        return SetAside(problem);
    }

    /// <summary>
    /// Writes the whole store to the file atomically: the old file stays whole until the new one is
    /// complete on the disk. An empty store removes the file instead.
    /// </summary>
    /// <exception cref="SaveFileException">The file could not be written; it still holds its previous content.</exception>
    public void Save() => Store(Snapshot());

    /// <summary>The file's next content; null when the store is empty and the file is to go.</summary>
    /// <exception cref="SaveFileException">The file on disk may not be written over.</exception>
    public byte[]? Snapshot()
    {
        if (_keepOffDisk)
        {
            throw new SaveFileException($"'{Path}' could not be read when the game started, so it is not written over.", Path);
        }

        return _entries.Count == 0 ? null : SaveDocument.Write(_format, _entries, _settings.Indented);
    }

    /// <summary>
    /// Puts a <see cref="Snapshot"/> on the disk atomically. Touches nothing in memory, so it may run
    /// on another thread while the store goes on changing.
    /// </summary>
    /// <exception cref="SaveFileException">The file could not be written; it still holds its previous content.</exception>
    public void Store(byte[]? snapshot)
    {
        if (snapshot is null)
        {
            _settings.Disk.Remove(Path);
            return;
        }

        _settings.Disk.ReplaceContent(Path, snapshot);
    }

    /// <summary>Whether this store may not write its file, because the file on disk could not be read.</summary>
    public bool RefusesWrites => _keepOffDisk;

    private SaveFileLoad LeaveInPlace(string why)
    {
        _keepOffDisk = true;
        Log.Error($"Storage: '{Path}' cannot be read ({why}); it is left as it is, this run starts from defaults and nothing is written over it.");
        return SaveFileLoad.Unreadable;
    }

    private SaveFileLoad SetAside(string problem)
    {
        try
        {
            var aside = DamagedFiles.SetAside(Path, _settings.Disk);
            KeptAs = aside;
            Log.Error($"Storage: '{Path}' could not be read ({problem}); it was kept as '{aside}' and the store starts empty.");
            return SaveFileLoad.SetAside;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            _keepOffDisk = true;
            Log.Error($"Storage: '{Path}' could not be read ({problem}) nor kept aside ({exception.Message}); the store starts empty and will not write over it.");
            return SaveFileLoad.Unreadable;
        }
    }

    private static ValueCodec<T> CodecOf<T>()
        where T : notnull =>
        ValueCodecs.For<T>() ?? throw new NotSupportedException($"A save file cannot hold a {typeof(T)}.");
}
