
namespace ResourceFramework;

/// <summary>
/// Hands out one shared, counted resource object per asset path, loading the asset's bundle and the
/// assets it needs, as the manifest tables say. Releasing is deferred: a resource whose count falls
/// to 0 is freed in the end-of-frame step unless it is asked for again first. Hosts that load in the
/// background or release call <see cref="Update"/> once per frame and <see cref="LateUpdate"/> after
/// all other per-frame work. Failures are thrown to the caller; nothing is logged here. Main thread only.
/// </summary>
public sealed class ResourceManager
{
    public const string MANIFEST_BUNDLE = "manifest.ab";
    public const string RESOURCE_ASSET_NAME = "Assets/Temp/Resource.bytes";
    public const string BUNDLE_ASSET_NAME = "Assets/Temp/Bundle.bytes";
    public const string DEPENDENCY_ASSET_NAME = "Assets/Temp/Dependency.bytes";

    private readonly Dictionary<string, string> m_BundleOfAsset = new(StringComparer.Ordinal);

    private ResourceManager()
    {
    }

    public static ResourceManager instance => Of(Cadence.Game.GameContext.Current);

    /// <summary>The manager of the game <paramref name="context"/> belongs to, made on first use.</summary>
    internal static ResourceManager Of(Cadence.Game.GameContext context) => context.Get(static () => new ResourceManager());

    /// <summary>Which bundle holds each asset path; the loader asks it whether an asset exists.</summary>
    public IReadOnlyDictionary<string, string> ResourceBunldeDic => m_BundleOfAsset;

    /// <summary>The assets each asset needs, in load order.</summary>
    internal Dictionary<string, IReadOnlyList<string>> ResourceDependencyDic { get; } = new(StringComparer.Ordinal);

    /// <summary>The live resource objects, one per path (those waiting to be freed included).</summary>
    internal Dictionary<string, AResource> m_ResourceDic { get; } = new(StringComparer.Ordinal);

    /// <summary>Background resources still loading, in creation order.</summary>
    internal List<AResourceAsync> m_AsyncList { get; } = [];

    /// <summary>Resources with no references left, oldest first, freed at the end of the frame.</summary>
    internal LinkedList<AResource> m_NeedUnloadList { get; } = new();

    /// <summary>Editor mode: assets come from the loose content folder, not from bundles.</summary>
    public bool m_Editor { get; private set; }

    /// <summary>Decodes the manifest tables; the loader installs the engine's codec, tests a fake.</summary>
    internal IManifestTableReader? tableReader { get; set; }

    /// <summary>Where editor resources read their assets.</summary>
    internal ILoaderSource? editorSource { get; set; }

    /// <summary>Throws both managers away with everything they hold, so the next user starts clean.</summary>
    internal static void Reset()
    {
        Cadence.Game.GameContext.Current.Set<ResourceManager>(null);
        BundleManager.Reset();
    }

    /// <summary>
    /// Reads the manifest tables from the bundle "manifest.ab" and starts the bundle manager with the
    /// platform's manifest bundle <paramref name="platform"/>. In editor mode nothing is read.
    /// </summary>
    /// <param name="getFileCallback">The file path of a bundle name; null for a name that must not be opened.</param>
    /// <param name="offset">Where the bundle data starts in each bundle file.</param>
    public void Initialize(string platform, Func<string, string?> getFileCallback, bool editor, ulong offset)
    {
        ArgumentNullException.ThrowIfNull(getFileCallback);
        m_Editor = editor;
        if (editor)
        {
            return;
        }

        BundleManager.instance.Initialize(platform, getFileCallback, offset);
        var file = getFileCallback(MANIFEST_BUNDLE);
        var manifest = (file is null ? null : BundleManager.instance.OpenManifest(file, offset))
            ?? throw new ResourceException("ResourceManager.Initialize() " + MANIFEST_BUNDLE + " load fail.");
        var maps = ReadMaps(manifest, "ResourceManager.Initialize()");
        m_BundleOfAsset.Clear();
        ResourceDependencyDic.Clear();
        foreach (var (path, bundle) in maps.BundleOfAsset)
        {
            m_BundleOfAsset.Add(path, bundle);
        }

        foreach (var (path, needs) in maps.DependenciesOfAsset)
        {
            ResourceDependencyDic.Add(path, needs);
        }
    }

