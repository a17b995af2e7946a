using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Loading;

/// <summary>
/// A ring of dots that grow and warm from a faint cyan tail to a bright pink head. The overlay
/// turns it; the picture itself is still.
/// </summary>
internal sealed class LoadingSpinner() : Picture(AssetFolders.Loading + "spinner.png", 128, 128)
{
    private const int Dots = 12;

    public override void Draw(Painter painter, ArtContext context)
    {
        var center = painter.Center;
        for (var i = 0; i < Dots; i++)
        {
            var along = i / (float)(Dots - 1);
            var angle = (-MathF.PI / 2f) + (i * MathF.Tau / Dots);
            var (sin, cos) = MathF.SinCos(angle);
            var at = new SKPoint(center.X + (44f * cos), center.Y + (44f * sin));
            var color = Palette.Mix(Palette.Cyan, Palette.Pink, along);
            using var dot = Shapes.Circle(at, 3.5f + (6.5f * along));
            var opacity = 0.5f + (0.5f * along);
            painter.Glow(dot, color.Fade(opacity * 0.7f), 5f);
            painter.Fill(dot, Brush.Radial(
                new SKPoint(at.X - 2, at.Y - 2),
                10f,
                new ColorStop(0f, Palette.Mix(color, Palette.White, 0.55f).Fade(opacity)),
                new ColorStop(1f, color.Fade(opacity))));
        }
    }
}
