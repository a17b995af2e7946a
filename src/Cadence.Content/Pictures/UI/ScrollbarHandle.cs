/*
 * Paints an upright pill whose colour runs across its width, so stretching it along its length
 * leaves the gradient unchanged.
 */
using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.UI;

/// <summary>The thumb of a scrollbar: a lavender pill. Nine-sliced along its length.</summary>
internal sealed class ScrollbarHandle() : Picture(AssetFolders.UI + "scrollbar_handle.png", 24, 64, new SpriteBorder(11, 12, 11, 12))
{
    public override void Draw(Painter painter, ArtContext context)
    {
        // The inset leaves a pill 18 pixels wide, whose round caps end at y = 12 and y = 52, right
        // on the 12-pixel borders.
        var box = new SKRect(3, 3, painter.Width - 3, painter.Height - 3);
        using var thumb = Shapes.Pill(box);
        painter.Fill(thumb, Brush.Horizontal(box, new ColorStop(0f, Palette.Lavender), new ColorStop(1f, Palette.Mix(Palette.Lavender, Palette.Plum, 0.45f))));
        painter.Stroke(thumb, Palette.White.Fade(0.4f), 1.5f);
    }
}
