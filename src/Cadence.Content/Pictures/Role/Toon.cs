using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Role;

/// <summary>
/// The characters' shading: a soft gradient from a lit top to a deeper bottom, a shadow inside the
/// lower edge and a dark outline of the same hue, so every part of every figure is lit alike.
/// </summary>
internal static class Toon
{
    public const float Outline = 4f;

    public static void Fill(Painter painter, SKPath shape, SKColor color, float outline = Outline)
    {
        var box = shape.Bounds;
        painter.Fill(shape, Brush.Vertical(box, new ColorStop(0f, CharacterLook.Lit(color)), new ColorStop(0.55f, color), new ColorStop(1f, Palette.Mix(color, Palette.Ink, 0.15f))));
        painter.InnerShadow(shape, Palette.Mix(color, Palette.Ink, 0.45f).Fade(0.45f), 4f, dx: -2f, dy: -4f);
        painter.InnerShadow(shape, Palette.White.Fade(0.35f), 2f, dx: 1f, dy: 3f);
        if (outline > 0f)
        {
            painter.Stroke(shape, Ink(color), outline);
        }
    }

    /// <summary>The outline colour for a shape of this colour: its own hue, very dark.</summary>
    public static SKColor Ink(SKColor color) => Palette.Mix(Palette.Mix(color, Palette.Ink, 0.7f), Palette.Shadow, 0.2f);

    /// <summary>A round highlight, as on a glossy surface.</summary>
    public static void Shine(Painter painter, SKPoint at, float radiusX, float radiusY, float opacity = 0.55f)
    {
        using var shine = Shapes.Ellipse(at, radiusX, radiusY, -20f);
        painter.Fill(shine, Brush.Radial(at, Math.Max(radiusX, radiusY), new ColorStop(0f, Palette.White.Fade(opacity)), new ColorStop(1f, Palette.White.Fade(0f))));
    }

    /// <summary>A thick line drawn as an outlined, shaded tube.</summary>
    public static void Tube(Painter painter, SKPoint from, SKPoint to, float width, SKColor color)
    {
        using var line = new SKPath();
        line.MoveTo(from);
        line.LineTo(to);
        using var tube = Shapes.Stroked(line, width);
        Fill(painter, tube, color, Outline * 0.8f);
    }
}
