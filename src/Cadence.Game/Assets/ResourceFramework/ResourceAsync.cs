/*
 * Loads one asset path over several frames. Load only starts opening the bundle;
 * ResourceManager.Update then polls Update until it answers true and drops the resource from the
 * pending list. Update passes three gates in order, dependencies, bundle and asset request, before
 * LoadAsset stores the result and sets done. Reading asset early finishes the load outside this
 * polling.
 */
using Cadence.Engine.Scenes;

namespace ResourceFramework;

/// <summary>
/// A resource loaded in the background: its bundle opens, then its asset loads, both polled by the
/// manager. Asking for its asset before then finishes the load on the spot.
/// </summary>
public sealed class ResourceAsync : AResourceAsync
{
    /// <summary>The engine's pending asset request; none until the bundle is open.</summary>
    internal IAssetLoadRequest? m_AssetBundleRequest { get; private set; }

    /// <summary>The asset; a load still in progress is finished first.</summary>
    public override object? asset
    {
        get
        {
            if (!done)
            {
                FreshAsyncAsset();
            }

            return base.asset;
        }
    }

    internal override void Load()
    {
        if (string.IsNullOrEmpty(url))
        {
            throw new ResourceException("Resource.Load() url is null.");
        }

        if (bundle != null)
        {
            throw new ResourceException("Resource.Load() bundle not null.");
        }

        if (!ResourceManager.instance.ResourceBunldeDic.TryGetValue(url, out var bundleUrl) || string.IsNullOrEmpty(bundleUrl))
        {
            throw new ResourceException("ResourceAsync.Load() bundleUrl is null.");
        }

        bundle = BundleManager.instance.LoadAsync(bundleUrl);
    }

    internal override bool Update()
    {
        // A load finished early through the asset getter is still on the manager's list; answering
        // true gets it removed and its awaiter completed.
        if (done)
        {
            return true;
        }

        if (dependencies != null)
        {
            foreach (var dependency in dependencies)
            {
                if (!dependency.done)
                {
                    return false;
                }
            }
        }

        if (bundle is not { done: true })
        {
            return false;
        }

        // Requested once, then polled; a request that is done immediately completes the load in
        // this same call.
        if (m_AssetBundleRequest == null)
        {
            LoadAssetAsync();
        }

        if (!m_AssetBundleRequest!.IsDone)
        {
            return false;
        }

        LoadAsset();
        return true;
    }

    internal override void LoadAssetAsync()
    {
        if (bundle == null)
        {
            throw new ResourceException("ResourceAsync.LoadAssetAsync() bundle is null.");
        }

        m_AssetBundleRequest = bundle.LoadAssetAsync(url, typeof(object));
    }

    internal override void LoadAsset()
    {
        if (bundle == null)
        {
            throw new ResourceException("ResourceAsync.LoadAsset() bundle is null.");
        }

        if (!bundle.isStreamedSceneAssetBundle)
        {
            // A request already started supplies the asset; when the load is finished before one
            // exists, the bundle is read synchronously instead.
            storedAsset = m_AssetBundleRequest != null ? m_AssetBundleRequest.Asset : bundle.LoadAsset(url, typeof(object));
        }

        done = true;
        CallFinishedCallback();
    }

    internal override void UnLoad()
    {
        if (bundle == null)
        {
            throw new ResourceException("Resource.UnLoad() bundle is null.");
        }

        // Checks storedAsset because the asset getter would finish a pending load merely to
        // release it. A layout is left for its bundle to take along.
        if (storedAsset is { } loaded and not ILayout)
        {
            EngineAssets.Release(loaded);
            storedAsset = null;
        }

        m_AssetBundleRequest = null;
        BundleManager.instance.UnLoad(bundle);
        bundle = null;
        awaiter = null;
        finishedCallback = null;
    }

    internal override object? GetTypedAsset(Type type) => GetBundleAssetAs(type);
}
