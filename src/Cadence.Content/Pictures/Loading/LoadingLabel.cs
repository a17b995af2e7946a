/*
 * Turns the word into a path, fits it to the canvas and paints it from back to front: glow,
 * shadow, then the gradient fill.
 */
using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Loading;

/// <summary>The word "Loading…" in soft cream letters with a pink halo, for the bottom of the overlay.</summary>
internal sealed class LoadingLabel() : Picture(AssetFolders.Loading + "label.png", 420, 100)
{
    public const string Word = "Loading\u2026";

    public override void Draw(Painter painter, ArtContext context)
    {
        using var letters = Lettering.Words(context.BoldFace, Word, 60f, letterSpacing: 3f);
        // Reshapes the path in place, so the size of 60 above is only a starting point. The
        // margins of 28 and 24 leave room for the halo, and the gradient's bounds must be read
        // after this.
        Lettering.FitInto(letters, new SKRect(28, 24, painter.Width - 28, painter.Height - 24));
        painter.Glow(letters, Palette.Pink.Fade(0.6f), 10f, spread: 4f);
        painter.Shadow(letters, Palette.Ink.Fade(0.6f), 3f, dy: 3f);
        painter.Fill(letters, Brush.Vertical(
            letters.TightBounds,
            new ColorStop(0f, Palette.White),
            new ColorStop(1f, Palette.Mix(Palette.Cream, Palette.Lavender, 0.45f))));
    }
}
