using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.UI;

/// <summary>
/// The root of a UI tree drawn over the window. Its rectangle is the size its <see cref="CanvasScaler"/>
/// gives it (the whole window in layout units without one), centred on the world origin and on the
/// window, so that layout units map to pixels by one factor. Where that rectangle leaves part of the
/// window uncovered (a letterbox), nothing of the canvas draws or is hit there.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>Canvases with a higher order draw over (and are hit before) lower ones.</summary>
    public int SortOrder { get; set; }

    /// <summary>Layout units to window pixels, as of the last fit.</summary>
    public float ScaleFactor { get; private set; } = 1f;

    /// <summary>The part of the window the canvas covers, in window pixels (origin top left, y down), as of the last fit.</summary>
    public RectF ScreenRect { get; private set; }

    /// <summary>Whether the canvas leaves part of the window uncovered, as of the last fit.</summary>
    public bool IsLetterboxed { get; private set; }

    /// <summary>Fits the canvas to a window of the given size.</summary>
    public void Fit(Vector2 screenSize)
    {
        var scaler = Node.GetComponent<CanvasScaler>();
        ScaleFactor = scaler?.ScaleFor(screenSize) ?? 1f;
        var rect = Node.Rect ?? Node.AddComponent<RectTransform>();
        var size = scaler?.CanvasSizeFor(screenSize) ?? screenSize;
        var covered = size * ScaleFactor;
        ScreenRect = new RectF((screenSize.X - covered.X) / 2f, (screenSize.Y - covered.Y) / 2f, covered.X, covered.Y);

        // Half a pixel of rounding is not a bar anyone could see or click.
        IsLetterboxed = screenSize.X - covered.X > 0.5f || screenSize.Y - covered.Y > 0.5f;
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

    /// <summary>Whether a window pixel falls on the canvas rather than on its letterbox.</summary>
    public bool Covers(Vector2 screen) => !IsLetterboxed || ScreenRect.Contains(screen);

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
