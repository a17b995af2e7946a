using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.UI;

/// <summary>
/// A soft dark blur to lay under panels and cards. Nine-sliced with borders wide enough that the
/// stretched strips hold no trace of the rounded corners.
/// </summary>
internal sealed class SoftShadow() : Picture(AssetFolders.UI + "shadow.png", 208, 208, SpriteBorder.All(92))
{
    public override void Draw(Painter painter, ArtContext context)
    {
        using var body = Shapes.RoundRect(new SKRect(44, 44, painter.Width - 44, painter.Height - 44), 24);
        painter.Fill(body, Palette.Shadow.Fade(0.6f), blur: 12f);
    }
}
