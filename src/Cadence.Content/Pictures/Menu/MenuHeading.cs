using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Menu;

/// <summary>
/// The ribbons that crown the menus' lists (Menu/title_songs.png, title_roles.png): a chunky band
/// with folded tails in the logo's ink outline, warm for the songs and cool for the heroes. The
/// heading's words are a text on the band, so they can be translated; the band leaves them a calm,
/// even middle to sit on.
/// </summary>
internal sealed class MenuHeading : Picture
{
    private readonly RibbonColors _colors;

    private MenuHeading(string name, RibbonColors colors)
        : base(AssetFolders.Menu + name, 640, 170) => _colors = colors;

    /// <summary>Where the words go on the band, in the picture's pixels (origin top left).</summary>
    private static SKRect Band => new(70, 26, 570, 128);

    public static IEnumerable<Picture> Every() =>
    [
        new MenuHeading("title_songs.png", new RibbonColors(Palette.Mix(Palette.Pink, Palette.Coral, 0.4f), Palette.Mix(Palette.Pink, Palette.Plum, 0.55f), Palette.Mix(Palette.Plum, Palette.Ink, 0.35f), Palette.Gold)),
        new MenuHeading("title_roles.png", new RibbonColors(Palette.Mix(Palette.Sky, Palette.Cyan, 0.3f), Palette.Mix(Palette.Sky, Palette.Violet, 0.6f), Palette.Mix(Palette.Violet, Palette.Ink, 0.4f), Palette.Cyan)),
    ];

    public override void Draw(Painter painter, ArtContext context)
    {
        var band = Band;
        foreach (var side in new[] { -1f, 1f })
        {
            Tail(painter, band, side);
        }

        using var face = Shapes.RoundRect(band, 24);
        using var outline = Shapes.Stroked(face, 12f);
        painter.Shadow(outline, Palette.Shadow.Fade(0.45f), 6f, dy: 7f);
        painter.Fill(outline, Palette.Ink);
        painter.Fill(face, Brush.Vertical(band, new ColorStop(0f, _colors.Top), new ColorStop(1f, _colors.Bottom)));
        painter.InnerShadow(face, _colors.Fold.Fade(0.6f), 4f, dy: -5f);

        using (painter.Clip(face))
        {
            // The shine of a glossy sticker across the top third, kept off the words' middle.
            var shine = new SKRect(band.Left - 10, band.Top - 10, band.Right + 10, band.Top + (band.Height * 0.34f));
            using var gloss = Shapes.RoundRect(shine, 20);
            painter.Fill(gloss, Brush.Vertical(shine, new ColorStop(0f, Palette.White.Fade(0.45f)), new ColorStop(1f, Palette.White.Fade(0.05f))));
        }

        using var stitch = Shapes.RoundRect(SKRect.Inflate(band, -10, -10), 16);
        painter.Stroke(stitch, Palette.White.Fade(0.5f), 3f, dashes: [10, 8]);
        Glint(painter, new SKPoint(band.Left + 14, band.Top + 4), 18, Palette.White);
        Glint(painter, new SKPoint(band.Right - 10, band.Bottom - 6), 12, _colors.Spark);
    }

    /// <summary>A folded tail behind one end of the band, notched like a ribbon's cut end.</summary>
    private void Tail(Painter painter, SKRect band, float side)
    {
        var inner = side < 0 ? band.Left + 40 : band.Right - 40;
        var outer = side < 0 ? 16f : 640f - 16f;
        var top = band.Top + 30;
        var bottom = band.Bottom + 24;
        using var tail = new SKPath();
        tail.MoveTo(inner, top);
        tail.LineTo(outer, top);
        tail.LineTo(outer - (side * 30), (top + bottom) / 2f);
        tail.LineTo(outer, bottom);
        tail.LineTo(inner, bottom);
        tail.Close();
        using var rounded = Shapes.Stroked(tail, 10f);
        painter.Shadow(rounded, Palette.Shadow.Fade(0.35f), 5f, dy: 5f);
        painter.Fill(rounded, Palette.Ink);
        painter.Fill(tail, Brush.Vertical(tail.Bounds, new ColorStop(0f, _colors.Bottom), new ColorStop(1f, _colors.Fold)));

        // The fold where the tail turns under the band.
        using var fold = new SKPath();
        var foldX = side < 0 ? band.Left + 2 : band.Right - 2;
        fold.MoveTo(foldX, band.Bottom - 4);
        fold.LineTo(inner - (side * 2), bottom);
        fold.LineTo(foldX + (side * 34), band.Bottom - 4);
        fold.Close();
        painter.Fill(fold, _colors.Fold);
    }

    private static void Glint(Painter painter, SKPoint at, float size, SKColor color)
    {
        using var glint = Shapes.Star(at, size, size * 0.2f, 4, 1.5f);
        painter.Glow(glint, color.Fade(0.7f), 6f);
        painter.Fill(glint, Palette.White);
    }

    private readonly record struct RibbonColors(SKColor Top, SKColor Bottom, SKColor Fold, SKColor Spark);
}
