using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.UI;

/// <summary>The groove a slider runs in: a sunken glass pill. Nine-sliced.</summary>
internal sealed class SliderTrack() : Picture(AssetFolders.UI + "slider_track.png", 80, 36, new SpriteBorder(18, 17, 18, 17))
{
    public override void Draw(Painter painter, ArtContext context)
    {
        using var groove = Shapes.Pill(new SKRect(1, 1, painter.Width - 1, painter.Height - 1));
        UiLook.Glass(painter, groove, 6f, opacity: 0.8f, rim: 0.3f);
    }
}
