namespace ResourceFramework;

/// <summary>
/// Opens and closes bundle files: one shared, counted bundle object per bundle name, with the bundles
/// it needs (from the platform's manifest) opened first. A bundle whose count falls to 0 is closed in
/// the end-of-frame step unless it is asked for again before then. Main thread only.
/// </summary>
public sealed class BundleManager
{
    private Func<string, string?>? m_GetFileCallback;
    private IBundleFile? m_ManifestBundle;

    private BundleManager()
    {
    }

    public static BundleManager instance => Cadence.Game.GameContext.Current.Get(static () => new BundleManager());

    /// <summary>Byte offset of the bundle data in every bundle file but the platform manifest's.</summary>
    public ulong offset { get; private set; }

    /// <summary>Opens the files; the loader installs the engine's reader, tests a fake.</summary>
    internal IBundleOpener? opener { get; set; }

    internal IBundleManifest? m_AssetBundleManifest { get; private set; }

    internal Dictionary<string, ABundle> m_BundleDic { get; } = new(StringComparer.Ordinal);

    internal List<ABundleAsync> m_AsyncList { get; } = [];

    internal LinkedList<ABundle> m_NeedUnloadList { get; } = new();

    /// <summary>Throws the live manager away, open bundles and all, so the next user starts clean.</summary>
    internal static void Reset() => Cadence.Game.GameContext.Current.Set<BundleManager>(null);

    /// <summary>
    /// Stores where bundle files are and where their data starts, and opens the platform's manifest
    /// bundle (<paramref name="platform"/>, which has no leading bytes) for the bundles' dependencies.
    /// </summary>
    public void Initialize(string platform, Func<string, string?> getFileCallback, ulong offset)
    {
        ArgumentNullException.ThrowIfNull(getFileCallback);
        m_GetFileCallback = getFileCallback;
        this.offset = offset;

        // A second start-up replaces the manifest; the old one would otherwise stay open for good.
        m_ManifestBundle?.Unload(true);
        m_ManifestBundle = null;
        m_AssetBundleManifest = null;

        var file = GetFileUrl(platform);
        var bundle = file is null ? null : OpenManifest(file, 0);
        var names = bundle?.GetAllAssetNames();
        if (bundle is null || names is not { Length: > 0 })
        {
            bundle?.Unload(true);
            throw new ResourceException("BundleManager.Initialize() AssetBundleManifest load fail.");
        }

        m_ManifestBundle = bundle;
        m_AssetBundleManifest = bundle.LoadAsset(names[0], typeof(object)) as IBundleManifest;
    }

    /// <summary>The file path of a bundle, or none when the name is refused.</summary>
    public string? GetFileUrl(string url)
    {
        if (m_GetFileCallback == null)
        {
            throw new ResourceException("BundleManager.GetFileUrl() m_GetFileCallback is null.");
        }

        return m_GetFileCallback(url);
    }

    /// <summary>The bundle <paramref name="url"/>, opened synchronously, with one more reference.</summary>
    public ABundle Load(string url) => LoadInternal(url, false);

    /// <summary>The bundle <paramref name="url"/>, opened in the background, with one more reference.</summary>
    public ABundle LoadAsync(string url) => LoadInternal(url, true);

    /// <summary>One reference less; at 0 the bundle is queued for closing at the end of the frame.</summary>
    public void UnLoad(ABundle? bundle)
    {
        if (bundle == null)
        {
            throw new ResourceException("BundleManager.UnLoad() bundle is null.");
        }

        bundle.ReduceReference();
        if (bundle.reference == 0)
        {
            WillUnload(bundle);
        }
    }

    /// <summary>Queues a bundle for closing at the end of the frame.</summary>
    public void WillUnload(ABundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        if (bundle.unloadNode.List == null)
        {
            m_NeedUnloadList.AddLast(bundle.unloadNode);
        }
    }

    /// <summary>Per-frame step: polls the bundles still opening, dropping those that are open.</summary>
    public void Update()
    {
        for (var i = 0; i < m_AsyncList.Count;)
        {
            if (m_AsyncList[i].Update())
            {
                m_AsyncList.RemoveAt(i);
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>End-of-frame step: closes every queued bundle, and the bundles they alone kept open.</summary>
    public void LateUpdate()
    {
        while (m_NeedUnloadList.First is { } first)
        {
            var bundle = first.Value;
            m_NeedUnloadList.RemoveFirst();
            if (m_BundleDic.TryGetValue(bundle.url, out var live) && live == bundle)
            {
                m_BundleDic.Remove(bundle.url);
            }

            if (!bundle.done && bundle is BundleAsync pending)
            {
                m_AsyncList.Remove(pending);
            }

            bundle.UnLoad();
            if (bundle.dependencies != null)
            {
                foreach (var dependency in bundle.dependencies)
                {
                    UnLoad(dependency);
                }
            }
        }
    }

    internal IBundleFile? Open(string file, ulong at) => Opener.Open(file, at, ResourceAssetResolver.Instance);

    /// <summary>Opens a manifest bundle: bounded in size, and failing with the reason where the opener knows it.</summary>
    internal IBundleFile? OpenManifest(string file, ulong at) => Opener.OpenManifest(file, at, ResourceAssetResolver.Instance);

    internal IBundleOpenRequest OpenAsync(string file, ulong at) => Opener.OpenAsync(file, at, ResourceAssetResolver.Instance);

    private IBundleOpener Opener => opener ?? throw new ResourceException("BundleManager: no bundle opener has been installed.");

    private ABundle LoadInternal(string url, bool async)
    {
        ArgumentException.ThrowIfNullOrEmpty(url);
        if (m_BundleDic.TryGetValue(url, out var bundle))
        {
            if (bundle.reference == 0 && bundle.unloadNode.List == m_NeedUnloadList)
            {
                m_NeedUnloadList.Remove(bundle.unloadNode);
            }

            bundle.AddReference();
            return bundle;
        }

        if (async)
        {
            var pending = new BundleAsync();
            m_AsyncList.Add(pending);
            bundle = pending;
        }
        else
        {
            bundle = new Bundle();
        }

        bundle.url = url;
        m_BundleDic.Add(url, bundle);

        var names = m_AssetBundleManifest?.GetDirectDependencies(url);
        if (names is { Length: > 0 })
        {
            var dependencies = new ABundle[names.Length];
            bundle.dependencies = dependencies;
            for (var i = 0; i < names.Length; i++)
            {
                dependencies[i] = LoadInternal(names[i], async);
            }
        }

        bundle.AddReference();
        bundle.Load();
        return bundle;
    }
}
