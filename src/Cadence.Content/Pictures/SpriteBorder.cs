namespace Cadence.Content.Pictures;

/// <summary>
/// A nine-slice border in pixels, in the engine's order: left, bottom, right, top. The strips it
/// marks keep their size when a sprite is stretched; the middle stretches.
/// </summary>
public readonly record struct SpriteBorder(int Left, int Bottom, int Right, int Top)
{
    /// <summary>A sprite that stretches as a whole.</summary>
    public static SpriteBorder None => default;

    public static SpriteBorder All(int width) => new(width, width, width, width);

    /// <summary>Whether any side is sliced.</summary>
    public bool IsSliced => Left > 0 || Bottom > 0 || Right > 0 || Top > 0;

    /// <summary>Whether the border lies inside a picture of that size, with no side negative.</summary>
    public bool FitsInside(int width, int height) =>
        Left >= 0 && Bottom >= 0 && Right >= 0 && Top >= 0 && Left + Right <= width && Bottom + Top <= height;

    /// <summary>The border of the same picture drawn at a pixel density, kept inside its pixel size.</summary>
    public SpriteBorder Scaled(float scale, int pixelWidth, int pixelHeight)
    {
        // Rounding each side on its own can overshoot the rounded size by a pixel; the right and
        // top sides give that pixel back.
        var left = Math.Min(Round(Left, scale), pixelWidth);
        var bottom = Math.Min(Round(Bottom, scale), pixelHeight);
        var right = Math.Min(Round(Right, scale), pixelWidth - left);
        var top = Math.Min(Round(Top, scale), pixelHeight - bottom);
        return new SpriteBorder(left, bottom, right, top);
    }

    public override string ToString() => $"[{Left}, {Bottom}, {Right}, {Top}]";

    private static int Round(int value, float scale) => (int)MathF.Round(value * scale, MidpointRounding.AwayFromZero);
}
