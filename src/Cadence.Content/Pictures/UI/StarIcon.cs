/*
 * Paints a star in layers, with the glow and the dark outline under the gold body and a clipped
 * highlight on top.
 */
using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.UI;

/// <summary>A plump gold star with round tips, for ratings and rewards.</summary>
internal sealed class StarIcon() : Picture(AssetFolders.UI + "star.png", 128, 128)
{
    public override void Draw(Painter painter, ArtContext context)
    {
        using var star = Shapes.Star(new SKPoint(64, 68), 52, 25, 5, 9);
        // The outline straddles the star's edge and is filled before the star, which then covers
        // its inner half and leaves a dark rim outside.
        using var outline = Shapes.Stroked(star, 9f);
        painter.Glow(star, Palette.Gold.Fade(0.6f), 9f, spread: 4f);
        painter.Shadow(outline, Palette.Shadow.Fade(0.4f), 3f, dy: 4f);
        painter.Fill(outline, Palette.Mix(Palette.Orange, Palette.Plum, 0.45f));
        painter.Fill(star, Brush.Vertical(star.Bounds, new ColorStop(0f, Palette.Mix(Palette.Gold, Palette.White, 0.25f)), new ColorStop(0.55f, Palette.Gold), new ColorStop(1f, Palette.Orange)));
        painter.InnerShadow(star, Palette.Orange.Fade(0.7f), 3f, dy: -4f);

        // The tilted ellipse is larger than the part of the star it lights, so the clip keeps the
        // shine from spilling past the edge.
        using (painter.Clip(star))
        {
            using var shine = Shapes.Ellipse(new SKPoint(52, 44), 30, 16, -30);
            painter.Fill(shine, Brush.Vertical(shine.Bounds, new ColorStop(0f, Palette.White.Fade(0.75f)), new ColorStop(1f, Palette.White.Fade(0.05f))));
        }
    }
}
