using System.Diagnostics.CodeAnalysis;
using System.Text;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;

namespace Cadence.Engine.Layouts;

/// <summary>
/// Loads layouts and pictures by asset path from a folder of built content, and keeps what it
/// loaded, so that the same path always gives the same object. "Assets/Prefabs/Main/LoadingPanel.prefab"
/// is read from <c>&lt;root&gt;/Assets/Prefabs/Main/LoadingPanel.prefab.layout.json</c>; a picture
/// "Assets/Sprites/bg.png" from <c>&lt;root&gt;/Assets/Sprites/bg.png</c>, with its sprite settings in
/// <c>bg.png.sprite.json</c> when there is one. A missing or broken file is logged with its path and
/// gives null. Asset paths stay inside the root: rooted paths and ".." are refused.
/// </summary>
public sealed class LayoutLibrary : IAssetResolver, IAssetPathLookup
{
    /// <summary>The ending of a picture's sprite settings file.</summary>
    public const string SpriteSettingsExtension = ".sprite.json";

    private readonly Lock _gate = new();
    private readonly string _root;
    private readonly Dictionary<string, Layout> _layouts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Sprite> _sprites = new(StringComparer.Ordinal);
    private readonly Dictionary<(string Path, Type Type), object> _others = [];
    private readonly Dictionary<Type, Func<string, object?>> _loaders = [];
    private readonly Dictionary<object, string> _paths = new(ReferenceEqualityComparer.Instance);

