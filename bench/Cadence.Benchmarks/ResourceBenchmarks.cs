/*
 * Measures resource start-up, a first panel load and a repeat load against bundles and manifest
 * tables held in memory. Setup fills MemoryBundles and MapTables, hands both to the static Loader
 * and loads the panel once. From then on a load reaches MemoryBundles.Open for a bundle file and
 * MemoryBundle.LoadAsset for an asset, which runs the factory registered under its path. The
 * benchmarks differ in what they reset first: the manager, the whole loader, or nothing.
 */
using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Layouts;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Game.Assets;
using ResourceFramework;

namespace Cadence.Benchmarks;

/// <summary>
/// The resource manager's start-up over manifest tables of 300 asset paths in 20 bundles (100 of them
/// with dependencies), and a panel layout (a canvas group and four images naming pictures of another
/// bundle) loaded through the loader and instantiated: the first time, with start-up, bundle opens
/// and layout parsing, and once everything is loaded. Bundles are in memory; built trees are
/// destroyed again at once.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class ResourceBenchmarks
{
    private const string Panel = "Assets/DadevArov/Prefabs/Bench/Panel.prefab";
    private const int Paths = 300;
    private const int BundleCount = 20;

    private HeadlessHost _host = null!;
    private MemoryBundles _bundles = null!;
    private MapTables _tables = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });
        _bundles = new MemoryBundles();
        _tables = new MapTables();
        // The name matches the "Android" that ColdStart passes to Initialize.
        _bundles.Add("Android").Add("AssetBundleManifest", _ => new NoDependencies());
        var manifest = _bundles.Add(ResourceManager.MANIFEST_BUNDLE);
        // MapTables.Read ignores these bytes, so the contents of the three arrays have no effect
        // on the maps.
        manifest.Add(ResourceManager.RESOURCE_ASSET_NAME, _ => new byte[] { 1 });
        manifest.Add(ResourceManager.BUNDLE_ASSET_NAME, _ => new byte[] { 2 });
        manifest.Add(ResourceManager.DEPENDENCY_ASSET_NAME, _ => new byte[] { 3 });

        for (var i = 0; i < Paths; i++)
        {
            var path = $"Assets/DadevArov/UI/Bench/picture{i}.png";
            // Spreads the pictures evenly, 15 to a bundle: picture 23 goes to ui3.ab.
            var bundle = $"ui{i % BundleCount}.ab";
            _tables.Paths.Add((path, bundle));
            var texture = new Texture(path, 8, 8, ReadOnlyMemory<byte>.Empty);
            // A request for a Sprite wraps the shared texture in a sprite made for that call; any
            // other type gets the texture itself.
            _bundles.Bundle(bundle).Add(path, type => type == typeof(Sprite) ? Sprite.Whole("picture", texture) : texture);
            // Picks pictures 3, 6 and so on to 297, which is 99 entries; the panel's own entry
            // makes 100. Picture 3 in ui3.ab needs picture 2 in ui2.ab, so the need crosses
            // bundles, and chains stop there because picture 2 has no entry.
            if (i % 3 == 0 && i > 0)
            {
                _tables.Needs.Add((path, [$"Assets/DadevArov/UI/Bench/picture{i - 1}.png"]));
            }
        }

        // Pictures 0, 7, 14 and 21 lie in ui0, ui7, ui14 and ui1, so the panel draws on four
        // picture bundles. Picture 21 also needs picture 20, which is in ui0.
        string[] icons = [.. Enumerable.Range(0, 4).Select(i => $"Assets/DadevArov/UI/Bench/picture{i * 7}.png")];
        _tables.Paths.Add((Panel, "panels.ab"));
        _tables.Needs.Add((Panel, icons));
        var json = PanelJson(icons);
        // The JSON text is built once, outside the factory, but parsing happens on each LoadAsset
        // call. LayoutAssets is read at that moment too, because it is null until a bundle has
        // been opened.
        _bundles.Bundle("panels.ab").Add(Panel, _ => Layout.Parse(json, "Panel", GameComponents.Registry, _bundles.LayoutAssets));

        Loader.Source = null;
        Loader.BundleOpener = _bundles;
        Loader.ManifestTables = _tables;
        Loader.Reset();
        // Leaves the panel loaded, which InstantiateLoaded relies on, as it does no reset of its
        // own.
        Discard(Loader.Instantiate(Panel, null));
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Loader.Reset();
        Loader.BundleOpener = null;
        Loader.ManifestTables = null;
    }

    [Benchmark]
    public ResourceManager ColdStart()
    {
        // The reset comes before the instance is read, and the table reader and opener are set
        // before Initialize runs. No panel is loaded here, so the figure is for start-up alone.
        ResourceManager.Reset();
        var manager = ResourceManager.instance;
        manager.tableReader = _tables;
        BundleManager.instance.opener = _bundles;
        manager.Initialize("Android", name => "/bundles/" + name, false, Loader.BundleOffset);
        return manager;
    }

    [Benchmark]
    public Node? FirstLoadAndInstantiate()
    {
        // Without this reset every call after the first would measure the loaded case instead.
        Loader.Reset();
        return Discard(Loader.Instantiate(Panel, null));
    }

    [Benchmark(Baseline = true)]
    public Node? InstantiateLoaded() => Discard(Loader.Instantiate(Panel, null));

    private static string PanelJson(string[] icons)
    {
        // Places the icons 60 units apart, at x 0, 60, 120 and 180. In these raw strings only
        // doubled braces interpolate, so single ones are plain JSON.
        var children = string.Join(",", icons.Select((icon, i) =>
            $$"""{ "name": "icon{{i}}", "rect": { "anchoredPosition": [{{i * 60}}, 0] }, "components": [ { "type": "Image", "fields": { "Sprite": "{{icon}}" } } ] }"""));
        return $$"""{ "version": 1, "root": { "name": "Panel", "rect": {}, "components": [ { "type": "CanvasGroup" } ], "children": [ {{children}} ] } }""";
    }

    /// <summary>
    /// Destroys the tree at once so that repeated calls do not fill the scene. The node is returned
    /// only as the benchmark's result and is already destroyed; null passes straight through.
    /// </summary>
    private Node? Discard(Node? built)
    {
        if (built is not null)
        {
            _host.Runtime.Lifecycle.DestroyNow(built);
        }

        return built;
    }

    /// <summary>Bundle files in memory, by file name.</summary>
    private sealed class MemoryBundles : IBundleOpener
    {
        private readonly Dictionary<string, MemoryBundle> _files = new(StringComparer.Ordinal);

        /// <summary>
        /// Holds the resolver from the latest Open call, for the panel's factory to parse with.
        /// </summary>
        public IAssetResolver? LayoutAssets { get; private set; }

        public MemoryBundle Add(string name) => _files[name] = new MemoryBundle();

        /// <summary>
        /// Creates the bundle on first use and returns the same one afterwards, so Setup can add to
        /// it picture by picture. Add, in contrast, replaces a bundle of that name and loses its
        /// entries.
        /// </summary>
        public MemoryBundle Bundle(string name) => _files.GetValueOrDefault(name) ?? Add(name);

        public IBundleFile? Open(string path, ulong offset, IAssetResolver layoutAssets)
        {
            LayoutAssets = layoutAssets;
            // Only the file name counts: "/bundles/ui3.ab" finds "ui3.ab". The offset is ignored,
            // and an unknown name gives null.
            return _files.GetValueOrDefault(Path.GetFileName(path));
        }

        public IBundleOpenRequest OpenAsync(string path, ulong offset, IAssetResolver layoutAssets) =>
            throw new NotSupportedException("The benchmarks load synchronously, as the game does.");
    }

    private sealed class MemoryBundle : IBundleFile
    {
        private readonly Dictionary<string, Func<Type, object?>> _entries = new(StringComparer.Ordinal);

        public bool IsStreamedSceneAssetBundle => false;

        public MemoryBundle Add(string name, Func<Type, object?> make)
        {
            _entries[name] = make;
            return this;
        }

        public string[] GetAllAssetNames() => [.. _entries.Keys];

        /// <summary>
        /// Runs the factory again on each call and caches nothing, so any reuse of loaded assets
        /// has to come from the caller. An unknown name gives null.
        /// </summary>
        public object? LoadAsset(string name, Type type) => _entries.TryGetValue(name, out var make) ? make(type) : null;

        public IAssetLoadRequest LoadAssetAsync(string name, Type type) => throw new NotSupportedException();

        /// <summary>
        /// Keeps the entries, so the same bundle can be opened and read again after a reset.
        /// </summary>
        public void Unload(bool unloadAllLoadedObjects)
        {
        }
    }

    /// <summary>
    /// Reports no dependencies between bundles, so the only ones described are the asset-level
    /// Needs in MapTables.
    /// </summary>
    private sealed class NoDependencies : IBundleManifest
    {
        public string[] GetDirectDependencies(string bundleName) => [];
    }

    /// <summary>Stands in for the manifest codec: builds the two maps afresh on every read, as decoding would.</summary>
    private sealed class MapTables : IManifestTableReader
    {
        public List<(string Path, string Bundle)> Paths { get; } = [];

        public List<(string Path, string[] Needs)> Needs { get; } = [];

        public ManifestMaps Read(byte[] resourceTable, byte[] bundleTable, byte[] dependencyTable)
        {
            var bundles = new Dictionary<string, string>(Paths.Count, StringComparer.Ordinal);
            foreach (var (path, bundle) in Paths)
            {
                // Add throws on a duplicate path, so each path may be listed only once in Paths,
                // and likewise in Needs.
                bundles.Add(path, bundle);
            }

            var needs = new Dictionary<string, IReadOnlyList<string>>(Needs.Count, StringComparer.Ordinal);
            foreach (var (path, list) in Needs)
            {
                needs.Add(path, new List<string>(list));
            }

            return new ManifestMaps(bundles, needs);
        }
    }
}
