/*
 * Paints two fixed-size pictures, a no-connection sign on 200 by 200 pixels and a coin on 128 by
 * 128. Both Draw methods work from back to front, so the order of the calls decides what covers
 * what. Both place their shapes at absolute coordinates, so a new picture size means moving the
 * shapes as well.
 */
using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Tips;

/// <summary>
/// The no-connection sign (Tips/no_network.png): three signal arcs over a dot in the violet of the
/// windows, crossed by a pink bar, on a soft lavender disc.
/// </summary>
internal sealed class NoNetworkIcon() : Picture(AssetFolders.Tips + "no_network.png", 200, 200)
{
    public override void Draw(Painter painter, ArtContext context)
    {
        var center = new SKPoint(100, 100);
        using var disc = Shapes.Circle(center, 92);
        painter.Fill(disc, Brush.Vertical(disc.Bounds, new ColorStop(0f, Palette.Mix(Palette.Lavender, Palette.White, 0.5f)), new ColorStop(1f, Palette.Lavender)));
        painter.InnerShadow(disc, Palette.Violet.Fade(0.35f), 5f, dy: 4f);

        var foot = new SKPoint(100, 140);
        // Skia measures angles clockwise from the right, so a start of 225 with a sweep of 90
        // gives a quarter circle centred on straight up. The radii are 24, 48 and 72 around the
        // dot's centre, which puts the top of the widest arc at y = 68.
        for (var ring = 1; ring <= 3; ring++)
        {
            var radius = 24f * ring;
            using var arc = new SKPath();
            arc.AddArc(new SKRect(foot.X - radius, foot.Y - radius, foot.X + radius, foot.Y + radius), 225, 90);
            using var band = Shapes.Stroked(arc, 13f);
            painter.Fill(band, Palette.Violet);
        }

        using var dot = Shapes.Circle(foot, 10);
        painter.Fill(dot, Palette.Violet);

        // The line runs 104 pixels across and 104 down, an exact diagonal, and is painted last so
        // that it crosses the arcs.
        using var slash = new SKPath();
        slash.MoveTo(48, 52);
        slash.LineTo(152, 156);
        using var bar = Shapes.Stroked(slash, 16f);
        painter.Shadow(bar, Palette.Shadow.Fade(0.35f), 3f, dy: 3f);
        painter.Fill(bar, Palette.Pink);
        painter.Stroke(bar, Palette.Mix(Palette.Pink, Palette.Ink, 0.45f), 2.5f);
    }
}

/// <summary>A gold coin with a raised rim and a star stamped in it (Tips/coin.png), for the coin burst.</summary>
internal sealed class CoinIcon() : Picture(AssetFolders.Tips + "coin.png", 128, 128)
{
    public override void Draw(Painter painter, ArtContext context)
    {
        var center = new SKPoint(64, 64);
        using var rim = Shapes.Circle(center, 56);
        painter.Shadow(rim, Palette.Shadow.Fade(0.4f), 3f, dy: 4f);
        painter.Fill(rim, Brush.Vertical(rim.Bounds, new ColorStop(0f, Palette.Gold), new ColorStop(1f, Palette.Mix(Palette.Orange, Palette.Plum, 0.3f))));
        // The face has a radius 12 pixels smaller than the rim, and the ring it leaves uncovered
        // is the raised edge.
        using var face = Shapes.Circle(center, 44);
        painter.Fill(face, Brush.Vertical(face.Bounds, new ColorStop(0f, Palette.Mix(Palette.Gold, Palette.White, 0.35f)), new ColorStop(1f, Palette.Gold)));
        painter.InnerShadow(face, Palette.Orange.Fade(0.8f), 3f, dy: 3f);
        using var star = Shapes.Star(center, 26, 12, 5, 4);
        painter.Fill(star, Palette.Mix(Palette.Orange, Palette.Gold, 0.3f));
        painter.InnerShadow(star, Palette.Mix(Palette.Orange, Palette.Plum, 0.4f).Fade(0.8f), 2f, dy: 2f);
        using var shine = Shapes.Ellipse(new SKPoint(46, 40), 16, 8, -35);
        painter.Fill(shine, Palette.White.Fade(0.55f));
    }
}
