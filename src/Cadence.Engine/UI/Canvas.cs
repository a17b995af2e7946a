using System.Numerics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the window. Its rectangle is the window seen in layout units
/// (the window's pixels divided by the scale of its <see cref="CanvasScaler"/>), centred on the world
/// origin, so that layout units map to pixels by one factor.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases with a higher order draw over (and are hit before) lower ones.</summary>
    public int SortOrder { get; set; }

    /// <summary>Layout units to window pixels, as of the last fit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>Fits the canvas to a window of the given size.</summary>
    public void Fit(Vector2 screenSize)
    {
        var scaler = Node.GetComponent<CanvasScaler>();
        ScaleFactor = scaler?.ScaleFor(screenSize) ?? 1f;
        var rect = Node.Rect ?? Node.AddComponent<RectTransform>();
        var size = screenSize / ScaleFactor;
        if (rect.SizeDelta != size || rect.AnchorMin != rect.AnchorMax)
        {
            rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 0.5f);
            rect.SizeDelta = size;
        }

        if (Node.LocalPosition != Vector3.Zero && Node.Parent is null)
        {
            Node.LocalPosition = Vector3.Zero;
        }
    }

    /// <summary>A window pixel (origin top left, y down) as a world point in layout units.</summary>
    public Vector2 ScreenToWorld(Vector2 screen, Vector2 screenSize) =>
        new((screen.X - (screenSize.X / 2f)) / ScaleFactor, ((screenSize.Y / 2f) - screen.Y) / ScaleFactor);

    /// <summary>A world point in layout units as a window pixel.</summary>
    public Vector2 WorldToScreen(Vector2 world, Vector2 screenSize) =>
        new((screenSize.X / 2f) + (world.X * ScaleFactor), (screenSize.Y / 2f) - (world.Y * ScaleFactor));

    protected override void Awake()
    {
        if (Node.Rect is null)
        {
            Node.AddComponent<RectTransform>();
        }
    }
}
