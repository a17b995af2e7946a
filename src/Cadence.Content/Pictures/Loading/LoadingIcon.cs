/*
 * Paints the emblem from the outside in: the ring of bars, then the disc, then the notes on top of
 * it. Each step takes the same centre point, and the bars and the disc also share DiscRadius, so
 * changing that radius moves the ring along with the disc. The notes have a fixed size and would
 * need adjusting separately.
 */
using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Loading;

/// <summary>
/// The game's emblem: a glowing sunset disc holding a pair of beamed notes, ringed by a pulse
/// of beat bars like a level meter bent into a circle.
/// </summary>
internal sealed class LoadingIcon() : Picture(AssetFolders.Loading + "icon.png", 512, 512)
{
    private const float DiscRadius = 160f;

    public override void Draw(Painter painter, ArtContext context)
    {
        var center = painter.Center;
        BeatBars(painter, center);
        Disc(painter, center);
        Notes(painter, center);
    }

    private static void BeatBars(Painter painter, SKPoint center)
    {
        const int Bars = 36;
        using var bars = new SKPath();
        for (var i = 0; i < Bars; i++)
        {
            // Bars stand 10 degrees apart. Both sines below complete whole cycles in a turn, 3 and
            // 7, so the skyline meets itself without a jump at the top.
            var angle = i * MathF.Tau / Bars;
            // Two overlapping pulses give an uneven, lively skyline of bar lengths.
            var level = 0.5f + (0.3f * MathF.Sin(angle * 3f)) + (0.2f * MathF.Sin((angle * 7f) + 1.3f));
            // The level stays between 0 and 1, as 0.3 and 0.2 together cannot exceed 0.5. Bars
            // therefore start at radius 180 and end between 192 and 228, inside the canvas's half
            // width of 256. The first has level 0.69 and ends near 217.
            var inner = DiscRadius + 20f;
            var outer = inner + 12f + (36f * level);
            // Taking off a quarter turn puts the first bar at twelve o'clock instead of three.
            var (sin, cos) = MathF.SinCos(angle - (MathF.PI / 2f));
            bars.MoveTo(center.X + (inner * cos), center.Y + (inner * sin));
            bars.LineTo(center.X + (outer * cos), center.Y + (outer * sin));
        }

        var sweep = Brush.Linear(
            new SKPoint(center.X - 240, center.Y - 240),
            new SKPoint(center.X + 240, center.Y + 240),
            new ColorStop(0f, Palette.Cyan),
            new ColorStop(0.5f, Palette.Lavender),
            new ColorStop(1f, Palette.Pink));
        // A wider, blurred copy goes underneath as the glow. Its layer closes before the crisp
        // bars are stroked, which keeps them sharp.
        using (painter.Layer(0.8f, blur: 9f))
        {
            painter.Stroke(bars, sweep, 16f);
        }

        painter.Stroke(bars, sweep, 9f);
    }

    private static void Disc(Painter painter, SKPoint center)
    {
        using var disc = Shapes.Circle(center, DiscRadius);
        painter.Glow(disc, Palette.Pink.Fade(0.75f), 26f, spread: 6f);
        painter.Shadow(disc, Palette.Shadow.Fade(0.45f), 10f, dy: 10f);
        painter.Fill(disc, Brush.Linear(
            new SKPoint(center.X - 120, center.Y - DiscRadius),
            new SKPoint(center.X + 120, center.Y + DiscRadius),
            new ColorStop(0f, Palette.Gold),
            new ColorStop(0.35f, Palette.Orange),
            new ColorStop(0.7f, Palette.Pink),
            new ColorStop(1f, Palette.Plum)));
        painter.InnerShadow(disc, Palette.Plum.Fade(0.55f), 14f, dy: -10f);

        // The clip trims the shine to the disc. It has to end before the edge is stroked, since
        // half of that 4 pixel line lies outside the disc and would be cut off.
        using (painter.Clip(disc))
        {
            using var shine = Shapes.Ellipse(new SKPoint(center.X - 20, center.Y - 110), 150, 80, -12);
            painter.Fill(shine, Brush.Vertical(
                shine.Bounds,
                new ColorStop(0f, Palette.White.Fade(0.55f)),
                new ColorStop(1f, Palette.White.Fade(0f))));
        }

        using var rim = Shapes.Circle(center, DiscRadius - 14f);
        painter.Stroke(rim, Palette.Cream.Fade(0.35f), 3f);
        using var edge = Shapes.Circle(center, DiscRadius);
        painter.Stroke(edge, Palette.Cream.Fade(0.6f), 4f);
    }

    private static void Notes(Painter painter, SKPoint center)
    {
        // The box is 176 by 182, with its middle 4 pixels left of and 5 above the disc's centre.
        var box = new SKRect(center.X - 92, center.Y - 96, center.X + 84, center.Y + 86);
        using var notes = MusicShapes.BeamedPair(box);
        painter.Shadow(notes, Palette.Ink.Fade(0.5f), 8f, dx: 4f, dy: 10f);
        painter.Glow(notes, Palette.White.Fade(0.35f), 12f);
        painter.Fill(notes, Brush.Vertical(
            notes.Bounds,
            new ColorStop(0f, Palette.White),
            new ColorStop(1f, Palette.Cream)));
        painter.InnerShadow(notes, Palette.Pink.Fade(0.35f), 4f, dy: -4f);
    }
}
