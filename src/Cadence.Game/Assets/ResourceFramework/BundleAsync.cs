using System.Globalization;

namespace ResourceFramework;

/// <summary>
/// A bundle opened in the background. It becomes usable in the first poll in which its open and
/// every bundle it needs are done; asking it for an asset earlier waits for its own open.
/// </summary>
public sealed class BundleAsync : ABundleAsync
{
    /// <summary>The engine's open request; none before <see cref="Load"/> and after closing.</summary>
    internal IBundleOpenRequest? m_AssetBundleCreateRequest { get; private set; }

    internal override void Load()
    {
        if (m_AssetBundleCreateRequest != null)
        {
            throw new ResourceException(string.Format(CultureInfo.InvariantCulture, "{0}.{1}() {2} not null, {3}.", nameof(BundleAsync), nameof(Load), nameof(m_AssetBundleCreateRequest), GetType().FullName));
        }

        var manager = BundleManager.instance;
        var file = manager.GetFileUrl(url);
        m_AssetBundleCreateRequest = file is null ? MissingBundleRequest.Instance : manager.OpenAsync(file, manager.offset);
    }

    internal override bool Update()
    {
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

        if (m_AssetBundleCreateRequest is not { } request)
        {
            // Closed before it opened: nothing left to wait for.
            return true;
        }

        if (!request.IsDone)
        {
            return false;
        }

        // Done even when the open failed, so that the manager stops polling a file that is not there.
        done = true;
        assetBundle = request.AssetBundle ?? throw OpenFailed(nameof(Update));
        isStreamedSceneAssetBundle = assetBundle.IsStreamedSceneAssetBundle;
        if (reference == 0)
        {
            UnLoad();
        }

        return true;
    }

    internal override void UnLoad()
    {
        if (assetBundle != null)
        {
            assetBundle.Unload(true);
        }
        else
        {
            m_AssetBundleCreateRequest?.AssetBundle?.Unload(true);
        }

        m_AssetBundleCreateRequest = null;
        done = false;
        reference = 0;
        assetBundle = null;
        isStreamedSceneAssetBundle = false;
    }

    internal override IAssetLoadRequest LoadAssetAsync(string name, Type type)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ResourceException("BundleAsync.LoadAssetAsync() name is null.");
        }

        return TakeBundle(nameof(LoadAssetAsync)).LoadAssetAsync(name, type);
    }

    internal override object? LoadAsset(string name, Type type)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ResourceException("BundleAsync.LoadAsset() name is null.");
        }

        return TakeBundle(nameof(LoadAsset)).LoadAsset(name, type);
    }

    /// <summary>The open bundle, waiting for the open when it has not been taken from the request yet.</summary>
    private IBundleFile TakeBundle(string caller)
    {
        if (m_AssetBundleCreateRequest is not { } request)
        {
            throw new ResourceException("BundleAsync." + caller + "() m_AssetBundleCreateRequest is null.");
        }

        assetBundle ??= request.AssetBundle;
        return assetBundle ?? throw OpenFailed(caller);
    }

    private ResourceException OpenFailed(string caller) => new("BundleAsync." + caller + "() assetBundle load fail, Url:" + url + ".");
}
