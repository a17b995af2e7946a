using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.UI;

/// <summary>The box of a toggle: a sunken rounded square with a bright rim. Nine-sliced.</summary>
internal sealed class ToggleBox() : Picture(AssetFolders.UI + "toggle_box.png", 64, 64, SpriteBorder.All(24))
{
    public override void Draw(Painter painter, ArtContext context)
    {
        using var box = Shapes.RoundRect(new SKRect(4, 4, 60, 60), 16);
        UiLook.Glass(painter, box, 7f, opacity: 0.75f, rim: 0.7f);
    }
}
