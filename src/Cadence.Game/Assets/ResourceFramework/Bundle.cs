/*
 * Opens a bundle file before returning to the caller and serves its assets until it is closed.
 * BundleManager calls Load after loading the bundles this one needs, and UnLoad from its
 * end-of-frame step; asset requests work only between the two.
 */
namespace ResourceFramework;

/// <summary>A bundle opened synchronously: open and usable as soon as <see cref="Load"/> returns.</summary>
public sealed class Bundle : ABundle
{
    internal override void Load()
    {
        if (assetBundle != null)
        {
            throw new ResourceException("Bundle.Load() assetBundle not null , Url:" + url + ".");
        }

        var manager = BundleManager.instance;
        var file = manager.GetFileUrl(url);
        // A refused name gives a null path, which skips the opener and ends in the same exception
        // as a failed open.
        assetBundle = file is null ? null : manager.Open(file, manager.offset);
        if (assetBundle is null)
        {
            throw new ResourceException("Bundle.Load() assetBundle load fail, Url:" + url + ".");
        }

        isStreamedSceneAssetBundle = assetBundle.IsStreamedSceneAssetBundle;
        // Set last, so a failed open leaves it false; a BundleAsync depending on this bundle polls
        // this flag.
        done = true;
    }

    internal override void UnLoad()
    {
        // Passing true also unloads assets already taken from the bundle.
        assetBundle?.Unload(true);
        assetBundle = null;
        done = false;
        reference = 0;
        isStreamedSceneAssetBundle = false;
    }

    internal override IAssetLoadRequest LoadAssetAsync(string name, Type type)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ResourceException("Bundle.LoadAssetAsync() name is null.");
        }

        if (assetBundle == null)
        {
            throw new ResourceException("Bundle.LoadAssetAsync() Bundle is null.");
        }

        return assetBundle.LoadAssetAsync(name, type);
    }

    internal override object? LoadAsset(string name, Type type)
    {
        if (string.IsNullOrEmpty(name))
        {
            throw new ResourceException("Bundle.LoadAsset() name is null.");
        }

        if (assetBundle == null)
        {
            throw new ResourceException("Bundle.LoadAsset() Bundle is null.");
        }

        // An asset the bundle lacks comes back as null, whereas an unopened bundle throws above.
        return assetBundle.LoadAsset(name, type);
    }
}
