/*
 * Paints the level's backdrop in one pass of layers, each later one covering those before it. Draw
 * sets that order, from sky, roofs and light strings to floor, lane, spotlight and speakers. The
 * lane and the spotlight take their position from the shared HitPoint and lane edges, while most
 * other coordinates are fixed for a 1920 by 1080 canvas and would not follow a change of size.
 * Irregular details come from seeded noise, drawn in sequence, so adding or removing a draw alters
 * whatever the same generator places afterwards.
 */
using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Game;

/// <summary>
/// The level's stage (bg.png, 1920×1080): a street stage at golden hour, in layers from a soft sky
/// and far rooftops down to the boards and the lane the notes run along, with a spotlight pool
/// where the character stands. Drawn only in light neutrals, because the game tints the whole
/// picture a warm yellow and keeps it so; neutrals take that tint cleanly.
/// </summary>
internal sealed class StageBackground() : Picture(AssetFolders.Game + "bg.png", 1920, 1080)
{
    /// <summary>Where the character stands (the hit point), in this picture's pixels from the top left.</summary>
    public static readonly SKPoint HitPoint = new(400, 690);

    /// <summary>The lane's top and bottom edges.</summary>
    public const float LaneTop = 626f;
    /// <summary>
    /// The edges lie evenly about HitPoint.Y, (626 + 754) / 2 = 690. Move all three together, since
    /// the lane's chevrons are centred on the hit point and not on the edges.
    /// </summary>
    public const float LaneBottom = 754f;

    public override void Draw(Painter painter, ArtContext context)
    {
        Sky(painter);
        // The far row comes first so that the nearer, taller one overlaps it.
        Rooftops(painter, baseline: 520f, seed: 3, tone: Palette.Mix(Palette.Stone, Palette.Paper, 0.55f), window: Palette.Paper, height: 150f);
        Rooftops(painter, baseline: 590f, seed: 11, tone: Palette.Stone, window: Palette.Mix(Palette.Paper, Palette.Stone, 0.3f), height: 210f);
        Lights(painter);
        Floor(painter);
        Lane(painter);
        Spotlight(painter);
        // Last, because the left cabinet (x 40 to 220) overlaps the edge of the light pool (from x
        // 150) and has to stand in front of it.
        Speakers(painter);
    }

    private static void Sky(Painter painter)
    {
        using var sky = Shapes.Rect(painter.Bounds);
        painter.Fill(sky, Brush.Vertical(painter.Bounds, new ColorStop(0f, Palette.Mix(Palette.Paper, Palette.Stone, 0.35f)), new ColorStop(0.55f, Palette.Paper), new ColorStop(1f, Palette.Paper)));
        using var sun = Shapes.Circle(new SKPoint(1500, 210), 120);
        painter.Glow(sun, Palette.White.Fade(0.8f), 60f, spread: 30f);
        painter.Fill(sun, Palette.White);
        var noise = new RepeatableNoise(5);
        foreach (var (x, y, w) in new[] { (260f, 150f, 300f), (880f, 90f, 240f), (1240f, 300f, 200f), (1760f, 120f, 260f) })
        {
            using var cloud = new SKPath();
            // Five overlapping puffs step across four fifths of the width. For w = 300 they sit 60
            // apart with radii from 42 to 66, and the rounded bar added below ties them together.
            for (var i = 0; i < 5; i++)
            {
                cloud.AddCircle(x + (i * w / 5f), y - noise.Range(0, 36), noise.Range(w * 0.14f, w * 0.22f));
            }

            cloud.AddRoundRect(new SKRect(x - (w * 0.12f), y - 10, x + (w * 0.92f), y + 34), 22, 22);
            // Merging the puffs gives one silhouette for the shadow and the fill. Simplify returns
            // null when it fails; the fallback is a copy, so that cloud and merged are each
            // disposed as their own path.
            using var merged = cloud.Simplify() ?? new SKPath(cloud);
            painter.Shadow(merged, Palette.Pebble.Fade(0.35f), 10f, dy: 10f);
            painter.Fill(merged, Palette.White);
        }
    }

