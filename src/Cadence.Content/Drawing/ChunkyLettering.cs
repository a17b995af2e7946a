using SkiaSharp;

namespace Cadence.Content.Drawing;

/// <summary>The colours of one chunky word: its face from top to bottom, the ink around it and the halo behind.</summary>
internal readonly record struct WordColors(SKColor Top, SKColor Bottom, SKColor Outline, SKColor Glow);

/// <summary>
/// The sticker lettering the level throws on screen (judgements, countdown, badges): a fat ink
/// outline, a solid drop under the letters, a gradient face with a glossy band and a halo. One
/// treatment for every word, so a "Perfect" and a "3" read as the same family as the logo.
/// </summary>
internal static class ChunkyLettering
{
    /// <summary>Draws <paramref name="letters"/> (already placed) with an outline of <paramref name="outline"/> pixels and a drop of <paramref name="drop"/>.</summary>
    public static void Draw(Painter painter, SKPath letters, WordColors colors, float outline, float drop, float glow = 14f)
    {
        var box = letters.TightBounds;
        if (glow > 0f)
        {
            painter.Glow(letters, colors.Glow, glow, spread: outline * 0.6f);
        }

        using var dropped = new SKPath(letters);
        dropped.Offset(0, drop);
        using var ring = Shapes.Stroked(letters, outline);
        using var dropRing = Shapes.Stroked(dropped, outline);
        painter.Shadow(dropRing, Palette.Shadow.Fade(0.4f), outline * 0.35f, dy: outline * 0.3f);
        painter.Fill(dropRing, colors.Outline);
        painter.Fill(ring, colors.Outline);
        painter.Fill(dropped, Palette.Mix(colors.Bottom, colors.Outline, 0.55f));

        painter.Fill(letters, Brush.Vertical(box, new ColorStop(0f, colors.Top), new ColorStop(1f, colors.Bottom)));
        painter.InnerShadow(letters, Palette.Mix(colors.Bottom, colors.Outline, 0.4f).Fade(0.6f), outline * 0.2f, dy: -outline * 0.25f);

        using (painter.Clip(letters))
        {
            // The shine of a glossy sticker: a shallow arc across the upper half of the letters.
            using var gloss = new SKPath();
            var edge = box.Top + (box.Height * 0.48f);
            gloss.MoveTo(box.Left - 10, box.Top - 10);
            gloss.LineTo(box.Right + 10, box.Top - 10);
            gloss.LineTo(box.Right + 10, edge - (box.Height * 0.06f));
            gloss.QuadTo(box.MidX, edge + (box.Height * 0.08f), box.Left - 10, edge - (box.Height * 0.06f));
            gloss.Close();
            painter.Fill(gloss, Brush.Vertical(gloss.Bounds, new ColorStop(0f, Palette.White.Fade(0.7f)), new ColorStop(1f, Palette.White.Fade(0.08f))));
        }

        painter.Stroke(letters, Palette.White.Fade(0.35f), 1.5f);
    }

    /// <summary>The word set in the bold face and fitted into <paramref name="box"/>.</summary>
    public static SKPath Fitted(SKTypeface face, string word, SKRect box, float letterSpacing = 2f)
    {
        var letters = Lettering.Words(face, word, 160f, letterSpacing);
        Lettering.FitInto(letters, box);
        return letters;
    }

    /// <summary>A four-point glint: a sparkle of light on a shiny thing.</summary>
    public static void Glint(Painter painter, SKPoint at, float size, SKColor glow)
    {
        using var glint = Shapes.Star(at, size, size * 0.2f, 4, 1.2f);
        painter.Glow(glint, glow, size * 0.35f);
        painter.Fill(glint, Palette.White);
    }
}
