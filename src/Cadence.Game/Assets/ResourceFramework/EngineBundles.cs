using Cadence.Engine.Layouts;

namespace ResourceFramework;

/// <summary>
/// An open bundle file: what the framework needs of the engine's bundle reader. Kept this narrow so
/// that tests and benchmarks can stand in for it with bundles held in memory.
/// </summary>
internal interface IBundleFile
{
    /// <summary>Whether the bundle holds streamed scenes rather than loadable assets.</summary>
    bool IsStreamedSceneAssetBundle { get; }

    /// <summary>The names of every asset in the bundle, in the bundle's order.</summary>
    string[] GetAllAssetNames();

    /// <summary>
    /// The asset stored under <paramref name="name"/>, as <paramref name="type"/> asks: <see cref="object"/>
    /// for whatever the entry holds, a sprite type to read a picture as a sprite, <c>byte[]</c> for the
    /// raw bytes of a text entry. Null when there is no such asset.
    /// </summary>
    object? LoadAsset(string name, Type type);

    /// <summary>Starts loading an asset in the background; the request completes on the main thread.</summary>
    IAssetLoadRequest LoadAssetAsync(string name, Type type);

    /// <summary>Closes the file; with <paramref name="unloadAllLoadedObjects"/> the assets taken from it go too.</summary>
    void Unload(bool unloadAllLoadedObjects);
}

/// <summary>A background asset load.</summary>
internal interface IAssetLoadRequest
{
    bool IsDone { get; }

    /// <summary>The loaded asset; reading it before <see cref="IsDone"/> finishes the load on the spot.</summary>
    object? Asset { get; }
}

/// <summary>A background bundle open.</summary>
internal interface IBundleOpenRequest
{
    bool IsDone { get; }

    /// <summary>The opened bundle, or null when the file is missing or unreadable; reading it before <see cref="IsDone"/> waits for the open.</summary>
    IBundleFile? AssetBundle { get; }
}

/// <summary>Opens bundle files, synchronously or in the background, at a byte offset and without a checksum test.</summary>
internal interface IBundleOpener
{
    /// <summary>
    /// The bundle in <paramref name="path"/>, whose data starts <paramref name="offset"/> bytes into the
    /// file, or null (logged by the opener, naming the file) when it is missing or not a bundle. Layouts
    /// read from it load the assets they name through <paramref name="layoutAssets"/>.
    /// </summary>
    IBundleFile? Open(string path, ulong offset, IAssetResolver layoutAssets);

    /// <summary>Opens the bundle in the background; see <see cref="Open"/>.</summary>
    IBundleOpenRequest OpenAsync(string path, ulong offset, IAssetResolver layoutAssets);

    /// <summary>
    /// Opens a manifest bundle, which is read whole and must be small. As <see cref="Open"/> by
    /// default; an opener that can tell why a file cannot be had throws a <see cref="ResourceException"/>
    /// saying so instead of logging it, so that the failure is one line where it is reported.
    /// </summary>
    IBundleFile? OpenManifest(string path, ulong offset, IAssetResolver layoutAssets) => Open(path, offset, layoutAssets);
}

/// <summary>The platform manifest's answer to which bundles a bundle needs.</summary>
internal interface IBundleManifest
{
    /// <summary>The bundles <paramref name="bundleName"/> needs directly, in load order; empty when none.</summary>
    string[] GetDirectDependencies(string bundleName);
}

/// <summary>Decodes the three tables of "manifest.ab" into the two maps the resource manager keeps.</summary>
internal interface IManifestTableReader
{
    /// <summary>Fails when a table ends early, names an asset id the resource table lacks, or names a path twice.</summary>
    ManifestMaps Read(byte[] resourceTable, byte[] bundleTable, byte[] dependencyTable);
}

/// <summary>Which bundle holds each asset path, and which asset paths each asset needs (in load order).</summary>
internal sealed record ManifestMaps(
    IReadOnlyDictionary<string, string> BundleOfAsset,
    IReadOnlyDictionary<string, IReadOnlyList<string>> DependenciesOfAsset);

/// <summary>A background open that is over before it started: the file could not be named.</summary>
internal sealed class MissingBundleRequest : IBundleOpenRequest
{
    public static readonly MissingBundleRequest Instance = new();

    private MissingBundleRequest()
    {
    }

    public bool IsDone => true;

    public IBundleFile? AssetBundle => null;
}
