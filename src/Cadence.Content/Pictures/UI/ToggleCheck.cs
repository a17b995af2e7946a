/*
 * Paints a check mark by turning a bent line into a solid shape and layering light and colour on
 * it.
 */
using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.UI;

/// <summary>The tick shown in a switched-on toggle: a fat cyan-to-mint check with a glow.</summary>
internal sealed class ToggleCheck() : Picture(AssetFolders.UI + "toggle_check.png", 64, 64)
{
    public override void Draw(Painter painter, ArtContext context)
    {
        using var line = new SKPath();
        line.MoveTo(16, 33);
        line.LineTo(27, 44);
        line.LineTo(48, 20);
        // An open line has no body to fill; as an outline it can take the glow, the inner shadow
        // and a gradient that spans its full thickness.
        using var tick = Shapes.Stroked(line, 10f);
        painter.Glow(tick, Palette.Cyan.Fade(0.7f), 5f);
        painter.Shadow(tick, Palette.Ink.Fade(0.6f), 2f, dy: 3f);
        painter.Fill(tick, Brush.Vertical(tick.Bounds, new ColorStop(0f, Palette.Mix(Palette.Mint, Palette.White, 0.3f)), new ColorStop(1f, Palette.Cyan)));
        painter.InnerShadow(tick, Palette.Sky.Fade(0.5f), 2f, dy: -2f);
    }
}