    /// <param name="rootFolder">The folder asset paths start from.</param>
    /// <param name="components">The component types layouts may name; <see cref="ComponentRegistry.Shared"/> when null.</param>
    public LayoutLibrary(string rootFolder, ComponentRegistry? components = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(rootFolder);
        _root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(rootFolder));
        Components = components ?? ComponentRegistry.Shared;
    }

    public string RootFolder => _root;

    public ComponentRegistry Components { get; }

    // ---------------------------------------------------------------- layouts

    /// <summary>The layout at <paramref name="assetPath"/>, read once and kept; null (logged) when its file is missing or broken.</summary>
    public Layout? LoadLayout(string assetPath)
    {
        var key = Normalize(assetPath);
        lock (_gate)
        {
            if (_layouts.TryGetValue(key, out var known))
            {
                return known;
            }
        }

        var file = FilePath(key) + Layout.FileExtension;
        if (!File.Exists(file))
        {
            Log.Error($"Layout '{key}' does not exist: there is no file {file}.");
            return null;
        }

        Layout layout;
        try
        {
            var name = Layout.StripPrefabEnding(Path.GetFileName(key));
            layout = Layout.Parse(File.ReadAllText(file, Encoding.UTF8), name, Components, this);
        }
        catch (Exception exception) when (exception is LayoutException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Layout '{key}' could not be read from {file}: {exception.Message}");
            return null;
        }

        layout.AssetPath = key;
        return Keep(_layouts, key, layout);
    }

    // ---------------------------------------------------------------- pictures

    /// <summary>The picture at <paramref name="assetPath"/> as a texture; the same file always gives the same texture.</summary>
    public Texture? LoadTexture(string assetPath)
    {
        var key = Normalize(assetPath);
        lock (_gate)
        {
            if (_textures.TryGetValue(key, out var known))
            {
                return known;
            }
        }

        var file = FilePath(key);
        if (!File.Exists(file))
        {
            Log.Error($"Picture '{key}' does not exist: there is no file {file}.");
            return null;
        }

        byte[] png;
        try
        {
            png = File.ReadAllBytes(file);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Picture '{key}' could not be read from {file}: {exception.Message}");
            return null;
        }

        if (!PngHeader.TryReadSize(png, out var width, out var height))
        {
            Log.Error($"Picture '{key}' is not a PNG file with a readable header: {file}.");
            return null;
        }

        return Keep(_textures, key, new Texture(key, width, height, png));
    }

    /// <summary>
    /// The picture at <paramref name="assetPath"/> as a sprite covering the whole texture, with the pivot,
    /// pixels per unit and border of its sprite settings file (centred, 1 and none without one).
    /// </summary>
    public Sprite? LoadSprite(string assetPath)
    {
        var key = Normalize(assetPath);
        lock (_gate)
        {
            if (_sprites.TryGetValue(key, out var known))
            {
                return known;
            }
        }

        var texture = LoadTexture(key);
        if (texture is null)
        {
            return null;
        }

        var settingsFile = FilePath(key) + SpriteSettingsExtension;
        var settings = SpriteSettings.Default;
        try
        {
            if (File.Exists(settingsFile))
            {
                settings = SpriteSettings.Parse(File.ReadAllText(settingsFile, Encoding.UTF8), settingsFile);
            }
        }
        catch (Exception exception) when (exception is InvalidDataException or IOException or UnauthorizedAccessException)
        {
            Log.Error($"Sprite '{key}' could not be made: {exception.Message}");
            return null;
        }

        var name = Path.GetFileNameWithoutExtension(key);
        var sprite = new Sprite(name, texture, new RectF(0, 0, texture.Width, texture.Height), settings.Pivot, settings.PixelsPerUnit, settings.Border);
        return Keep(_sprites, key, sprite);
    }

    // ---------------------------------------------------------------- other assets

    /// <summary>
    /// Teaches the library to load assets of type <typeparamref name="T"/> (charts, materials) from
    /// asset paths; each path is loaded once and kept.
    /// </summary>
    public void RegisterLoader<T>(Func<string, T?> load)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(load);
        lock (_gate)
        {
            _loaders[typeof(T)] = load;
        }
    }

    /// <summary>Makes an object made in code known under an asset path, for layouts to name and load.</summary>
    public void Add(string assetPath, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        var key = Normalize(assetPath);
        lock (_gate)
        {
            _others[(key, asset.GetType())] = asset;
            _paths[asset] = key;
        }
    }

    /// <summary>Loads an asset a layout names: layouts, sprites and textures, added objects, and whatever a registered loader handles.</summary>
    public object? Resolve(string path, Type expectedType)
    {
        ArgumentNullException.ThrowIfNull(expectedType);
        var key = Normalize(path);
        Func<string, object?>? loader = null;
        lock (_gate)
        {
            foreach (var ((otherPath, _), asset) in _others)
            {
                if (otherPath == key && expectedType.IsInstanceOfType(asset))
                {
                    return asset;
                }
            }

            foreach (var (type, candidate) in _loaders)
            {
                if (expectedType.IsAssignableFrom(type))
                {
                    loader = candidate;
                    break;
                }
            }
        }

        if (loader is not null)
        {
            var loaded = loader(key);
            if (loaded is not null)
            {
                lock (_gate)
                {
                    _others[(key, loaded.GetType())] = loaded;
                    _paths.TryAdd(loaded, key);
                }
            }

            return loaded;
        }

        if (expectedType == typeof(Sprite))
        {
            return LoadSprite(key);
        }

        if (expectedType == typeof(Texture))
        {
            return LoadTexture(key);
        }

        if (expectedType.IsAssignableFrom(typeof(Layout)))
        {
            return LoadLayout(key);
        }

        Log.Error($"Asset '{key}' cannot be loaded as a {expectedType.Name}: the library has no loader for that type.");
        return null;
    }

    public bool TryGetAssetPath(object asset, [NotNullWhen(true)] out string? path)
    {
        ArgumentNullException.ThrowIfNull(asset);
        lock (_gate)
        {
            return _paths.TryGetValue(asset, out path);
        }
    }

    // ---------------------------------------------------------------- paths

    /// <summary>The file an asset path names, checked to lie inside the root.</summary>
    public string GetFilePath(string assetPath) => FilePath(Normalize(assetPath));

    private string FilePath(string key)
    {
        var full = Path.GetFullPath(Path.Combine(_root, key));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ArgumentException($"Asset path '{key}' leads outside the asset folder {_root}.", nameof(key));
        }

        return full;
    }

    /// <summary>
    /// Asset paths use "/" (a "\" is taken as one), never start at a root and never climb with "..",
    /// so that content cannot reach files outside the build output.
    /// </summary>
    private static string Normalize(string assetPath)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(assetPath);
        var path = assetPath.Replace('\\', '/');
        if (path.Contains('\0', StringComparison.Ordinal))
        {
            throw new ArgumentException($"Asset path '{assetPath}' holds a NUL character.", nameof(assetPath));
        }

        if (path[0] == '/' || Path.IsPathRooted(path) || (path.Length >= 2 && path[1] == ':'))
        {
            throw new ArgumentException($"Asset path '{assetPath}' is rooted; asset paths are relative to the asset folder.", nameof(assetPath));
        }

        foreach (var part in path.Split('/'))
        {
            if (part is ".." or "." or "")
            {
                var segment = part.Length == 0 ? "an empty" : $"a '{part}'";
                throw new ArgumentException($"Asset path '{assetPath}' has {segment} segment; asset paths name files inside the asset folder directly.", nameof(assetPath));
            }
        }

        return path;
    }

    private T Keep<T>(Dictionary<string, T> cache, string key, T asset)
        where T : class
    {
        lock (_gate)
        {
            // Two threads may have read the same file; the first one kept wins, so identity holds.
            if (cache.TryGetValue(key, out var first))
            {
                return first;
            }

            cache.Add(key, asset);
            _paths[asset] = key;
            return asset;
        }
    }
}
