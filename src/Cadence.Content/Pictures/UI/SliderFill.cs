using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.UI;

/// <summary>The filled part of a slider: a glowing cyan pill that fits inside the track. Nine-sliced like it.</summary>
internal sealed class SliderFill() : Picture(AssetFolders.UI + "slider_fill.png", 80, 36, new SpriteBorder(18, 17, 18, 17))
{
    public override void Draw(Painter painter, ArtContext context)
    {
        var box = new SKRect(5, 5, painter.Width - 5, painter.Height - 5);
        using var fill = Shapes.Pill(box);
        painter.Glow(fill, Palette.Cyan.Fade(0.55f), 3f);
        painter.Fill(fill, Brush.Vertical(box, new ColorStop(0f, Palette.Mix(Palette.Cyan, Palette.White, 0.35f)), new ColorStop(1f, Palette.Mix(Palette.Cyan, Palette.Sky, 0.6f))));
        using var shine = Shapes.Pill(new SKRect(box.Left + 6, box.Top + 3, box.Right - 6, box.Top + 10));
        painter.Fill(shine, Palette.White.Fade(0.45f));
    }
}
