using Cadence.Engine.Storage;

namespace Cadence.Engine;

/// <summary>
/// An in-memory store of typed values under string keys, bound to one file. Reads and writes go to
/// memory; <see cref="Save"/> writes the whole store to the file atomically and <see cref="Load"/>
/// replaces the store with the file's content. A value reads back as the type it was written as:
/// int, long, float, double, bool, string; a <see cref="List{T}"/> or array of those; or a
/// <see cref="Dictionary{TKey, TValue}"/> from int, long or string keys to those. A relative path
/// is taken to be in the current runtime's data directory, which is why this sits with the other
/// shortcuts to the running game rather than with the storage it is made of. Main thread only.
/// </summary>
public sealed class SaveFile
{
    /// <summary>The format name written into every save document.</summary>
    public const string DocumentFormat = "cadence-save";

    private readonly ValueFile _file;

    /// <summary>
    /// Binds an empty store to <paramref name="path"/>; a relative path is resolved in the settings'
    /// folder. Nothing is read until <see cref="Load"/>.
    /// </summary>
    public SaveFile(string path, SaveFileSettings? settings = null)
    {
        settings ??= new SaveFileSettings();
        _file = new ValueFile(ResolvePath(path, settings), settings, DocumentFormat);
    }

    /// <summary>The full path of the file.</summary>
    public string Path => _file.Path;

    public int Count => _file.Count;

    /// <summary>The keys of the store, in no particular order.</summary>
    public IReadOnlyCollection<string> Keys => _file.Keys;

    /// <summary>The value types a save file can hold.</summary>
    public static IReadOnlyCollection<Type> SupportedTypes => ValueCodecs.SupportedTypes;

    /// <summary>The full path that <paramref name="path"/> names under <paramref name="settings"/>.</summary>
    public static string ResolvePath(string path, SaveFileSettings? settings = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (System.IO.Path.IsPathRooted(path))
        {
            return System.IO.Path.GetFullPath(path);
        }

        return System.IO.Path.GetFullPath(System.IO.Path.Combine(settings?.BaseDirectory ?? Application.PersistentDataPath, path));
    }

    /// <summary>Binds a store to <paramref name="path"/> and loads it.</summary>
    public static SaveFile Open(string path, SaveFileSettings? settings = null)
    {
        var file = new SaveFile(path, settings);
        file.Load();
        return file;
    }

    public static bool IsSupported(Type type) => ValueCodecs.IsSupported(type);

    public bool HasKey(string key) => _file.HasKey(key);

    /// <inheritdoc cref="ValueFile.ValueTypeOf"/>
    public Type? ValueTypeOf(string key) => _file.ValueTypeOf(key);

    /// <inheritdoc cref="ValueFile.Get{T}"/>
    public T Get<T>(string key, T defaultValue)
        where T : notnull => _file.Get(key, defaultValue);

    /// <inheritdoc cref="ValueFile.Set{T}"/>
    public void Set<T>(string key, T value)
        where T : notnull => _file.Set(key, value);

    /// <inheritdoc cref="ValueFile.DeleteKey"/>
    public bool DeleteKey(string key) => _file.DeleteKey(key);

    /// <inheritdoc cref="ValueFile.Clear"/>
    public void Clear() => _file.Clear();

    /// <inheritdoc cref="ValueFile.KeptAs"/>
    public string? KeptAs => _file.KeptAs;

    /// <inheritdoc cref="ValueFile.Load"/>
    public SaveFileLoad Load() => _file.Load();

    /// <inheritdoc cref="ValueFile.Save"/>
    public void Save() => _file.Save();
}
