using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Game.Assets;
using ResourceFramework;

namespace Cadence.Testing;

/// <summary>
/// A headless runtime with fake bundles, manifest and tables, and both managers reset before and
/// after. Assets are declared with the bundle that holds them; <see cref="Start"/> initialises the
/// resource manager over them as the loader would.
/// </summary>
internal sealed class ResourceTestBed : IDisposable
{
    /// <summary>Where <see cref="Start"/>'s file-location function puts every bundle.</summary>
    public const string Folder = "/bundles/";

    public const string ManifestAssetName = "AssetBundleManifest";

    private readonly MemoryLogSink _logs = new();

    public ResourceTestBed(bool withGame = false)
    {
        if (withGame)
        {
            Game = new GameTestHost();
            Game.StartGame();
            Game.Host.Step();
            Host = Game.Host;
        }
        else
        {
            Log.AddSink(_logs);
            Host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, StreamingAssetsDirectory = "/game/StreamingAssets" });
        }

        // The game scene installs the content folder as the loader's source; these tests want the bundles.
        Loader.Source = null;
        Store.Add("Android").AddObject(ManifestAssetName, Manifest);
        var tables = Store.Add(ResourceManager.MANIFEST_BUNDLE);
        tables.AddBytes(ResourceManager.RESOURCE_ASSET_NAME, FakeTables.ResourceBytes);
        tables.AddBytes(ResourceManager.BUNDLE_ASSET_NAME, FakeTables.BundleBytes);
        tables.AddBytes(ResourceManager.DEPENDENCY_ASSET_NAME, FakeTables.DependencyBytes);
    }

    public HeadlessHost Host { get; }

    public GameTestHost? Game { get; }

    public MemoryLogSink Logs => Game?.Logs ?? _logs;

    public FakeBundleStore Store { get; } = new();

    public FakeManifest Manifest { get; } = new();

    public FakeTables Tables { get; } = new();

    public static ResourceManager Manager => ResourceManager.instance;

    public static BundleManager Bundles => BundleManager.instance;

    public IEnumerable<string> Errors => Logs.Messages(LogType.Error);

    public FakeBundleFile Bundle(string name) => Store.Files.GetValueOrDefault(name) ?? Store.Add(name);

    public ResourceTestBed Picture(string path, string bundle)
    {
        Tables.BundleOf[path] = bundle;
        Bundle(bundle).AddPicture(path);
        return this;
    }

    public ResourceTestBed Asset(string path, string bundle, object asset)
    {
        Tables.BundleOf[path] = bundle;
        Bundle(bundle).AddObject(path, asset);
        return this;
    }

    /// <summary>A layout file in a bundle, reading the assets it names through the resolver the bundle was opened with.</summary>
    public ResourceTestBed LayoutJson(string path, string bundle, string json)
    {
        Tables.BundleOf[path] = bundle;
        Bundle(bundle).AddLayoutJson(path, json, () => Store.LayoutAssets);
        return this;
    }

    /// <summary>The assets <paramref name="path"/> needs, in load order.</summary>
    public ResourceTestBed Needs(string path, params string[] dependencies)
    {
        Tables.Needs[path] = dependencies;
        return this;
    }

    /// <summary>The bundles <paramref name="bundle"/> needs, as the platform manifest lists them.</summary>
    public ResourceTestBed BundleNeeds(string bundle, params string[] dependencies)
    {
        Manifest.Needs[bundle] = dependencies;
        return this;
    }

    /// <summary>Initialises the resource manager directly, with every bundle at <see cref="Folder"/> + its name.</summary>
    public ResourceTestBed Start(bool editor = false)
    {
        Manager.tableReader = Tables;
        Bundles.opener = Store;
        Manager.Initialize("Android", name => Folder + name, editor, Loader.BundleOffset);
        return this;
    }

    /// <summary>Gives the loader the fakes, so that its first request starts the manager.</summary>
    public ResourceTestBed InstallInLoader()
    {
        Loader.BundleOpener = Store;
        Loader.ManifestTables = Tables;
        return this;
    }

    /// <summary>Runs the manager's two steps in every frame of the host.</summary>
    public ResourceTestBed DriveFrames()
    {
        ResourceFrameSteps.AddTo(Host.Runtime);
        return this;
    }

    public void Dispose()
    {
        if (Game is null)
        {
            Log.RemoveSink(_logs);
        }
        else
        {
            Game.Dispose();
        }
    }
}
