using Cadence.Engine.Diagnostics;
using Cadence.Engine.Layouts;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Bundles;

/// <summary>
/// An open bundle file: its entries by asset name, loaded on request into layouts, textures,
/// sprites, animator controllers, charts, audio clips, text assets and the bundle manifest. The
/// same name and type give the same object until the bundle is unloaded (an audio clip: for as long
/// as something holds it; after that it is read again). The whole file is read and
/// checked when it is opened, and no file stays open behind it; a file larger than
/// <see cref="ResidentFileLimit"/> (the songs) keeps only its directory in memory and reads each
/// asset from the file when it is loaded. Main thread only, except that
/// <see cref="LoadFromFileAsync"/> reads the file on a worker.
/// </summary>
public sealed class AssetBundle : IAssetResolver
{
    private readonly Dictionary<(int Entry, Type Produced, IAssetResolver? Resolver), object> _loaded = [];

    // Clips are held only while the game uses them: a song decoded to samples is tens of megabytes,
    // and a bundle that stays open for its sound effects must not keep every song it ever played.
    private readonly Dictionary<(int Entry, Type Produced), WeakReference<object>> _clips = [];
    private BundleContents? _contents;

    private AssetBundle(BundleContents contents, string source)
    {
        _contents = contents;
        Name = contents.Name;
        Source = source;
    }

    /// <summary>
    /// Bundle files up to this size are held in memory while open; larger ones read their assets
    /// from the file on demand, as the game holds each of their assets on its own anyway.
    /// </summary>
    public const long ResidentFileLimit = 4 << 20;

    /// <summary>The component types layouts of newly opened bundles may name.</summary>
    public static ComponentRegistry DefaultComponents { get; set; } = ComponentRegistry.Shared;

    /// <summary>The name the bundle was written under ("ui.ab").</summary>
    public string Name { get; }

    /// <summary>Where the bundle came from, as messages name it (its file path).</summary>
    public string Source { get; }

    /// <summary>False once <see cref="Unload"/> has closed it.</summary>
    public bool IsLoaded => _contents is not null;

    /// <summary>Whether the assets are read from the file when loaded rather than held in memory.</summary>
    internal bool ReadsFromDisk => _contents?.ReadsFromDisk == true;

    /// <summary>Whether the bundle holds scenes to stream in rather than assets; the game's bundles never do.</summary>
    public bool IsStreamedSceneAssetBundle => false;

    /// <summary>
    /// Loads the assets that layouts and controllers of this bundle name by path, when a load is
    /// not given one of its own. Null: the bundle itself, so only names inside it are found.
    /// </summary>
    public IAssetResolver? Resolver { get; set; }

    /// <summary>The component types this bundle's layouts may name.</summary>
    public ComponentRegistry Components { get; set; } = DefaultComponents;

    // ---------------------------------------------------------------- opening

    /// <summary>
    /// Opens the bundle file at <paramref name="path"/>, whose bundle data starts after
    /// <paramref name="offset"/> leading bytes; null, with an error logged naming the file and the
    /// problem, when it is missing, unreadable or not a bundle.
    /// </summary>
    public static AssetBundle? LoadFromFile(string path, ulong offset = 0)
    {
        var (bundle, failure) = TryOpen(path, offset);
        if (failure is not null)
        {
            Log.Error(failure);
        }

        return bundle;
    }

    /// <summary>Opens a bundle file the way <see cref="LoadFromFile"/> does, but fails loudly.</summary>
    /// <exception cref="BundleFormatException">The file is not a bundle readable at that offset.</exception>
    /// <exception cref="IOException">The file is missing or cannot be read.</exception>
    public static AssetBundle Open(string path, ulong offset = 0) => Open(path, offset, ResidentFileLimit);

    /// <summary>
    /// Opens a bundle file that is read whole, such as a manifest, refusing it before anything is read
    /// when it is longer than <paramref name="maxLength"/> bytes: a damaged file of gigabytes must not
    /// be taken into memory to find out that it is damaged.
    /// </summary>
    /// <exception cref="BundleFormatException">The file is too long, or not a bundle readable at that offset.</exception>
    /// <exception cref="IOException">The file is missing or cannot be read.</exception>
    public static AssetBundle OpenAtMost(string path, ulong offset, long maxLength)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentOutOfRangeException.ThrowIfNegative(maxLength);
        var full = Path.GetFullPath(path);
        var info = new FileInfo(full);
        if (info.Exists && info.Length > maxLength)
        {
            throw new BundleFormatException($"Bundle file {full} is {info.Length} bytes long, more than the {maxLength} such a file can be; it is not read.");
        }

