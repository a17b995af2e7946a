using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Loading;

/// <summary>
/// The word "Cadence" as the game's logo: heavy letters filled with a sunset gradient, a thick
/// ink outline, a solid drop that makes them stand up off the screen, a glossy band across their
/// tops and a warm glow behind.
/// </summary>
internal sealed class TitleLogo() : Picture(AssetFolders.Loading + "title.png", 1000, 300)
{
    public const string Word = "Cadence";

    public override void Draw(Painter painter, ArtContext context)
    {
        using var letters = Lettering.Words(context.BoldFace, Word, 200f, letterSpacing: 4f);
        Lettering.FitInto(letters, new SKRect(70, 58, painter.Width - 70, painter.Height - 78));
        var box = letters.TightBounds;

        painter.Glow(letters, Palette.Pink.Fade(0.55f), 22f, spread: 10f);

        // The solid drop under the letters, then the outline that wraps letters and drop together.
        using var drop = new SKPath(letters);
        drop.Offset(0, 14);
        using var outline = Shapes.Stroked(letters, 22f);
        using var dropOutline = Shapes.Stroked(drop, 22f);
        painter.Shadow(dropOutline, Palette.Shadow.Fade(0.5f), 8f, dy: 8f);
        painter.Fill(dropOutline, Palette.Ink);
        painter.Fill(outline, Palette.Ink);
        painter.Fill(drop, Brush.Vertical(
            drop.TightBounds,
            new ColorStop(0f, Palette.Plum),
            new ColorStop(1f, Palette.Mix(Palette.Plum, Palette.Ink, 0.5f))));

        painter.Fill(letters, Brush.Vertical(
            box,
            new ColorStop(0f, Palette.Gold),
            new ColorStop(0.45f, Palette.Orange),
            new ColorStop(1f, Palette.Pink)));
        painter.InnerShadow(letters, Palette.Mix(Palette.Pink, Palette.Plum, 0.5f).Fade(0.7f), 5f, dy: -6f);

        using (painter.Clip(letters))
        {
            // A wide, shallow arc across the tops of the letters: the shine of a glossy sticker.
            using var gloss = new SKPath();
            var edge = box.Top + (box.Height * 0.46f);
            gloss.MoveTo(box.Left - 10, box.Top - 10);
            gloss.LineTo(box.Right + 10, box.Top - 10);
            gloss.LineTo(box.Right + 10, edge - (box.Height * 0.08f));
            gloss.QuadTo(box.MidX, edge + (box.Height * 0.08f), box.Left - 10, edge - (box.Height * 0.08f));
            gloss.Close();
            painter.Fill(gloss, Brush.Vertical(
                gloss.Bounds,
                new ColorStop(0f, Palette.White.Fade(0.8f)),
                new ColorStop(1f, Palette.White.Fade(0.1f))));
        }

        painter.Stroke(letters, Palette.Cream.Fade(0.35f), 2f);
        Glints(painter, box);
    }

    private static void Glints(Painter painter, SKRect box)
    {
        (float X, float Y, float Size)[] glints = [(box.Left + 18, box.Top + 10, 26), (box.Right - 40, box.Top + 4, 20), (box.Right + 6, box.Bottom - 30, 14)];
        foreach (var (x, y, size) in glints)
        {
            using var glint = Shapes.Star(new SKPoint(x, y), size, size * 0.2f, 4, 1.5f);
            painter.Glow(glint, Palette.Cyan.Fade(0.7f), 8f);
            painter.Fill(glint, Palette.White);
        }
    }
}