    /// <summary>
    /// Builds a row of houses from left to right, beginning and ending beyond the canvas so no gap
    /// shows at the sides. Sizes, roof huts and windows share one generator, so changing the window
    /// spacing also reshapes the houses that follow.
    /// </summary>
    private static void Rooftops(Painter painter, float baseline, uint seed, SKColor tone, SKColor window, float height)
    {
        var noise = new RepeatableNoise(seed);
        using var skyline = new SKPath();
        using var windows = new SKPath();
        var x = -40f;
        while (x < 1960f)
        {
            var w = noise.Range(120, 230);
            var h = noise.Range(height * 0.5f, height);
            var top = baseline - h;
            // Each house is drawn 10 narrower than its step, which leaves a gap to the next. It
            // reaches 80 below the baseline, to 600 or 670, and the floor painted later from 560
            // hides its foot.
            skyline.AddRoundRect(new SKRect(x, top, x + w - 10, baseline + 80), 10, 10);
            if (noise.Next() > 0.5f)
            {
                // A water tower or a roof hut, so the line of roofs is not a row of boxes.
                skyline.AddRect(new SKRect(x + (w * 0.3f), top - 34, x + (w * 0.55f), top));
                // Centred over the hut, as 0.425 is midway between 0.3 and 0.55.
                skyline.AddCircle(x + (w * 0.425f), top - 40, w * 0.14f);
            }

            for (var wy = top + 24; wy < baseline - 20; wy += 44)
            {
                // Stopping 40 short of the step keeps a 20 wide window at least 10 inside the
                // right wall.
                for (var wx = x + 18; wx < x + w - 40; wx += 38)
                {
                    if (noise.Next() > 0.35f)
                    {
                        windows.AddRoundRect(new SKRect(wx, wy, wx + 20, wy + 26), 4, 4);
                    }
                }
            }

            x += w;
        }

        painter.Fill(skyline, tone);
        painter.Fill(windows, window);
    }

    private static void Lights(Painter painter)
    {
        foreach (var (from, to, sag) in new[] { (new SKPoint(-20, 120), new SKPoint(980, 150), 120f), (new SKPoint(940, 150), new SKPoint(1940, 100), 110f) })
        {
            using var wire = new SKPath();
            // This is the curve's control point, not a point on the wire: the wire drops only half
            // the sag. The first one, with ends averaging 135 and a sag of 120, hangs at 195 in
            // the middle.
            var mid = new SKPoint((from.X + to.X) / 2f, ((from.Y + to.Y) / 2f) + sag);
            wire.MoveTo(from);
            wire.QuadTo(mid, to);
            painter.Stroke(wire, Palette.Slate, 4f);
            // Leaves out both ends and hangs things at the eleven twelfths between: bulbs at odd
            // steps, pennants at even ones.
            for (var i = 1; i < 12; i++)
            {
                var t = i / 12f;
                var u = 1 - t;
                // The quadratic Bézier formula with the points given to QuadTo, so each item lies
                // exactly on the wire.
                var p = new SKPoint((u * u * from.X) + (2 * u * t * mid.X) + (t * t * to.X), (u * u * from.Y) + (2 * u * t * mid.Y) + (t * t * to.Y));
                var flag = i % 2 == 0;
                if (flag)
                {
                    using var pennant = new SKPath();
                    pennant.MoveTo(p.X - 24, p.Y - 2);
                    pennant.LineTo(p.X + 24, p.Y + 2);
                    pennant.LineTo(p.X, p.Y + 56);
                    pennant.Close();
                    painter.Fill(pennant, i % 4 == 0 ? Palette.White : Palette.Stone);
                    painter.Stroke(pennant, Palette.Pebble, 2f);
                }
                else
                {
                    using var bulb = Shapes.Circle(new SKPoint(p.X, p.Y + 16), 12);
                    painter.Glow(bulb, Palette.White, 16f, spread: 6f);
                    painter.Fill(bulb, Palette.White);
                    painter.Stroke(bulb, Palette.Pebble, 2f);
                }
            }
        }
    }

    private static void Floor(Painter painter)
    {
        var boards = new SKRect(0, 560, 1920, 1080);
        using var floor = Shapes.Rect(boards);
        painter.Fill(floor, Brush.Vertical(boards, new ColorStop(0f, Palette.Pebble), new ColorStop(0.12f, Palette.Stone), new ColorStop(1f, Palette.Mix(Palette.Stone, Palette.Pebble, 0.5f))));
        using var lines = new SKPath();
        // The spacing grows with y, which makes the boards look wider towards the viewer: lines
        // fall at 600, 646, about 697.5 and about 755.
        for (var y = 600f; y < 1080f; y += 46f + ((y - 600f) * 0.12f))
        {
            lines.MoveTo(0, y);
            lines.LineTo(1920, y);
        }

        var noise = new RepeatableNoise(17);
        // Short upright marks at scattered places stand for the joints between boards; they are
        // not lined up with the rows.
        for (var i = 0; i < 60; i++)
        {
            var y = noise.Range(600, 1080);
            var x = noise.Range(0, 1920);
            lines.MoveTo(x, y);
            lines.LineTo(x, y + 30);
        }

        painter.Stroke(lines, Palette.Pebble.Fade(0.7f), 3f);
        // Painted after the boards so that it covers the seam at 560 where they meet the houses.
        using var lip = Shapes.Rect(new SKRect(0, 556, 1920, 572));
        painter.Fill(lip, Palette.Slate.Fade(0.5f));
    }

