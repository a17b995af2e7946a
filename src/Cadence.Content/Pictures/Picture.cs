using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures;

/// <summary>
/// One picture of the game: where it goes in the output, its size in layout pixels, how it
/// slices, and how it is drawn. Subclasses draw in layout pixels; the renderer takes care of
/// denser builds.
/// </summary>
internal abstract class Picture
{
    protected Picture(string assetPath, int width, int height, SpriteBorder border = default)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetPath);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (!border.FitsInside(width, height))
        {
            throw new ArgumentOutOfRangeException(nameof(border), $"{assetPath}: border {border} does not fit a {width}×{height} picture.");
        }

        AssetPath = assetPath;
        Width = width;
        Height = height;
        Border = border;
    }

    /// <summary>The path under the output root, with forward slashes, e.g. "Assets/DadevArov/Sprites/UI/white.png".</summary>
    public string AssetPath { get; }

    public int Width { get; }

    public int Height { get; }

    public SpriteBorder Border { get; }

    /// <summary>The point the sprite turns and sits on, as a fraction of its size (origin bottom left).</summary>
    public virtual SKPoint Pivot => new(0.5f, 0.5f);

    public abstract void Draw(Painter painter, ArtContext context);

    public override string ToString() => AssetPath;
}
