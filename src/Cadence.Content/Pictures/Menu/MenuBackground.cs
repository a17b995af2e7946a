/*
 * Paints the full-screen menu stage in painter's order: each helper lays opaque or faded shapes
 * over what the earlier ones left, so the sequence in Draw decides what hides what. The light
 * beams and the floor's pools both loop over SpotX, which keeps each beam landing on its pool, and
 * FloorTop ties the beams, sparkles and boards to one horizon. Positions are fixed layout pixels
 * for a 1920 by 1080 canvas, many of them mirrored about x = 960. Nothing is kept between calls;
 * each helper builds its own paths and disposes of them.
 */
using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Menu;

/// <summary>
/// The stage every menu stands on (Menu/bg.png): a warm yellow backdrop with a sunburst behind,
/// violet curtains gathered at the sides, and a plum stage floor lit by two spotlight pools, one
/// at each place the big character figure stands in the menus (a third of the way in from either side).
/// </summary>
internal sealed class MenuBackground() : Picture(AssetFolders.Menu + "bg.png", 1920, 1080)
{
    /// <summary>Where the floor's front edge is, in pixels from the top.</summary>
    public const float FloorTop = 900f;

    /// <summary>The x of the two spotlight pools, in pixels from the left (the figure's two marks).</summary>
    public static readonly float[] SpotX = [440f, 1480f];

    /// <summary>
    /// The order matters: the floor must follow the beams to cover their lower ends, and the
    /// curtains come last so that they overlap the ends of the floor and its gold lip.
    /// </summary>
    public override void Draw(Painter painter, ArtContext context)
    {
        Backdrop(painter);
        Sunburst(painter);
        Beams(painter);
        Sparkles(painter);
        Floor(painter);
        Curtains(painter);
    }

    private static void Backdrop(Painter painter)
    {
        using var all = Shapes.Rect(painter.Bounds);
        painter.Fill(all, Brush.Radial(
            new SKPoint(960, 420),
            1200,
            new ColorStop(0f, Palette.Mix(Palette.Gold, Palette.White, 0.55f)),
            new ColorStop(0.45f, Palette.Mix(Palette.Gold, Palette.StageTint, 0.5f)),
            new ColorStop(1f, Palette.Mix(Palette.Orange, Palette.Gold, 0.35f))));
    }

    private static void Sunburst(Painter painter)
    {
        var c = new SKPoint(960, 380);
        using var rays = new SKPath();
        const int Count = 28;
        // Stepping by two fills every other wedge, giving 14 rays of about 12.9 degrees with equal
        // gaps. Count has to stay even: with an odd count the last ray would touch the first and
        // leave one double-width ray.
        for (var i = 0; i < Count; i += 2)
        {
            var a0 = i * MathF.Tau / Count;
            var a1 = (i + 1) * MathF.Tau / Count;
            rays.MoveTo(c);
            // The farthest corner is about 1190 pixels from the centre, so a reach of 1600 puts
            // the outer ends of the rays off the canvas.
            rays.LineTo(c.X + (MathF.Cos(a0) * 1600), c.Y + (MathF.Sin(a0) * 1600));
            rays.LineTo(c.X + (MathF.Cos(a1) * 1600), c.Y + (MathF.Sin(a1) * 1600));
            rays.Close();
        }

        painter.Fill(rays, Brush.Radial(c, 1100, new ColorStop(0f, Palette.White.Fade(0.5f)), new ColorStop(0.6f, Palette.White.Fade(0.16f)), new ColorStop(1f, Palette.White.Fade(0.04f))));
    }

    private static void Beams(Painter painter)
    {
        foreach (var x in SpotX)
        {
            // Each beam starts on its pool's own half and slants towards the middle: the left one
            // runs from x = 260 to 440, the right one mirrors it from 1660 to 1480. Only the foot
            // follows SpotX; the source is picked by which half x lies in.
            var from = x < 960 ? 260f : 1660f;
            using var beam = new SKPath();
            beam.MoveTo(from - 40, -20);
            beam.LineTo(from + 40, -20);
            // The foot goes 40 pixels below the floor line so that its blurred end lies where the
            // floor is painted later.
            beam.LineTo(x + 260, FloorTop + 40);
            beam.LineTo(x - 260, FloorTop + 40);
            beam.Close();
            painter.Fill(beam, Brush.Vertical(beam.Bounds, new ColorStop(0f, Palette.White.Fade(0.55f)), new ColorStop(1f, Palette.White.Fade(0.12f))), blur: 18f);
        }
    }

    private static void Sparkles(Painter painter)
    {
        // A constant seed feeds one sequence, read in the order x, y, size, then dot or star.
        // Adding, removing or reordering a read shifts all the sparkles after it.
        var noise = new RepeatableNoise(0x5EED_57A6);
        for (var i = 0; i < 60; i++)
        {
            // The ranges keep sparkle centres at least 60 pixels above the floor and 180 in from
            // either side, mostly clear of the curtains.
            var at = new SKPoint(noise.Range(180, 1740), noise.Range(40, FloorTop - 60));
            var size = noise.Range(4, 11);
            if (noise.Next() < 0.5f)
            {
                using var dot = Shapes.Circle(at, size * 0.6f);
                // The colour follows the loop index, not the noise, so changing it moves nothing.
                var color = (i % 3) switch { 0 => Palette.Pink, 1 => Palette.White, _ => Palette.Plum };
                painter.Fill(dot, color.Fade(0.45f));
            }
            else
            {
                using var star = Shapes.Star(at, size * 1.6f, size * 0.35f, 4, 1f);
                painter.Fill(star, Palette.White.Fade(0.75f));
            }
        }
    }