    private static void Lane(Painter painter)
    {
        // The right end lies at 2000, beyond the canvas, so the lane runs off the picture and only
        // its left end looks round. The radius of 64 is half the height of 128, which makes that
        // end a half circle.
        var track = new SKRect(250, LaneTop, 2000, LaneBottom);
        using var lane = Shapes.RoundRect(track, 64);
        painter.Shadow(lane, Palette.Slate.Fade(0.5f), 10f, dy: 10f);
        painter.Fill(lane, Brush.Vertical(track, new ColorStop(0f, Palette.White), new ColorStop(1f, Palette.Paper)));
        painter.InnerShadow(lane, Palette.Pebble.Fade(0.8f), 8f, dy: 6f);
        painter.Stroke(lane, Palette.Slate, 5f);

        using var beats = new SKPath();
        // The marks begin 160 to the right of the hit point and stay 26 inside both edges.
        for (var x = 560f; x < 1920f; x += 120f)
        {
            beats.MoveTo(x, LaneTop + 26);
            beats.LineTo(x, LaneBottom - 26);
        }

        painter.Stroke(beats, Palette.Stone, 6f);
        using var chevrons = new SKPath();
        for (var i = 0; i < 3; i++)
        {
            var x = 640f + (i * 44f);
            // Each chevron has its point on the left, towards the hit point.
            chevrons.MoveTo(x + 18, HitPoint.Y - 24);
            chevrons.LineTo(x, HitPoint.Y);
            chevrons.LineTo(x + 18, HitPoint.Y + 24);
        }

        painter.Stroke(chevrons, Palette.Pebble, 8f);
    }

    private static void Spotlight(Painter painter)
    {
        using var beam = new SKPath();
        beam.MoveTo(HitPoint.X - 60, -20);
        beam.LineTo(HitPoint.X + 60, -20);
        beam.LineTo(HitPoint.X + 240, HitPoint.Y + 150);
        beam.LineTo(HitPoint.X - 240, HitPoint.Y + 150);
        beam.Close();
        // The layer has to close before the pool is drawn, or its settings would apply to the pool
        // too.
        using (painter.Layer(0.5f, blur: 18f))
        {
            painter.Fill(beam, Brush.Vertical(beam.Bounds, new ColorStop(0f, Palette.White.Fade(0.2f)), new ColorStop(1f, Palette.White.Fade(0.9f))));
        }

        // Centred on the foot of the beam at y 840; its half width of 250 reaches just past the
        // beam's 240.
        using var pool = Shapes.Ellipse(new SKPoint(HitPoint.X, HitPoint.Y + 150), 250, 56);
        painter.Fill(pool, Palette.White.Fade(0.85f), 16f);
    }

    private static void Speakers(Painter painter)
    {
        foreach (var x in new[] { 40f, 1700f })
        {
            var box = new SKRect(x, 800, x + 180, 1060);
            using var cabinet = Shapes.RoundRect(box, 18);
            painter.Shadow(cabinet, Palette.Slate.Fade(0.5f), 12f, dy: 10f);
            painter.Fill(cabinet, Brush.Vertical(box, new ColorStop(0f, Palette.Stone), new ColorStop(1f, Palette.Pebble)));
            painter.Stroke(cabinet, Palette.Slate, 4f);
            // The cones end 18 apart (896 and 914), and the larger one stops 30 above the
            // cabinet's bottom edge; a bigger radius uses up that room.
            foreach (var (cy, r) in new[] { (box.Top + 62, 34f), (box.Top + 172, 58f) })
            {
                using var cone = Shapes.Circle(new SKPoint(box.MidX, cy), r);
                painter.Fill(cone, Brush.Radial(new SKPoint(box.MidX, cy), r, new ColorStop(0f, Palette.Slate), new ColorStop(0.5f, Palette.Pebble), new ColorStop(1f, Palette.Stone)));
                painter.Stroke(cone, Palette.Slate, 4f);
            }
        }
    }
}
