using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.UI;

/// <summary>
/// Hides whatever its node's subtree draws outside the node's rectangle: the viewport of a scroll
/// list. The clip is the rectangle's axis-aligned bounds on screen, so a turned mask clips to the box
/// around it; nested masks clip to their overlap.
/// </summary>
public sealed class RectMask : Component, IRaycastClip
{
    /// <summary>Pointer hits under the mask count only inside its rectangle, as drawing does.</summary>
    public bool Contains(Vector2 world) => (Node.Rect ?? Node.AddComponent<RectTransform>()).ContainsWorldPoint(world);

    /// <summary>The node's rectangle on screen, in window pixels, for a canvas of the given scale.</summary>
    public RectF ScreenRect(float scale, Vector2 screenSize)
    {
        var rect = Node.Rect ?? Node.AddComponent<RectTransform>();
        return UiClipping.WorldToScreen(rect.WorldBounds(), scale, screenSize);
    }

    protected override void Awake()
    {
        if (Node.Rect is null)
        {
            Node.AddComponent<RectTransform>();
        }
    }
}
