using System.Numerics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.UI;

/// <summary>
/// Fits a canvas laid out at <see cref="ReferenceResolution"/> to the window, matching the
/// reference width (0), the reference height (1) or a blend of the two.
/// </summary>
public sealed class CanvasScaler : Component
{
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>0 keeps the reference width, 1 keeps the reference height.</summary>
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

        // Blend in log space, so that widening and narrowing by the same factor balance out.
        var logWidth = MathF.Log2(windowSize.X / ReferenceResolution.X);
        var logHeight = MathF.Log2(windowSize.Y / ReferenceResolution.Y);
        return MathF.Pow(2f, logWidth + ((logHeight - logWidth) * MatchWidthOrHeight));
    }
}
