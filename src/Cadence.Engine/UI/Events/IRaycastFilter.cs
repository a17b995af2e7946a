using System.Numerics;

namespace Cadence.Engine.UI.Events;

/// <summary>
/// Lets a component refuse pointer hits at some points. A filter on a node applies to the graphics
/// of that node and of every node under it; a refused point passes through to whatever lies behind.
/// Only enabled components are asked.
/// </summary>
public interface IRaycastFilter
{
    /// <param name="screen">The pointer in window pixels (origin top left, y down).</param>
    /// <param name="world">The same point in the canvas's world space (layout units, y up).</param>
    bool IsRaycastLocationValid(Vector2 screen, Vector2 world);
}
