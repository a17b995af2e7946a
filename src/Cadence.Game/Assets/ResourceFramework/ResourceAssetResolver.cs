using Cadence.Engine.Diagnostics;
using Cadence.Engine.Layouts;

namespace ResourceFramework;

/// <summary>
/// How layouts read from bundles load the sprites, controllers and layouts they name: through the
/// resource manager, so each comes from its own bundle and is shared with every other holder.
/// </summary>
internal sealed class ResourceAssetResolver : IAssetResolver
{
    public static readonly ResourceAssetResolver Instance = new();

    private ResourceAssetResolver()
    {
    }

    public object? Resolve(string path, Type expectedType)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(expectedType);
        var manager = ResourceManager.instance;

        // An asset a layout names is normally among the layout's dependencies in the manifest, so it
        // is live already and the layout's own reference keeps it; taking another one here for every
        // copy made would keep it loaded for good.
        if (!manager.TryGetLive(path, out var resource))
        {
            if (!manager.m_Editor && !manager.ResourceBunldeDic.ContainsKey(path))
            {
                Log.Error($"A layout names the asset \"{path}\", which no bundle of the manifest holds.");
                return null;
            }

            // Not listed as a dependency: it keeps the one reference taken here.
            resource = manager.LoadInternal(path, false, false);
        }

        var asset = resource.GetTypedAsset(expectedType);
        if (asset is null)
        {
            Log.Error($"A layout names the asset \"{path}\" as a {expectedType.Name}, but its bundle does not hold one there.");
        }

        return asset;
    }
}
