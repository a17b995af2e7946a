using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Menu;

/// <summary>
/// The string of party bulbs hung in two swags across the top of every menu (Menu/lights.png),
/// bulbs in turn gold, pink and cyan, each with its glow. It is its own picture so the menus can
/// make it twinkle.
/// </summary>
internal sealed class MarqueeLights() : Picture(AssetFolders.Menu + "lights.png", 1920, 130)
{
    private static readonly SKColor[] s_bulbs = [Palette.Gold, Palette.Pink, Palette.Cyan];

    public override void Draw(Painter painter, ArtContext context)
    {
        var count = 0;
        for (var swag = 0; swag < 2; swag++)
        {
            var left = swag * 960f;
            var right = left + 960f;
            using var wire = new SKPath();
            wire.MoveTo(left, 12);
            wire.QuadTo((left + right) / 2f, 84, right, 12);
            painter.Stroke(wire, Palette.Ink.Fade(0.75f), 4f);
            for (var i = 1; i < 12; i++)
            {
                var t = i / 12f;
                var x = left + ((right - left) * t);
                var y = ((1 - t) * (1 - t) * 12) + (2 * (1 - t) * t * 84) + (t * t * 12);
                Bulb(painter, new SKPoint(x, y), s_bulbs[count++ % s_bulbs.Length]);
            }
        }
    }

    private static void Bulb(Painter painter, SKPoint hook, SKColor color)
    {
        using var cap = Shapes.RoundRect(new SKRect(hook.X - 7, hook.Y - 2, hook.X + 7, hook.Y + 10), 3);
        painter.Fill(cap, Palette.Ink);
        var c = new SKPoint(hook.X, hook.Y + 24);
        using var glass = Shapes.Ellipse(c, 13, 17);
        painter.Glow(glass, color.Fade(0.8f), 12f, spread: 4f);
        painter.Fill(glass, Brush.Radial(new SKPoint(c.X - 4, c.Y - 5), 20, new ColorStop(0f, Palette.White), new ColorStop(0.5f, Palette.Mix(color, Palette.White, 0.3f)), new ColorStop(1f, color)));
        painter.Stroke(glass, Palette.Mix(color, Palette.Ink, 0.35f), 2f);
    }
}
