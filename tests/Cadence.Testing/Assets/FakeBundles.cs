using Cadence.Engine.Layouts;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Game.Assets;
using ResourceFramework;
using Xunit;

namespace Cadence.Testing;

/// <summary>
/// Bundle files in memory, found by file name. Background opens and asset loads complete through the
/// runtime's main-thread dispatcher, so at the next frame, as the engine's do; reading their result
/// earlier finishes them on the spot.
/// </summary>
internal sealed class FakeBundleStore : IBundleOpener
{
    public Dictionary<string, FakeBundleFile> Files { get; } = new(StringComparer.Ordinal);

    /// <summary>Every path asked for, synchronous and background, in order.</summary>
    public List<string> OpenedPaths { get; } = [];

    /// <summary>The offsets the files were opened at, by file name, in order.</summary>
    public List<(string File, ulong Offset)> Opens { get; } = [];

    public IAssetResolver? LayoutAssets { get; private set; }

    public FakeBundleFile Add(string name)
    {
        var file = new FakeBundleFile(name);
        Files.Add(name, file);
        return file;
    }

    public int OpenCount(string name) => Opens.Count(o => o.File == name);

    public IBundleFile? Open(string path, ulong offset, IAssetResolver layoutAssets)
    {
        var file = Find(path, offset, layoutAssets);
        file?.Reopen();
        return file;
    }

    public IBundleOpenRequest OpenAsync(string path, ulong offset, IAssetResolver layoutAssets) =>
        new FakeRequest<IBundleFile>(() =>
        {
            var file = Find(path, offset, layoutAssets);
            file?.Reopen();
            return file;
        });

    private FakeBundleFile? Find(string path, ulong offset, IAssetResolver layoutAssets)
    {
        OpenedPaths.Add(path);
        LayoutAssets = layoutAssets;
        var name = Path.GetFileName(path);
        Opens.Add((name, offset));
        return Files.GetValueOrDefault(name);
    }
}

/// <summary>A request that completes at the next frame's dispatcher pump, or when its result is read.</summary>
internal sealed class FakeRequest<T> : IBundleOpenRequest, IAssetLoadRequest
    where T : class
{
    private readonly Func<T?> _produce;
    private T? _result;

    public FakeRequest(Func<T?> produce)
    {
        _produce = produce;
        Runtime.Current.Dispatcher.Post(Finish);
    }

    public bool IsDone { get; private set; }

    /// <summary>Whether someone read the result before the request had finished by itself.</summary>
    public bool Waited { get; private set; }

    public T? Result
    {
        get
        {
            if (!IsDone)
            {
                Waited = true;
                Finish();
            }

            return _result;
        }
    }

    IBundleFile? IBundleOpenRequest.AssetBundle => Result as IBundleFile;

    object? IAssetLoadRequest.Asset => Result;

    private void Finish()
    {
        if (!IsDone)
        {
            IsDone = true;
            _result = _produce();
        }
    }
}

/// <summary>One bundle file: pictures, layouts, raw bytes and plain objects by asset name.</summary>
internal sealed class FakeBundleFile(string name) : IBundleFile
{
    private readonly Dictionary<string, Func<Type, object?>> _entries = new(StringComparer.Ordinal);
    private readonly List<string> _names = [];

    public string Name { get; } = name;

    public bool IsOpen { get; private set; }

    public int UnloadCount { get; private set; }

    /// <summary>Every asset load asked of the bundle, with the type asked for.</summary>
    public List<(string Name, Type Type)> Loads { get; } = [];

    public bool IsStreamedSceneAssetBundle => false;

    /// <summary>Read with the general type a picture is a texture; asked for as a sprite, a sprite over the whole texture.</summary>
    public Texture AddPicture(string path)
    {
        var texture = new Texture(path, 8, 8, ReadOnlyMemory<byte>.Empty);
        Add(path, type => type == typeof(Sprite) ? Sprite.Whole(Path.GetFileNameWithoutExtension(path), texture) : texture);
        return texture;
    }

    /// <summary>A layout file, read with the resolver the bundle was opened with.</summary>
    public void AddLayoutJson(string path, string json, Func<IAssetResolver?> resolver) =>
        Add(path, _ => Layout.Parse(json, Path.GetFileNameWithoutExtension(path), GameComponents.Registry, resolver()));

    public void AddObject(string path, object asset) => Add(path, _ => asset);

    public void AddBytes(string path, byte[] bytes) => Add(path, type => type == typeof(byte[]) ? bytes : null);

    public string[] GetAllAssetNames() => [.. _names];

    public object? LoadAsset(string name, Type type)
    {
        if (!IsOpen)
        {
            throw new InvalidOperationException($"Bundle {Name} was read after it was closed.");
        }

        Loads.Add((name, type));
        return _entries.TryGetValue(name, out var make) ? make(type) : null;
    }

    public IAssetLoadRequest LoadAssetAsync(string name, Type type) => new FakeRequest<object>(() => LoadAsset(name, type));

    public void Unload(bool unloadAllLoadedObjects)
    {
        IsOpen = false;
        UnloadCount++;
    }

    internal void Reopen() => IsOpen = true;

    private void Add(string path, Func<Type, object?> make)
    {
        _entries.Add(path, make);
        _names.Add(path);
    }
}

internal sealed class FakeManifest : IBundleManifest
{
    public Dictionary<string, string[]> Needs { get; } = new(StringComparer.Ordinal);

    public string[] GetDirectDependencies(string bundleName) => Needs.GetValueOrDefault(bundleName) ?? [];
}

/// <summary>Stands in for the manifest codec: answers the maps it was given, once it sees the three tables of "manifest.ab".</summary>
internal sealed class FakeTables : IManifestTableReader
{
    public static readonly byte[] ResourceBytes = [1];
    public static readonly byte[] BundleBytes = [2];
    public static readonly byte[] DependencyBytes = [3];

    public Dictionary<string, string> BundleOf { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, IReadOnlyList<string>> Needs { get; } = new(StringComparer.Ordinal);

    public int Reads { get; private set; }

    public ManifestMaps Read(byte[] resourceTable, byte[] bundleTable, byte[] dependencyTable)
    {
        Assert.Same(ResourceBytes, resourceTable);
        Assert.Same(BundleBytes, bundleTable);
        Assert.Same(DependencyBytes, dependencyTable);
        Reads++;
        return new ManifestMaps(new Dictionary<string, string>(BundleOf), new Dictionary<string, IReadOnlyList<string>>(Needs));
    }
}

/// <summary>Editor mode's loose files, in memory.</summary>
public sealed class MemoryEditorSource : ILoaderSource
{
    public Dictionary<string, ILayout> Layouts { get; } = [];

    public Dictionary<(string Path, Type Type), object> Assets { get; } = [];

    public List<string> Reads { get; } = [];

    public ILayout? LoadLayout(string path)
    {
        Reads.Add(path);
        return Layouts.GetValueOrDefault(path);
    }

    public object? LoadAsset(string path, Type type)
    {
        Reads.Add(path);
        return Assets.GetValueOrDefault((path, type));
    }
}
