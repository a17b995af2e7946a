using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.UI;

/// <summary>The frame every panel sits in: a violet card, lighter at the top, with a soft light rim. Nine-sliced.</summary>
internal sealed class PanelFrame() : Picture(AssetFolders.UI + "panel.png", 160, 160, SpriteBorder.All(56))
{
    private const float Radius = 40f;

    public override void Draw(Painter painter, ArtContext context)
    {
        var box = new SKRect(2, 2, painter.Width - 2, painter.Height - 2);
        using var card = Shapes.RoundRect(box, Radius);
        painter.Fill(card, Brush.Vertical(
            box,
            new ColorStop(0f, Palette.Mix(Palette.Violet, Palette.Plum, 0.45f)),
            new ColorStop(0.5f, Palette.Violet),
            new ColorStop(1f, Palette.Mix(Palette.Violet, Palette.Indigo, 0.6f))));
        painter.InnerShadow(card, Palette.White.Fade(0.22f), 2f, dy: 3f);
        painter.InnerShadow(card, Palette.Shadow.Fade(0.35f), 6f, dy: -5f);
        painter.Stroke(card, Palette.Lavender.Fade(0.55f), 3f);

        // A faint second line inside the rim, so the frame reads as a framed card, not a flat box.
        using var inner = Shapes.RoundRect(new SKRect(12, 12, painter.Width - 12, painter.Height - 12), Radius - 10f);
        painter.Stroke(inner, Palette.Lavender.Fade(0.14f), 2f);
    }
}
