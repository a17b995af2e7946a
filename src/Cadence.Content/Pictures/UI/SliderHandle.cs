/*
 * Paints a round knob from back to front: shadow, pearl body, glowing jewel, then a highlight.
 */
using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.UI;

/// <summary>The knob of a slider: a pearly button with a warm jewel in the middle.</summary>
internal sealed class SliderHandle() : Picture(AssetFolders.UI + "slider_handle.png", 72, 72)
{
    public override void Draw(Painter painter, ArtContext context)
    {
        // The centre lies 2 pixels above the middle of the picture; with a radius of 26 that
        // leaves 8 pixels above the knob and 12 below, where the shadow falls.
        var center = new SKPoint(36, 34);
        using var knob = Shapes.Circle(center, 26);
        painter.Shadow(knob, Palette.Shadow.Fade(0.55f), 5f, dy: 4f);
        painter.Fill(knob, Brush.Vertical(knob.Bounds, new ColorStop(0f, Palette.White), new ColorStop(1f, Palette.Mix(Palette.Cream, Palette.Lavender, 0.6f))));
        painter.InnerShadow(knob, Palette.Plum.Fade(0.35f), 3f, dy: -3f);

        using var jewel = Shapes.Circle(center, 11);
        painter.Glow(jewel, Palette.Pink.Fade(0.5f), 4f);
        painter.Fill(jewel, Brush.Vertical(jewel.Bounds, new ColorStop(0f, Palette.Orange), new ColorStop(1f, Palette.Pink)));
        // The spark reaches about 9 pixels from the centre, so it stays within the jewel's radius
        // of 11.
        using var spark = Shapes.Circle(new SKPoint(center.X - 4, center.Y - 4), 3.5f);
        painter.Fill(spark, Palette.White.Fade(0.8f));
    }
}
