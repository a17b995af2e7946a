using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;

namespace ResourceFramework;

/// <summary>
/// A resource in editor mode: no bundle, the asset read from the loose content folder. It is ready
/// as soon as it is made. Layouts and pictures (as textures) are read at once; anything else is
/// read by the type it is first asked for, and a picture asked for as a sprite is read as one.
/// </summary>
public sealed class EditorResource : AResource
{
    internal override void Load()
    {
        if (string.IsNullOrEmpty(url))
        {
            throw new ResourceException("EditorResource.Load() url is null.");
        }

        LoadAsset();
    }

    internal override void LoadAsset()
    {
        var source = ResourceManager.instance.editorSource;
        if (source != null)
        {
            if (url.EndsWith(".prefab", StringComparison.OrdinalIgnoreCase))
            {
                asset = source.LoadLayout(url);
            }
            else if (IsPicture(url))
            {
                asset = source.LoadAsset(url, typeof(Texture));
            }
        }

        done = true;
        CallFinishedCallback();
    }

    internal override void UnLoad()
    {
        if (asset is { } loaded and not ILayout)
        {
            EngineAssets.Release(loaded);
        }

        asset = null;
        awaiter = null;
        finishedCallback = null;
    }

    internal override object? GetTypedAsset(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        var current = asset;
        if (type.IsInstanceOfType(current))
        {
            return current;
        }

        var source = ResourceManager.instance.editorSource;
        var rereadable = current is null || (type == typeof(Sprite) && current is Texture);
        if (source == null || type == typeof(object) || !rereadable)
        {
            return null;
        }

        var loaded = typeof(ILayout).IsAssignableFrom(type) ? source.LoadLayout(url) : source.LoadAsset(url, type);
        if (!type.IsInstanceOfType(loaded))
        {
            return null;
        }

        asset = loaded;
        return loaded;
    }

    private static bool IsPicture(string path) =>
        path.EndsWith(".png", StringComparison.OrdinalIgnoreCase)
        || path.EndsWith(".jpg", StringComparison.OrdinalIgnoreCase)
        || path.EndsWith(".jpeg", StringComparison.OrdinalIgnoreCase);
}
