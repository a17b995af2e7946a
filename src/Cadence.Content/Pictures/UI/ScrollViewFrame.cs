using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.UI;

/// <summary>The frame behind a scrolling list: a larger, lighter glass pane. Nine-sliced.</summary>
internal sealed class ScrollViewFrame() : Picture(AssetFolders.UI + "scroll_view.png", 128, 128, SpriteBorder.All(40))
{
    public override void Draw(Painter painter, ArtContext context)
    {
        using var pane = Shapes.RoundRect(new SKRect(2, 2, painter.Width - 2, painter.Height - 2), 30);
        UiLook.Glass(painter, pane, 10f, opacity: 0.5f, rim: 0.25f);
    }
}
