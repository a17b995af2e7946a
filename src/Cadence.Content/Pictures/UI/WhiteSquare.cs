using Cadence.Content.Drawing;

namespace Cadence.Content.Pictures.UI;

/// <summary>A small opaque white square: tinted, it draws any plain colour block.</summary>
internal sealed class WhiteSquare() : Picture(AssetFolders.UI + "white.png", 4, 4)
{
    public override void Draw(Painter painter, ArtContext context)
    {
        using var all = Shapes.Rect(painter.Bounds);
        painter.Fill(all, Palette.White);
    }
}
