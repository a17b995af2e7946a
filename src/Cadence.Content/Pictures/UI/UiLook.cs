using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.UI;

/// <summary>
/// The two surfaces the UI kit is built from, so every control shares one look: raised candy
/// (buttons, handles) and sunken glass (tracks, fields, boxes).
/// </summary>
internal static class UiLook
{
    /// <summary>The colours of one raised surface: its face from top to bottom and the lip under it.</summary>
    public readonly record struct CandyColors(SKColor Top, SKColor Bottom, SKColor Lip);

    /// <summary>Candy pink: the colour of the main action on a screen.</summary>
    public static readonly CandyColors Pink = new(Palette.Mix(Palette.Pink, Palette.White, 0.3f), Palette.Mix(Palette.Pink, Palette.Plum, 0.2f), Palette.Mix(Palette.Pink, Palette.Ink, 0.45f));

    /// <summary>Cool cyan to blue: the colour of the second choice.</summary>
    public static readonly CandyColors Cyan = new(Palette.Mix(Palette.Cyan, Palette.White, 0.2f), Palette.Mix(Palette.Cyan, Palette.Sky, 0.75f), Palette.Mix(Palette.Sky, Palette.Ink, 0.45f));

    /// <summary>Sunny orange: small round buttons that should catch the eye.</summary>
    public static readonly CandyColors Orange = new(Palette.Mix(Palette.Gold, Palette.Orange, 0.4f), Palette.Mix(Palette.Orange, Palette.Coral, 0.6f), Palette.Mix(Palette.Coral, Palette.Plum, 0.6f));

    /// <summary>Royal violet: the quiet round buttons of the menus (settings).</summary>
    public static readonly CandyColors Violet = new(Palette.Mix(Palette.Plum, Palette.Lavender, 0.4f), Palette.Plum, Palette.Mix(Palette.Violet, Palette.Ink, 0.4f));

    /// <summary>Trophy gold: what leads to rewards and rankings.</summary>
    public static readonly CandyColors Gold = new(Palette.Mix(Palette.Gold, Palette.White, 0.35f), Palette.Mix(Palette.Gold, Palette.Orange, 0.55f), Palette.Mix(Palette.Orange, Palette.Wood, 0.6f));

    /// <summary>
    /// A raised face that stands on a darker lip <paramref name="lipDepth"/> pixels deep, over a
    /// soft shadow, with a glossy band on its upper part.
    /// </summary>
    public static void Candy(Painter painter, SKPath face, CandyColors colors, float lipDepth, float radius)
    {
        using var lip = new SKPath(face);
        lip.Offset(0, lipDepth);
        painter.Shadow(lip, Palette.Shadow.Fade(0.45f), 4f, dy: 3f);
        painter.Fill(lip, colors.Lip);

        var box = face.Bounds;
        painter.Fill(face, Brush.Vertical(box, new ColorStop(0f, colors.Top), new ColorStop(1f, colors.Bottom)));
        painter.InnerShadow(face, colors.Lip.Fade(0.5f), 3f, dy: -3f);

        var glossBox = new SKRect(box.Left + (radius * 0.35f), box.Top + 4f, box.Right - (radius * 0.35f), box.Top + Math.Min(radius, box.Height * 0.45f));
        using var gloss = Shapes.RoundRect(glossBox, radius * 0.6f);
        painter.Fill(gloss, Brush.Vertical(glossBox, new ColorStop(0f, Palette.White.Fade(0.6f)), new ColorStop(1f, Palette.White.Fade(0.04f))));
        painter.Stroke(face, Palette.White.Fade(0.3f), 2f);
    }

    /// <summary>A pressed-in, see-through dark surface with a faint light rim.</summary>
    public static void Glass(Painter painter, SKPath shape, float depth, float opacity = 0.7f, float rim = 0.35f)
    {
        painter.Fill(shape, Brush.Vertical(
            shape.Bounds,
            new ColorStop(0f, Palette.Night.Fade(opacity)),
            new ColorStop(1f, Palette.Indigo.Fade(opacity))));
        painter.InnerShadow(shape, Palette.Shadow.Fade(0.7f), depth * 0.6f, dy: depth * 0.5f);
        painter.Stroke(shape, Palette.Lavender.Fade(rim), 2f);
    }
}
