/*
 * Loads one asset path in a single call for ResourceManager.LoadInternal, which sets url, loads
 * the dependencies and adds the reference before it calls Load. Load looks up the bundle name in
 * the manager's table, opens the bundle and runs LoadAsset, so done is already true on return. The
 * manager's LateUpdate calls UnLoad on queued resources, and that gives the bundle back.
 */
namespace ResourceFramework;

/// <summary>A resource loaded synchronously: its bundle is opened and its asset read before <see cref="Load"/> returns.</summary>
public sealed class Resource : AResource
{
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
            throw new ResourceException("Resource.Load() bundleUrl is null.");
        }

        bundle = BundleManager.instance.Load(bundleUrl);
        LoadAsset();
    }

    internal override void LoadAsset()
    {
        if (bundle == null)
        {
            throw new ResourceException("Resource.LoadAsset() bundle is null.");
        }

        FreshAsyncAsset();
        // For a streamed scene bundle no asset is read, yet the resource still becomes done.
        if (!bundle.isStreamedSceneAssetBundle)
        {
            asset = bundle.LoadAsset(url, typeof(object));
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

        // The asset is released while its bundle is still held; clearing bundle afterwards makes a
        // second UnLoad throw.
        ReleaseAsset();
        BundleManager.instance.UnLoad(bundle);
        bundle = null;
        awaiter = null;
        finishedCallback = null;
    }

    internal override object? GetTypedAsset(Type type) => GetBundleAssetAs(type);

    /// <summary>A layout stays: it goes when its bundle is closed.</summary>
    private void ReleaseAsset()
    {
        if (storedAsset is { } loaded and not Cadence.Engine.Scenes.ILayout)
        {
            EngineAssets.Release(loaded);
            storedAsset = null;
        }
    }
}
