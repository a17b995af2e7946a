using System.Buffers;
using System.Text;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using ResourceFramework;

namespace Cadence.Game.Assets;

/// <summary>
/// The game's entry to its assets: every screen, note and picture is asked for by its asset path.
/// The first request starts the resource manager over the bundles shipped with the game; after that
/// each request is a synchronous load of a shared resource that stays loaded; only songs, which
/// their audio items hold by themselves, are given back (<see cref="Release"/>). A <see cref="Source"/>, when set, answers instead of the bundles. Main thread only.
/// </summary>
public static class Loader
{
    /// <summary>Where bundle data starts in each bundle file: the files begin with a short header of their own.</summary>
    public const ulong BundleOffset = 8;

    /// <summary>The folder under the streaming assets that holds the bundles.</summary>
    public const string BundleFolder = "AssetBundle";

    private static LoaderState State => GameContext.Current.Get<LoaderState>();

    private static StringBuilder stringBuilder => State.BundlePath;

    private static int prefixIndex
    {
        get => State.PrefixIndex;
        set => State.PrefixIndex = value;
    }

    private static bool initChannel
    {
        get => State.Initialized;
        set => State.Initialized = value;
    }

    // Separators of every platform, drive colons, and whatever else cannot be in a file name here.
    private static readonly SearchValues<char> s_notInBundleName = SearchValues.Create(['/', '\\', ':', .. Path.GetInvalidFileNameChars()]);

    /// <summary>When set, every request goes to this source instead of the bundles (tests, tools).</summary>
    public static ILoaderSource? Source
    {
        get => State.Source;
        set => State.Source = value;
    }

    /// <summary>The name of the platform's manifest bundle and of the bundle folder under <see cref="BundleFolder"/>.</summary>
    public static string Platform => "Android";

    /// <summary>Opens bundle files for the resource manager; without one, and outside editor mode, the loader has no asset source.</summary>
    internal static IBundleOpener? BundleOpener
    {
        get => State.BundleOpener;
        set => State.BundleOpener = value;
    }

    /// <summary>Decodes the manifest tables of "manifest.ab".</summary>
    internal static IManifestTableReader? ManifestTables
    {
        get => State.ManifestTables;
        set => State.ManifestTables = value;
    }

    /// <summary>Where editor mode reads loose assets; the content folder beside the program when unset.</summary>
    internal static ILoaderSource? EditorSource
    {
        get => State.EditorSource;
        set => State.EditorSource = value;
    }

    /// <summary>Whether the resource manager has been started.</summary>
    internal static bool IsInitialized => initChannel;

