using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.UI;

/// <summary>The frame of a text input: a sunken, rounded glass well. Nine-sliced.</summary>
internal sealed class InputFieldFrame() : Picture(AssetFolders.UI + "input_field.png", 96, 72, SpriteBorder.All(26))
{
    public override void Draw(Painter painter, ArtContext context)
    {
        using var well = Shapes.RoundRect(new SKRect(2, 2, painter.Width - 2, painter.Height - 2), 20);
        UiLook.Glass(painter, well, 8f, opacity: 0.78f, rim: 0.45f);
    }
}