    /// <summary>
    /// Adds the assets of a second manifest bundle (the player's imported songs) after the shipped
    /// ones: a path the shipped manifest already has, or a bundle name it already uses, is left out,
    /// so nothing the player adds can stand in for a shipped asset. Answers the bundle names added
    /// and the paths they hold.
    /// </summary>
    /// <exception cref="ResourceException">The manifest is missing or damaged; nothing was added.</exception>
    internal ManifestMaps MergeManifest(string file, ulong offset)
    {
        var manifest = BundleManager.instance.OpenManifest(file, offset)
            ?? throw new ResourceException("ResourceManager.MergeManifest() " + file + " load fail.");
        var maps = ReadMaps(manifest, "ResourceManager.MergeManifest()");
        var shippedBundles = m_BundleOfAsset.Values.ToHashSet(StringComparer.Ordinal);
        var added = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var (path, bundle) in maps.BundleOfAsset)
        {
            if (!shippedBundles.Contains(bundle) && m_BundleOfAsset.TryAdd(path, bundle))
            {
                added.Add(path, bundle);
            }
        }

        return new ManifestMaps(added, new Dictionary<string, IReadOnlyList<string>>());
    }

    /// <summary>Forgets where the assets <paramref name="paths"/> are; loaded ones stay loaded until let go.</summary>
    internal void ForgetAssets(IEnumerable<string> paths)
    {
        foreach (var path in paths)
        {
            m_BundleOfAsset.Remove(path);
        }
    }

    /// <summary>The resource for <paramref name="url"/>, with one more reference; synchronous kinds are loaded on return.</summary>
    public IResource Load(string url, bool async) => LoadInternal(url, async, false);

    /// <summary>Loads <paramref name="url"/> in the background (one more reference) and answers an awaiter that completes with it.</summary>
    public ResourceAwaiter LoadWithAwaiter(string url)
    {
        var resource = LoadInternal(url, true, false);
        if (resource.awaiter == null)
        {
            var awaiter = new ResourceAwaiter();
            resource.awaiter = awaiter;
            if (resource.done)
            {
                awaiter.SetResult(resource);
            }
        }

        return resource.awaiter;
    }

    /// <summary>
    /// Loads <paramref name="url"/> (one more reference) and hands the resource to <paramref name="callback"/>
    /// once it is loaded: before returning when it already is, otherwise after the callbacks already waiting.
    /// </summary>
    public void LoadWithCallback(string url, bool async, Action<IResource>? callback)
    {
        var resource = LoadInternal(url, async, false);
        if (!resource.done)
        {
            resource.finishedCallback += callback;
        }
        else
        {
            callback?.Invoke(resource);
        }
    }

    /// <summary>One reference less; at 0 the resource is queued and freed at the end of the frame.</summary>
    public void Unload(IResource? resource)
    {
        if (resource == null)
        {
            throw new ResourceException("ResourceManager.Unload() resource is null.");
        }

        var held = resource as AResource ?? throw new ResourceException("ResourceManager.Unload() resource is not one of the resource manager's, url:" + resource.url + ".");
        held.ReduceReference();
        if (held.reference == 0)
        {
            WillUnload(held);
        }
    }

    /// <summary>Releases one reference of the live resource for <paramref name="assetUrl"/>.</summary>
    public void Unload(string? assetUrl)
    {
        if (string.IsNullOrEmpty(assetUrl))
        {
            throw new ResourceException("ResourceManager.Unload() assetUrl is null.");
        }

        if (!m_ResourceDic.TryGetValue(assetUrl, out var resource))
        {
            throw new ResourceException("ResourceManager.Unload(),Unload [" + assetUrl + "] failed.");
        }

        Unload(resource);
    }

    /// <summary>Queues a resource to be freed at the end of the frame.</summary>
    public void WillUnload(AResource resource)
    {
        ArgumentNullException.ThrowIfNull(resource);
        if (resource.unloadNode.List == null)
        {
            m_NeedUnloadList.AddLast(resource.unloadNode);
        }
    }

    /// <summary>Per-frame step: polls the bundles and then the resources still loading, completing the awaiters of those that are done.</summary>
    public void Update()
    {
        BundleManager.instance.Update();
        for (var i = 0; i < m_AsyncList.Count;)
        {
            var resource = m_AsyncList[i];
            if (resource.Update())
            {
                m_AsyncList.RemoveAt(i);
                resource.awaiter?.SetResult(resource);
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>End-of-frame step: frees every queued resource and those it alone kept, then closes the bundles they released.</summary>
    public void LateUpdate()
    {
        while (m_NeedUnloadList.First is { } first)
        {
            var resource = first.Value;
            m_NeedUnloadList.RemoveFirst();
            if (m_ResourceDic.TryGetValue(resource.url, out var live) && live == resource)
            {
                m_ResourceDic.Remove(resource.url);
            }

            if (resource is AResourceAsync pending)
            {
                m_AsyncList.Remove(pending);
            }

            resource.UnLoad();
            if (resource.dependencies != null)
            {
                foreach (var dependency in resource.dependencies)
                {
                    Unload(dependency);
                }
            }
        }

        BundleManager.instance.LateUpdate();
    }

    /// <summary>The live resource for <paramref name="url"/>, without taking a reference.</summary>
    internal bool TryGetLive(string url, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out AResource? resource) =>
        m_ResourceDic.TryGetValue(url, out resource);

    /// <remarks><paramref name="dependency"/> is always false and changes nothing; it is kept for the callers that pass it.</remarks>
    internal AResource LoadInternal(string url, bool async, bool dependency)
    {
        _ = dependency;
        url ??= "";
        if (m_ResourceDic.TryGetValue(url, out var resource))
        {
            if (resource.reference == 0 && resource.unloadNode.List == m_NeedUnloadList)
            {
                m_NeedUnloadList.Remove(resource.unloadNode);
            }

            resource.AddReference();
            return resource;
        }

        if (m_Editor)
        {
            resource = new EditorResource();
        }
        else if (async)
        {
            var pending = new ResourceAsync();
            m_AsyncList.Add(pending);
            resource = pending;
        }
        else
        {
            resource = new Resource();
        }

        resource.url = url;
        m_ResourceDic.Add(url, resource);

        if (ResourceDependencyDic.TryGetValue(url, out var needs) && needs.Count > 0)
        {
            var dependencies = new AResource[needs.Count];
            resource.dependencies = dependencies;
            for (var i = 0; i < dependencies.Length; i++)
            {
                dependencies[i] = LoadInternal(needs[i], async, false);
            }
        }

        resource.AddReference();
        resource.Load();
        return resource;
    }

    // Reads the manifest's three tables and closes it, whatever happens.
    private ManifestMaps ReadMaps(IBundleFile manifest, string caller)
    {
        byte[] resources, bundles, dependencies;
        try
        {
            resources = ReadTable(manifest, RESOURCE_ASSET_NAME);
            bundles = ReadTable(manifest, BUNDLE_ASSET_NAME);
            dependencies = ReadTable(manifest, DEPENDENCY_ASSET_NAME);
        }
        finally
        {
            manifest.Unload(true);
        }

        var reader = tableReader ?? throw new ResourceException(caller + " no manifest table reader has been installed.");
        return reader.Read(resources, bundles, dependencies);
    }

    private static byte[] ReadTable(IBundleFile manifest, string name) =>
        manifest.LoadAsset(name, typeof(byte[])) as byte[]
        ?? throw new ResourceException("ResourceManager.Initialize() " + name + " is missing from " + MANIFEST_BUNDLE + ".");
}
