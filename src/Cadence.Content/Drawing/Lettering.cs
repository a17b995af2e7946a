using SkiaSharp;

namespace Cadence.Content.Drawing;

/// <summary>
/// Words as outlines. Pictures with writing in them (the logo, labels) turn the words into a path
/// once and then fill, stroke and shadow it like any other shape, so text gets the same outline,
/// gradient and glow treatment as the rest of the art.
/// </summary>
internal static class Lettering
{
    /// <summary>The outline of a line of text set in the typeface at the given size, baseline at y = 0.</summary>
    public static SKPath Words(SKTypeface typeface, string text, float size, float letterSpacing = 0f)
    {
        using var font = new SKFont(typeface, size) { Subpixel = true, Edging = SKFontEdging.Antialias };
        if (typeface.FontStyle.Weight < (int)SKFontStyleWeight.SemiBold)
        {
            // A family without a bold face still gets heavy letters.
            font.Embolden = true;
        }

        if (letterSpacing == 0f)
        {
            return font.GetTextPath(text, new SKPoint(0, 0));
        }

        var glyphs = font.GetGlyphs(text);
        var widths = font.GetGlyphWidths(glyphs);
        var positions = new SKPoint[glyphs.Length];
        var x = 0f;
        for (var i = 0; i < glyphs.Length; i++)
        {
            positions[i] = new SKPoint(x, 0);
            x += widths[i] + letterSpacing;
        }

        return font.GetTextPath(text, positions);
    }

    /// <summary>Scales and moves a path, keeping its proportions, so that it sits centred in the box.</summary>
    public static void FitInto(SKPath path, SKRect box)
    {
        var bounds = path.TightBounds;
        if (bounds.Width <= 0 || bounds.Height <= 0)
        {
            return;
        }

        var scale = Math.Min(box.Width / bounds.Width, box.Height / bounds.Height);
        var matrix = SKMatrix.CreateTranslation(-bounds.MidX, -bounds.MidY)
            .PostConcat(SKMatrix.CreateScale(scale, scale))
            .PostConcat(SKMatrix.CreateTranslation(box.MidX, box.MidY));
        path.Transform(matrix);
    }
}
