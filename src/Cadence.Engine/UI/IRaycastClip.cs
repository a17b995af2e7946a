using System.Numerics;

namespace Cadence.Engine.UI;

/// <summary>
/// A clipping area for pointer hits: nothing on this node or under it can be hit outside it, just as
/// nothing there is drawn outside it. Rectangle masks implement it; only enabled components count.
/// </summary>
public interface IRaycastClip
{
    /// <summary>Whether a world point (layout units, y up) lies inside the clipping area.</summary>
    bool Contains(Vector2 world);
}