    private static void Floor(Painter painter)
    {
        var floor = new SKRect(0, FloorTop, painter.Width, painter.Height);
        using var boards = Shapes.Rect(floor);
        painter.Fill(boards, Brush.Vertical(floor, new ColorStop(0f, Palette.Plum), new ColorStop(1f, Palette.Violet)));
        for (var i = 1; i < 5; i++)
        {
            // The square spreads the seams as they near the viewer, which gives the floor depth:
            // they fall at y = 917, 944, 989 and 1052. A fifth would land at 1133, below the
            // canvas.
            var y = FloorTop + (i * i * 9f) + 8f;
            using var seam = new SKPath();
            seam.MoveTo(0, y);
            seam.LineTo(painter.Width, y);
            painter.Stroke(seam, Palette.Indigo.Fade(0.45f), 3f);
        }

        foreach (var x in SpotX)
        {
            using var pool = Shapes.Ellipse(new SKPoint(x, FloorTop + 36), 300, 46);
            painter.Fill(pool, Brush.Radial(new SKPoint(x, FloorTop + 36), 300, new ColorStop(0f, Palette.Gold.Fade(0.9f)), new ColorStop(0.6f, Palette.Gold.Fade(0.45f)), new ColorStop(1f, Palette.Gold.Fade(0f))));
        }

        // The lip straddles the floor line by 6 pixels each way and is painted after the pools, so
        // it crosses their upper part.
        using var lip = Shapes.Rect(new SKRect(0, FloorTop - 6, painter.Width, FloorTop + 6));
        painter.Shadow(lip, Palette.Shadow.Fade(0.3f), 6f, dy: -4f);
        painter.Fill(lip, Brush.Vertical(lip.Bounds, new ColorStop(0f, Palette.Mix(Palette.Gold, Palette.White, 0.4f)), new ColorStop(1f, Palette.Orange)));
    }

    private static void Curtains(Painter painter)
    {
        // Side is -1 for the left curtain and 1 for the right. Subtracting side times n from edge
        // moves n pixels inward on both, so 190 gives x = 190 on the left and 1730 on the right.
        foreach (var side in new[] { -1f, 1f })
        {
            var edge = side < 0 ? 0f : painter.Width;
            using var drape = new SKPath();
            drape.MoveTo(edge, -10);
            drape.LineTo(edge - (side * 190), -10);
            drape.CubicTo(edge - (side * 120), 360, edge - (side * 60), 620, edge - (side * 150), painter.Height + 10);
            drape.LineTo(edge, painter.Height + 10);
            drape.Close();
            painter.Shadow(drape, Palette.Shadow.Fade(0.4f), 18f, dx: -side * 10f);
            // The violet stop belongs at the screen's edge, which is offset 0 on the left and 1 on
            // the right. The stops are then listed in swapped order for the right side so that
            // their offsets still ascend.
            var (deep, light) = (new ColorStop(side < 0 ? 0f : 1f, Palette.Violet), new ColorStop(side < 0 ? 1f : 0f, Palette.Plum));
            painter.Fill(drape, Brush.Horizontal(drape.Bounds, side < 0 ? [deep, light] : [light, deep]));
            // The clip is needed because the drape narrows to roughly 110 pixels at its waist
            // while the outermost crease starts 150 in and would spill onto the backdrop. It
            // closes before the rope, which has to stick out past the drape.
            using (painter.Clip(drape))
            {
                for (var fold = 0; fold < 4; fold++)
                {
                    var x = edge - (side * (30 + (fold * 40)));
                    using var crease = new SKPath();
                    crease.MoveTo(x, -10);
                    crease.CubicTo(x + (side * 20), 400, x + (side * 40), 700, x - (side * 10), painter.Height + 10);
                    painter.Stroke(crease, Palette.Indigo.Fade(0.35f), 10f, blur: 4f);
                    // Offset moves the same path 12 pixels inward in place, so the dark crease
                    // must be stroked before this and the highlight after it.
                    crease.Offset(-side * 12, 0);
                    painter.Stroke(crease, Palette.Lavender.Fade(0.22f), 5f, blur: 3f);
                }
            }

            // The gold rope that gathers the drape, ending in a tassel at its inner edge.
            var inner = edge - (side * 112);
            // The inner end is right of the edge on the left curtain and left of it on the right
            // one, so Min and Max keep the rectangle's sides in order. At this height the drape is
            // about 105 pixels wide, and 112 takes the rope just past it.
            using var rope = Shapes.Pill(new SKRect(Math.Min(edge, inner), 612, Math.Max(edge, inner), 632));
            painter.Shadow(rope, Palette.Shadow.Fade(0.4f), 4f, dy: 4f);
            painter.Fill(rope, Brush.Vertical(rope.Bounds, new ColorStop(0f, Palette.Gold), new ColorStop(1f, Palette.Orange)));
            using var knot = Shapes.Circle(new SKPoint(inner, 622), 16);
            painter.Fill(knot, Brush.Vertical(knot.Bounds, new ColorStop(0f, Palette.Mix(Palette.Gold, Palette.White, 0.4f)), new ColorStop(1f, Palette.Orange)));
            // The tassel's top at 634 overlaps the knot, whose lowest point is 638, so no gap
            // shows between them.
            using var tassel = Shapes.RoundedPolygon([new(inner - 6, 634), new(inner + 6, 634), new(inner + 14, 690), new(inner - 14, 690)], 4);
            painter.Fill(tassel, Brush.Vertical(tassel.Bounds, new ColorStop(0f, Palette.Gold), new ColorStop(1f, Palette.Mix(Palette.Orange, Palette.Wood, 0.4f))));
        }
    }
}
