using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.UI;

/// <summary>
/// Turns world rectangles into window-pixel rectangles and finds the clip a node is drawn under, so
/// that pointer hits can be refused where the renderer hides a node behind a scroll viewport.
/// </summary>
public static class UiClipping
{
    /// <summary>
    /// A world rectangle (layout units, y up, canvas centred on the origin) as a window-pixel
    /// rectangle (origin top left, y down; X and Y are its top left corner).
    /// </summary>
    public static RectF WorldToScreen(RectF world, float scale, Vector2 screenSize) => new(
        (screenSize.X / 2f) + (world.X * scale),
        (screenSize.Y / 2f) - (world.YMax * scale),
        world.Width * scale,
        world.Height * scale);

    /// <summary>The whole window as a pixel rectangle.</summary>
    public static RectF Screen(Vector2 screenSize) => new(0, 0, screenSize.X, screenSize.Y);

    /// <summary>Whether a rectangle has no area left to draw into.</summary>
    public static bool IsEmpty(RectF rect) => rect.Width <= 0 || rect.Height <= 0;

    /// <summary>
    /// The window-pixel clip that the node is drawn under: the intersection of the screen with every
    /// active rect mask on the node and its ancestors, and with its root canvas when that is
    /// letterboxed. Returns false (and the whole screen) when nothing clips it.
    /// </summary>
    public static bool TryGetScreenClip(Node node, Vector2 screenSize, out RectF clip)
    {
        ArgumentNullException.ThrowIfNull(node);
        var root = RootCanvas(node);
        var scale = root?.ScaleFactor ?? 1f;
        clip = Screen(screenSize);
        var masked = false;
        if (root is { IsLetterboxed: true })
        {
            clip = clip.Intersect(root.ScreenRect);
            masked = true;
        }

        for (var current = node; current is not null; current = current.Parent)
        {
            var mask = current.GetComponent<RectMask>();
            if (mask is { IsActiveAndEnabled: true })
            {
                clip = clip.Intersect(mask.ScreenRect(scale, screenSize));
                masked = true;
            }
        }

        return masked;
    }

    private static Canvas? RootCanvas(Node node)
    {
        Canvas? root = null;
        for (var current = node; current is not null; current = current.Parent)
        {
            root = current.GetComponent<Canvas>() ?? root;
        }

        return root;
    }
}
