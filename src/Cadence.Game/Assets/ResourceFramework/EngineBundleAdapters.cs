using Cadence.Engine.Bundles;
using Cadence.Engine.Layouts;

namespace ResourceFramework;

/// <summary>Opens the engine's bundle files for the bundle manager.</summary>
internal sealed class EngineBundleOpener : IBundleOpener
{
    public IBundleFile? Open(string path, ulong offset, IAssetResolver layoutAssets)
    {
        var bundle = AssetBundle.LoadFromFile(path, offset);
        return bundle is null ? null : new EngineBundleFile(bundle, layoutAssets);
    }

    public IBundleOpenRequest OpenAsync(string path, ulong offset, IAssetResolver layoutAssets) =>
        new OpenRequest(AssetBundle.LoadFromFileAsync(path, offset), layoutAssets);

    /// <summary>Refuses a file longer than a manifest can be before reading it, and throws the reason a manifest cannot be opened.</summary>
    public IBundleFile OpenManifest(string path, ulong offset, IAssetResolver layoutAssets)
    {
        try
        {
            return new EngineBundleFile(AssetBundle.OpenAtMost(path, offset, ManifestTables.MaxFileLength), layoutAssets);
        }
        catch (Exception exception) when (exception is BundleFormatException or FileNotFoundException)
        {
            throw new ResourceException(exception.Message, exception);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new ResourceException($"Bundle file {path} cannot be read: {exception.Message}", exception);
        }
    }

    private sealed class OpenRequest(AssetBundleRequest request, IAssetResolver layoutAssets) : IBundleOpenRequest
    {
        private EngineBundleFile? _file;

        public bool IsDone => request.IsDone;

        public IBundleFile? AssetBundle => _file ??= request.AssetBundle is { } bundle ? new EngineBundleFile(bundle, layoutAssets) : null;
    }
}

/// <summary>
/// One engine bundle as the resource framework reads it: raw table bytes as <c>byte[]</c>, the
/// platform manifest as <see cref="IBundleManifest"/>, layouts with their assets resolved through
/// the resource manager, and everything else as the engine decodes it.
/// </summary>
internal sealed class EngineBundleFile : IBundleFile
{
    private readonly AssetBundle _bundle;

    public EngineBundleFile(AssetBundle bundle, IAssetResolver layoutAssets)
    {
        _bundle = bundle;
        _bundle.Resolver = layoutAssets;
    }

    public bool IsStreamedSceneAssetBundle => _bundle.IsStreamedSceneAssetBundle;

    public string[] GetAllAssetNames() => _bundle.GetAllAssetNames();

    public object? LoadAsset(string name, Type type)
    {
        if (type == typeof(byte[]))
        {
            // A table the manifest lacks is reported once by whoever asked for it, not logged here as well.
            return _bundle.Contains(name) ? (_bundle.LoadAsset(name, typeof(TextAsset)) as TextAsset)?.Bytes.ToArray() : null;
        }

        var asset = _bundle.LoadAsset(name, type == typeof(IBundleManifest) ? typeof(BundleManifest) : type);
        return asset is BundleManifest manifest ? new ManifestView(manifest) : asset;
    }

    public IAssetLoadRequest LoadAssetAsync(string name, Type type) => new LoadRequest(this, name, type);

    public void Unload(bool unloadAllLoadedObjects) => _bundle.Unload(unloadAllLoadedObjects);

    // Entries are decoded from memory already read, so a background load is done at once.
    private sealed class LoadRequest(EngineBundleFile file, string name, Type type) : IAssetLoadRequest
    {
        private readonly Lazy<object?> _asset = new(() => file.LoadAsset(name, type));

        public bool IsDone => true;

        public object? Asset => _asset.Value;
    }

    private sealed class ManifestView(BundleManifest manifest) : IBundleManifest
    {
        public string[] GetDirectDependencies(string bundleName) => manifest.GetDirectDependencies(bundleName);
    }
}

/// <summary>Reads the manifest tables with the engine's codec.</summary>
internal sealed class EngineManifestTableReader : IManifestTableReader
{
    public ManifestMaps Read(byte[] resourceTable, byte[] bundleTable, byte[] dependencyTable)
    {
        ManifestTables tables;
        try
        {
            tables = ManifestTables.Read(resourceTable, bundleTable, dependencyTable);
        }
        catch (ManifestTableException exception)
        {
            // A damaged table is a start-up failure like a damaged manifest bundle: one line, no stack trace.
            throw new ResourceException($"{ManifestTables.BundleName}: {exception.Message}", exception);
        }

        return new ManifestMaps(tables.BundleOfPath, tables.DependenciesOfPath);
    }
}
