using Cadence.Engine.Scenes;

namespace ResourceFramework;

/// <summary>What freeing an asset means for our engine's managed assets.</summary>
internal static class EngineAssets
{
    /// <summary>
    /// Lets go of an asset that is not a layout (layouts go with their bundle). Managed assets need
    /// nothing more than losing their holder; those that own something are disposed.
    /// </summary>
    public static void Release(object? asset)
    {
        if (asset is ILayout)
        {
            return;
        }

        (asset as IDisposable)?.Dispose();
    }
}
