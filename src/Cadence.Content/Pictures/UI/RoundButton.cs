using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.UI;

/// <summary>A round raised button for icons (pause, settings, close), in sunny orange.</summary>
internal sealed class RoundButton() : Picture(AssetFolders.UI + "button_round.png", 128, 128)
{
    public override void Draw(Painter painter, ArtContext context)
    {
        using var face = Shapes.Circle(new SKPoint(64, 58), 50);
        UiLook.Candy(painter, face, UiLook.Orange, 7f, 50f);
        using var ring = Shapes.Circle(new SKPoint(64, 58), 41);
        painter.Stroke(ring, Palette.White.Fade(0.18f), 2f);
    }
}
