using System.Numerics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.UI;

/// <summary>How a <see cref="CanvasScaler"/> turns the window into layout units.</summary>
public enum CanvasScaleMode
{
    /// <summary>
    /// Keeps the reference width, the reference height or a blend of the two; the canvas grows or
    /// shrinks along the other side to fill the window.
    /// </summary>
    MatchWidthOrHeight,

    /// <summary>
    /// Matches whichever side the window's aspect makes the tighter one, so the whole reference canvas
    /// shows at any window shape; the canvas stays the reference size and the rest of the window is a
    /// letterbox in the scene's background colour.
    /// </summary>
    FitReference,
}

/// <summary>
/// Fits a canvas laid out at <see cref="ReferenceResolution"/> to the window.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    public CanvasScaleMode Mode { get; set; }

    /// <summary>0 keeps the reference width, 1 keeps the reference height; read only when matching.</summary>
    public float MatchWidthOrHeight
    {
        get;
        set => field = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Layout units to window pixels for a window of the given size.</summary>
    public float ScaleFor(Vector2 windowSize)
    {
        if (windowSize.X <= 0 || windowSize.Y <= 0)
        {
            return 1f;
        }

        var widthScale = windowSize.X / ReferenceResolution.X;
        var heightScale = windowSize.Y / ReferenceResolution.Y;
        if (Mode == CanvasScaleMode.FitReference)
        {
            return MathF.Min(widthScale, heightScale);
        }

        // Blend in log space, so that widening and narrowing by the same factor balance out.
        var logWidth = MathF.Log2(widthScale);
        var logHeight = MathF.Log2(heightScale);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * MatchWidthOrHeight));
    }

    /// <summary>The canvas's size in layout units for a window of the given size.</summary>
    public Vector2 CanvasSizeFor(Vector2 windowSize) =>
        Mode == CanvasScaleMode.FitReference && windowSize.X > 0 && windowSize.Y > 0
            ? ReferenceResolution
            : windowSize / ScaleFor(windowSize);
}