    /// <summary>
    /// Builds a fresh copy of the layout at <paramref name="path"/> under <paramref name="parent"/>
    /// (a new root when null) and returns its root; logs an error naming the path and answers null
    /// when there is no such layout.
    /// </summary>
    public static Node? Instantiate(string path, Node? parent)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Source is { } source)
        {
            var authored = source.LoadLayout(path);
            if (authored is null)
            {
                Log.Error($"Loader: there is no layout at \"{path}\".");
                return null;
            }

            return authored.Instantiate(parent);
        }

        return LoadAsset<ILayout>(path)?.Instantiate(parent);
    }

    /// <summary>
    /// The asset at <paramref name="assetName"/> as a <typeparamref name="T"/> (a picture asked for as
    /// a sprite is read as one); logs an error naming the path and answers null when no bundle holds
    /// the path or the asset there is not a <typeparamref name="T"/>. Each call adds a reference to the
    /// shared resource. A path the manifest lists whose bundle or asset is missing fails with a
    /// <see cref="ResourceException"/>.
    /// </summary>
    public static T? LoadAsset<T>(string assetName)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(assetName);
        if (Source is { } source)
        {
            return LoadFromSource<T>(source, assetName);
        }

        if (!initChannel && !IsEditorLoadAsset && (BundleOpener is null || ManifestTables is null))
        {
            Log.Error($"Loader: cannot load the {typeof(T).Name} \"{assetName}\": no asset source has been set.");
            return null;
        }

        if (!initChannel)
        {
            if (State.StartFailure is not null && !IsEditorLoadAsset)
            {
                // Already reported: reading a damaged manifest again for every asset would only cost
                // the same memory and time each frame. Each other asset is named once, so that what
                // went missing can be told without a line per request.
                if (State.ReportedMissing.Add(assetName))
                {
                    Log.Error($"Loader: \"{assetName}\" stays unloaded: the game's bundles cannot be used (see the first error).");
                }

                return null;
            }

            try
            {
                OnInit();
                initChannel = true;
            }
            catch (ResourceException exception)
            {
                // Missing or damaged bundles: the game goes on without its bundled assets.
                State.StartFailure = exception.Message;
                State.ReportedMissing.Add(assetName);
                Log.Error($"Loader: the game's bundles cannot be used, so \"{assetName}\" and every asset after it stay unloaded: {exception.Message.ReplaceLineEndings(" ")}");
                ResourceManager.Reset();
                return null;
            }
        }

        var manager = ResourceManager.instance;
        if (!manager.m_Editor && !manager.ResourceBunldeDic.ContainsKey(assetName))
        {
            Log.Error($"Loader: there is no asset \"{assetName}\" in the bundle manifest.");
            return null;
        }

        var resource = manager.Load(assetName, false);
        var asset = resource.GetAsset<T>();
        if (asset is null)
        {
            var held = resource.GetAsset();
            Log.Error(held is null
                ? $"Loader: there is no {typeof(T).Name} at \"{assetName}\"."
                : $"Loader: the asset at \"{assetName}\" is a {held.GetType().Name}, not a {typeof(T).Name}.");
        }

        return asset;
    }

    /// <summary>
    /// Gives back the reference one <see cref="LoadAsset{T}"/> of <paramref name="assetName"/> took, for
    /// an asset the caller keeps by itself (a song): once no reference is left, the resource is freed at
    /// the end of the frame, and the asset lives on only as long as its holder keeps it. Nothing
    /// happens for an asset that is not loaded, or one that came from <see cref="Source"/>.
    /// </summary>
    public static void Release(string assetName)
    {
        ArgumentNullException.ThrowIfNull(assetName);
        if (Source is null && initChannel && ResourceManager.instance.TryGetLive(assetName, out var resource) && resource.reference > 0)
        {
            ResourceManager.instance.Unload(resource);
        }
    }

    /// <summary>
    /// The file path of the bundle <paramref name="assetUrl"/> in the bundle folder; null, with an error
    /// naming it, for a name that is empty, rooted, or holds a path separator or "..", since a bundle
    /// name read from a manifest must never reach a file outside the bundle folder.
    /// </summary>
    public static string? GetFileUrl(string assetUrl)
    {
        if (!IsSafeBundleName(assetUrl))
        {
            Log.Error($"Loader: the bundle name \"{assetUrl}\" does not name a file in the bundle folder; the bundle is treated as missing.");
            return null;
        }

        if (State.ImportedBundles.TryGetValue(assetUrl, out var imported))
        {
            return imported;
        }

        if (prefixIndex == 0)
        {
            SetBundleFolder();
        }

        stringBuilder.Length = prefixIndex;
        return stringBuilder.Append(assetUrl).ToString();
    }

    /// <summary>Starts the resource manager over the bundle folder (called by the first request).</summary>
    public static void OnInit()
    {
        SetBundleFolder();
        var editor = IsEditorLoadAsset;
        var manager = ResourceManager.instance;
        manager.tableReader = ManifestTables;
        manager.editorSource = editor ? EditorSource ?? new ContentSource(ContentSource.DefaultRoot) : null;
        BundleManager.instance.opener = BundleOpener;
        manager.Initialize(Platform, GetFileUrl, editor, BundleOffset);
        if (!editor)
        {
            MergeImportedSongs();
        }
    }

    /// <summary>
    /// Reads the imported songs' manifest again after an import or a removal, so that what was added
    /// loads and what was removed is no longer found. Before the first request it does nothing: the
    /// start reads the manifest anyway.
    /// </summary>
    public static void ReloadImportedSongs()
    {
        if (!initChannel || Source is not null || IsEditorLoadAsset)
        {
            return;
        }

        ResourceManager.instance.ForgetAssets(State.ImportedPaths);
        State.ImportedPaths.Clear();
        State.ImportedBundles.Clear();
        MergeImportedSongs();
    }

    // The player's songs come after the shipped ones and never stand in for them; a damaged
    // manifest of theirs costs those songs, never the game's own assets.
    private static void MergeImportedSongs()
    {
        var folder = ImportedSongPaths.Folder(Application.PersistentDataPath);
        var manifest = Path.Combine(folder, Engine.Bundles.ManifestTables.BundleName);
        if (!File.Exists(manifest))
        {
            return;
        }

        try
        {
            var maps = ResourceManager.instance.MergeManifest(manifest, BundleOffset);
            foreach (var (path, bundle) in maps.BundleOfAsset)
            {
                State.ImportedPaths.Add(path);
                if (IsSafeBundleName(bundle))
                {
                    State.ImportedBundles[bundle] = Path.Combine(folder, bundle);
                }
            }
        }
        catch (ResourceException exception)
        {
            Log.Error($"Loader: the imported songs cannot be used: {exception.Message.ReplaceLineEndings(" ")}");
        }
    }

    /// <summary>Forgets the started manager and the bundle folder, so the next request starts afresh.</summary>
    internal static void Reset()
    {
        initChannel = false;
        State.StartFailure = null;
        State.ReportedMissing.Clear();
        prefixIndex = 0;
        stringBuilder.Clear();
        State.ImportedBundles.Clear();
        State.ImportedPaths.Clear();
        ResourceManager.Reset();
    }

    /// <summary>The start-up behaviour's switch: read loose content files instead of bundles.</summary>
    internal static bool IsEditorLoadAsset
    {
        get => State.EditorMode;
        set => State.EditorMode = value;
    }

    private static void SetBundleFolder()
    {
        stringBuilder.Clear()
            .Append(Path.Combine(Application.StreamingAssetsPath, BundleFolder, Platform))
            .Append(Path.DirectorySeparatorChar);
        prefixIndex = stringBuilder.Length;
    }

    private static bool IsSafeBundleName(string? name) =>
        !string.IsNullOrEmpty(name)
        && !Path.IsPathRooted(name)
        && !name.AsSpan().ContainsAny(s_notInBundleName)
        && !name.Contains("..", StringComparison.Ordinal);

    private static T? LoadFromSource<T>(ILoaderSource source, string path)
        where T : class
    {
        var asset = source.LoadAsset(path, typeof(T));
        switch (asset)
        {
            case null:
                Log.Error($"Loader: there is no {typeof(T).Name} at \"{path}\".");
                return null;
            case T typed:
                return typed;
            default:
                Log.Error($"Loader: the asset at \"{path}\" is a {asset.GetType().Name}, not a {typeof(T).Name}.");
                return null;
        }
    }

    // What the loader of one game has set up.
    private sealed class LoaderState
    {
        // The bundle folder's path followed by the last bundle name asked for; cut back to the folder
        // for each name, so that locating a bundle does not join strings.
        public StringBuilder BundlePath { get; } = new();

        public int PrefixIndex { get; set; }

        public bool Initialized { get; set; }

        public string? StartFailure { get; set; }

        public HashSet<string> ReportedMissing { get; } = new(StringComparer.Ordinal);

        public ILoaderSource? Source { get; set; }

        // The imported songs' bundles, by name, and the asset paths their manifest added.
        public Dictionary<string, string> ImportedBundles { get; } = new(StringComparer.Ordinal);

        public List<string> ImportedPaths { get; } = [];

        public IBundleOpener? BundleOpener { get; set; } = new EngineBundleOpener();

        public IManifestTableReader? ManifestTables { get; set; } = new EngineManifestTableReader();

        public ILoaderSource? EditorSource { get; set; }

        public bool EditorMode { get; set; }
    }
}