        return Open(full, offset);
    }

    /// <summary>Opens a bundle file, holding it in memory when it is at most <paramref name="residentLimit"/> bytes long.</summary>
    internal static AssetBundle Open(string path, ulong offset, long residentLimit)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var full = Path.GetFullPath(path);
        var source = $"Bundle file {full}";
        var info = new FileInfo(full);
        if (!info.Exists)
        {
            throw new FileNotFoundException($"{source} does not exist.", full);
        }

        if (info.Length > BundleFormat.MaxFileLength)
        {
            throw new BundleFormatException($"{source} is {info.Length} bytes long; bundles stay under {BundleFormat.MaxFileLength}.");
        }

        var contents = info.Length > residentLimit
            ? BundleReader.ReadDirectoryOnly(full, offset, source)
            : BundleReader.Read(File.ReadAllBytes(full), offset, source);
        return new AssetBundle(contents, full);
    }

    /// <summary>Reads a bundle held in memory; <paramref name="source"/> names it in messages.</summary>
    /// <exception cref="BundleFormatException">The bytes are not a bundle readable at that offset.</exception>
    public static AssetBundle Read(ReadOnlyMemory<byte> file, string source, ulong offset = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(source);
        return new AssetBundle(BundleReader.Read(file, offset, $"Bundle {source}"), source);
    }

    /// <summary>Reads a bundle held in memory; null, with an error logged, when the bytes are not one.</summary>
    public static AssetBundle? LoadFromMemory(ReadOnlyMemory<byte> file, string source, ulong offset = 0)
    {
        try
        {
            return Read(file, source, offset);
        }
        catch (BundleFormatException exception)
        {
            Log.Error(exception.Message);
            return null;
        }
    }

    /// <summary>
    /// Starts reading the bundle file on a worker; the request completes on the main thread, at
    /// the frame pump of the running game's dispatcher. Reading <see cref="AssetBundleRequest.AssetBundle"/>
    /// before then waits for the file.
    /// </summary>
    public static AssetBundleRequest LoadFromFileAsync(string path, ulong offset = 0)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return AssetBundleRequest.Start(path, offset, Runtime.Current.Dispatcher);
    }

    internal static (AssetBundle? Bundle, string? Failure) TryOpen(string path, ulong offset)
    {
        try
        {
            return (Open(path, offset), null);
        }
        catch (Exception exception) when (exception is BundleFormatException or IOException or UnauthorizedAccessException)
        {
            var message = exception is BundleFormatException or FileNotFoundException
                ? exception.Message
                : $"Bundle file {path} cannot be read: {exception.Message}";
            return (null, message);
        }
    }

    // ---------------------------------------------------------------- entries

    /// <summary>Every asset name in the bundle once, in the order it was written; none once unloaded.</summary>
    public string[] GetAllAssetNames() => _contents is null ? [] : [.. _contents.Names];

    public bool Contains(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        return _contents?.ByName.ContainsKey(name) == true;
    }

    /// <summary>
    /// The asset <paramref name="name"/> as a <paramref name="type"/> (or anything that is one):
    /// <see cref="Layout"/>, <see cref="Texture"/>, <see cref="Sprite"/>, <see cref="Animation.AnimatorController"/>,
    /// <see cref="Timeline.Chart"/>, <see cref="Audio.AudioClip"/> (a compressed one still filling when it
    /// is returned), <see cref="TextAsset"/> (also the raw text of a layout, controller or chart),
    /// <see cref="BundleManifest"/>.
    /// Layouts and controllers load what they name through <see cref="Resolver"/>. Null, with an
    /// error logged, when there is no such asset of that type, its bytes make no such object, or
    /// the bundle is unloaded.
    /// </summary>
    public object? LoadAsset(string name, Type type) => LoadAsset(name, type, resolver: null);

    /// <summary>As <see cref="LoadAsset(string, Type)"/>, with the assets a layout or controller names loaded through <paramref name="resolver"/>.</summary>
    public object? LoadAsset(string name, Type type, IAssetResolver? resolver)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        try
        {
            return Load(name, type, resolver);
        }
        catch (BundleFormatException exception)
        {
            Log.Error(exception.Message);
            return null;
        }
    }

    public T? LoadAsset<T>(string name, IAssetResolver? resolver = null)
        where T : class => LoadAsset(name, typeof(T), resolver) as T;

    /// <summary>Loads the asset on the main thread at the next frame pump; reading the request's asset earlier loads it at once.</summary>
    public AssetLoadRequest LoadAssetAsync(string name, Type type, IAssetResolver? resolver = null)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        return AssetLoadRequest.Start(this, name, type, resolver, Runtime.Current.Dispatcher);
    }

    /// <summary>Every entry as its own type, in the order written; entries that fail to load are logged and left out.</summary>
    public object[] LoadAllAssets() => LoadAllAssets(typeof(object));

    /// <summary>Every entry that loads as a <paramref name="type"/>, in the order written.</summary>
    public object[] LoadAllAssets(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (_contents is not { } contents)
        {
            Log.Error($"Bundle {Name} is unloaded; it has no assets to load.");
            return [];
        }

        var assets = new List<object>(contents.Entries.Count);
        for (var i = 0; i < contents.Entries.Count; i++)
        {
            if (EntryDecoder.Produces(contents.Entries[i].Type, type) is not { } produced)
            {
                continue;
            }

            try
            {
                assets.Add(LoadEntry(contents, i, produced, null));
            }
            catch (BundleFormatException exception)
            {
                Log.Error(exception.Message);
            }
        }

        return [.. assets];
    }

    /// <summary>Loads an asset a layout or controller names, from this bundle; null (logged) when the bundle has no such asset.</summary>
    public object? Resolve(string path, Type expectedType) => LoadAsset(path, expectedType);

    /// <summary>
    /// Closes the bundle: its bytes are let go, it forgets what it loaded, and later loads from it
    /// fail. Objects loaded from it are ordinary objects of the game and stay usable while they are
    /// in use, whichever <paramref name="unloadAllLoadedObjects"/> asks for; the flag is taken so
    /// that callers written for both kinds of release read the same.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        _ = unloadAllLoadedObjects;
        _contents = null;
        _loaded.Clear();
        _clips.Clear();
    }

    public override string ToString() => Name;

    /// <summary>Loads like <see cref="LoadAsset(string, Type)"/> but throws what that logs.</summary>
    internal object LoadOrThrow(string name, Type type) => Load(name, type, resolver: null);

    /// <summary>The platform manifest bundle's manifest: its first entry.</summary>
    internal BundleManifest ReadManifest()
    {
        if (_contents is not { } contents)
        {
            throw new BundleFormatException($"Bundle {Name} is unloaded; its manifest cannot be read.");
        }

        if (contents.Entries.Count == 0 || contents.Entries[0].Type != BundleEntryType.Manifest)
        {
            throw new BundleFormatException($"{DescribeSource()} is not a manifest bundle: its first entry is {(contents.Entries.Count == 0 ? "missing" : $"a {contents.Entries[0].Type.ToString().ToLowerInvariant()}, not the manifest")}.");
        }

        return (BundleManifest)LoadEntry(contents, 0, typeof(BundleManifest), null);
    }

    private object Load(string name, Type type, IAssetResolver? resolver)
    {
        if (_contents is not { } contents)
        {
            throw new BundleFormatException($"Bundle {Name} is unloaded; \"{name}\" cannot be loaded from it.");
        }

        if (!contents.ByName.TryGetValue(name, out var indices))
        {
            throw new BundleFormatException($"Bundle {Name} has no asset \"{name}\".");
        }

        foreach (var index in indices)
        {
            if (EntryDecoder.Produces(contents.Entries[index].Type, type) is { } produced)
            {
                return LoadEntry(contents, index, produced, resolver);
            }
        }

        var kinds = string.Join(" and ", indices.Select(i => EntryDecoder.NaturalType(contents.Entries[i].Type).Name));
        throw new BundleFormatException($"Asset \"{name}\" in bundle {Name} is a {kinds}, not a {type.Name}.");
    }

    private object LoadEntry(BundleContents contents, int index, Type produced, IAssetResolver? resolver)
    {
        var entry = contents.Entries[index];
        var usesResolver = produced != typeof(TextAsset) && entry.Type is BundleEntryType.Layout or BundleEntryType.Controller;
        var effective = usesResolver ? resolver ?? Resolver ?? this : null;
        var key = (index, produced, effective);
        if (_loaded.TryGetValue(key, out var known))
        {
            return known;
        }

        if (entry.Type == BundleEntryType.Audio && _clips.TryGetValue((index, produced), out var weak) && weak.TryGetTarget(out var clip))
        {
            return clip;
        }

        var payloadMemory = contents.PayloadOf(entry);
        var payload = payloadMemory.Span;
        var source = DescribeSource();
        object asset = entry.Type switch
        {
            _ when produced == typeof(TextAsset) => EntryDecoder.Text(entry, payload),
            BundleEntryType.Layout => EntryDecoder.Layout(entry, payload, Components, effective!, source),
            BundleEntryType.Controller => EntryDecoder.Controller(entry, payload, effective!, source),
            BundleEntryType.Texture => EntryDecoder.Texture(entry, payload, source),
            BundleEntryType.Sprite => EntryDecoder.Sprite(entry, entry.Sprite!.Value, TextureOf(contents, entry.Sprite.Value.TextureName), source),
            BundleEntryType.Manifest => EntryDecoder.Manifest(entry, payload, source),
            BundleEntryType.Chart => EntryDecoder.Chart(entry, payloadMemory, source),
            BundleEntryType.Audio => EntryDecoder.Audio(entry, payload, source),
            _ => EntryDecoder.Text(entry, payload),
        };
        if (entry.Type == BundleEntryType.Audio)
        {
            _clips[(index, produced)] = new WeakReference<object>(asset);
        }
        else
        {
            _loaded[key] = asset;
        }

        return asset;
    }

    private Texture TextureOf(BundleContents contents, string textureName)
    {
        foreach (var index in contents.ByName[textureName])
        {
            if (contents.Entries[index].Type == BundleEntryType.Texture)
            {
                return (Texture)LoadEntry(contents, index, typeof(Texture), null);
            }
        }

        throw new BundleFormatException($"Bundle {Name} has no texture \"{textureName}\".");
    }

    private string DescribeSource() => Source == Name ? $"Bundle {Name}" : $"Bundle {Name} ({Source})";
}
