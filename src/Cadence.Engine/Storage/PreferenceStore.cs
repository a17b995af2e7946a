using Cadence.Engine.Diagnostics;

namespace Cadence.Engine.Storage;

/// <summary>
/// Small int, float and string settings by key, kept in one file written atomically. A store either
/// writes every change at once on the caller's thread, or writes behind: changes gather in memory and
/// go to the disk together a moment later on a pool thread, so a game that bumps a counter every
/// second never waits for the disk in a frame. A store that writes behind is put on the disk at once
/// by <see cref="Flush"/> (its owner calls it when the game loses focus, quits or crashes) and by
/// <see cref="Dispose"/>. A damaged file is kept aside and the store starts empty; a file this user may
/// not read is left alone, and the store runs from defaults without writing it. A write that fails
/// is logged as an error; the values stay in memory and go to the disk with the next write that succeeds.
/// </summary>
public sealed class PreferenceStore : IDisposable
{
    /// <summary>The file's name in the data directory.</summary>
    public const string FileName = "preferences.json";

    /// <summary>The format name written into the preference document.</summary>
    public const string DocumentFormat = "cadence-preferences";

    private readonly ValueFile _file;

    // Guards the values and the change counts: the writer reads the values on its own thread.
    private readonly Lock _values = new();

    // One write at a time, so an older snapshot never lands over a newer one.
    private readonly Lock _writing = new();
    private readonly TimeSpan _writeDelay;
    private readonly Timer? _writer;
    private long _changes;
    private long _changesOnDisk;
    private bool _writeScheduled;
    private bool _disposed;

    /// <summary>
    /// Opens the preferences kept in <paramref name="path"/> (a missing file is an empty store),
    /// writing every change at once; a relative path is taken from the working directory.
    /// </summary>
    public PreferenceStore(string path)
        : this(path, null, writeBehind: null)
    {
    }

    /// <summary>
    /// Opens the preferences kept in <paramref name="path"/>, writing changes <paramref name="writeBehind"/>
    /// after the first one that is not on the disk yet.
    /// </summary>
    public PreferenceStore(string path, TimeSpan writeBehind)
        : this(path, null, writeBehind)
    {
    }

    internal PreferenceStore(string path, SaveFileSettings? settings, TimeSpan? writeBehind = null)
    {
        if (writeBehind is { } delay)
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(delay, TimeSpan.Zero, nameof(writeBehind));
            _writeDelay = delay;
            _writer = new Timer(static state => ((PreferenceStore)state!).WritePending(), this, Timeout.Infinite, Timeout.Infinite);
        }

        _file = new ValueFile(System.IO.Path.GetFullPath(path), settings ?? new SaveFileSettings(), DocumentFormat);
        LastLoad = _file.Load();
    }

    public string Path => _file.Path;

    /// <summary>What opening the file found.</summary>
    public SaveFileLoad LastLoad { get; }

    /// <summary>Where opening moved a file it could not read; null when it moved none.</summary>
    public string? KeptAs => _file.KeptAs;

    /// <summary>Whether changes gather and go to the disk later (until disposed).</summary>
    public bool WritesBehind => _writer is not null && !_disposed;

    /// <summary>Whether some change has not reached the disk yet.</summary>
    public bool HasUnwrittenChanges
    {
        get
        {
            lock (_values)
            {
                return _changes != _changesOnDisk;
            }
        }
    }

    public bool HasKey(string key)
    {
        lock (_values)
        {
            return _file.HasKey(key);
        }
    }

    /// <summary>The int under <paramref name="key"/>; the default when there is none or it is not an int.</summary>
    public int GetInt(string key, int defaultValue = 0) => Get(key, defaultValue);

    /// <summary>The float under <paramref name="key"/>; the default when there is none or it is not a float.</summary>
    public float GetFloat(string key, float defaultValue = 0f) => Get(key, defaultValue);

    /// <summary>The string under <paramref name="key"/>; the default when there is none or it is not a string.</summary>
    public string GetString(string key, string defaultValue = "") => Get(key, defaultValue);

    public void SetInt(string key, int value) => Set(key, value);

    public void SetFloat(string key, float value) => Set(key, value);

    public void SetString(string key, string value) => Set(key, value);

    public void DeleteKey(string key)
    {
        lock (_values)
        {
            if (!_file.DeleteKey(key))
            {
                return;
            }

            _changes++;
        }

        Changed();
    }

    /// <summary>Removes every preference, and with it the file.</summary>
    public void DeleteAll()
    {
        lock (_values)
        {
            _file.Clear();
            _changes++;
        }

        Changed();
    }

    /// <summary>Puts every change on the disk now, on the calling thread. Safe to call from any thread.</summary>
    public void Flush() => WritePending();

    /// <summary>Puts every change on the disk and stops writing behind; later changes are written at once.</summary>
    public void Dispose()
    {
        if (_writer is null)
        {
            return;
        }

        lock (_values)
        {
            _disposed = true;
        }

        _writer.Dispose();
        WritePending();
    }

    private T Get<T>(string key, T defaultValue)
        where T : notnull
    {
        lock (_values)
        {
            return _file.Get(key, defaultValue);
        }
    }

    private void Set<T>(string key, T value)
        where T : notnull
    {
        lock (_values)
        {
            // Counters are often set to what they already hold; those writes need no disk.
            if (_changes == _changesOnDisk && _file.ValueTypeOf(key) == typeof(T) && EqualityComparer<T>.Default.Equals(_file.Get(key, value), value))
            {
                return;
            }

            _file.Set(key, value);
            _changes++;
        }

        Changed();
    }

    private void Changed()
    {
        lock (_values)
        {
            if (_writer is not null && !_disposed)
            {
                if (!_writeScheduled)
                {
                    _writeScheduled = true;
                    _writer.Change(_writeDelay, Timeout.InfiniteTimeSpan);
                }

                return;
            }
        }

        WritePending();
    }

    private void WritePending()
    {
        lock (_writing)
        {
            byte[]? snapshot;
            long changes;
            lock (_values)
            {
                _writeScheduled = false;
                changes = _changes;

                // The file could not be read at start: the load said so once, and every write would only repeat it.
                if (changes == _changesOnDisk || _file.RefusesWrites)
                {
                    return;
                }

                try
                {
                    snapshot = _file.Snapshot();
                }
                catch (SaveFileException exception)
                {
                    Refused(exception);
                    return;
                }
            }

            try
            {
                _file.Store(snapshot);
            }
            catch (SaveFileException exception)
            {
                Refused(exception);
                return;
            }

            lock (_values)
            {
                _changesOnDisk = changes;
            }
        }
    }

    private static void Refused(SaveFileException exception) =>
        Log.Error($"Preferences: {exception.Message} The change is kept in memory and written with the next one.");
}
