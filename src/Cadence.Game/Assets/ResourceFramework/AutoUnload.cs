using Cadence.Engine.Layouts;
using Cadence.Engine.Scenes;

namespace ResourceFramework;

/// <summary>
/// Put on a node made from a resource: when the node is destroyed, the resource is released once.
/// The release stands for the reference its owner took when it loaded the resource.
/// </summary>
public sealed class AutoUnload : Component
{
    /// <summary>The resource to release; kept out of copies of the node, which must not release it a second time.</summary>
    [NotSerialized]
    public IResource? resource;

    protected override void OnDestroy()
    {
        if (resource is not { } held)
        {
            return;
        }

        resource = null;
        ResourceManager.instance.Unload(held);
    }
}
