using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Loading;

/// <summary>
/// The dark glass pill the loading word and its spinner sit on, with a pink halo, so the word reads
/// the same over every part of the background. The word itself is a text, so it can be translated.
/// </summary>
internal sealed class LoadingPlate() : Picture(AssetFolders.Loading + "plate.png", 420, 100)
{
    public override void Draw(Painter painter, ArtContext context)
    {
        var box = new SKRect(20, 16, painter.Width - 20, painter.Height - 18);
        using var pill = Shapes.Pill(box);
        painter.Glow(pill, Palette.Pink.Fade(0.45f), 8f, spread: 2f);
        painter.Shadow(pill, Palette.Shadow.Fade(0.45f), 4f, dy: 3f);
        painter.Fill(pill, Brush.Vertical(
            box,
            new ColorStop(0f, Palette.Mix(Palette.Plum, Palette.Violet, 0.5f).Fade(0.82f)),
            new ColorStop(1f, Palette.Indigo.Fade(0.88f))));
        painter.InnerShadow(pill, Palette.White.Fade(0.22f), 2f, dy: 3f);
        painter.Stroke(pill, Palette.Mix(Palette.Lavender, Palette.Pink, 0.35f).Fade(0.7f), 2.5f);
    }
}
