/*
 * Paints the object a character holds, picked by the look's Prop value. Draw is the way in and
 * hands over to one private method for each prop. Those methods keep no state: each builds its
 * paths, paints them back to front and disposes of them on return, so the order of the calls
 * decides what covers what. Some points are offsets from Grip and others are plain numbers in the
 * same box, so the two kinds have to be kept in step by hand.
 */
using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Role;

/// <summary>
/// What each character plays, in a 220×220 box held at <see cref="Grip"/>, where the figure's
/// front hand closes on it.
/// </summary>
internal static class PropArt
{
    /// <summary>
    /// Tambourine, Drumsticks, Pendulum and Bow start their ribbon or shaft from this point, but
    /// their far ends are fixed, so moving it stretches them. Tuba and Record do not read it: their
    /// fixed centres merely place the coil and the disc's edge under it.
    /// </summary>
    public static readonly SKPoint Grip = new(60, 150);

    public static void Draw(Painter painter, CharacterLook look)
    {
        switch (look.Prop)
        {
            case Prop.Tambourine:
                Tambourine(painter, look);
                break;
            case Prop.Drumsticks:
                Drumsticks(painter);
                break;
            case Prop.Tuba:
                Tuba(painter);
                break;
            case Prop.Pendulum:
                Pendulum(painter, look);
                break;
            case Prop.Record:
                Record(painter, look);
                break;
            // Catches Bow and any value without a case, so a new prop is drawn as a bow until it
            // gets its own branch.
            default:
                Bow(painter);
                break;
        }
    }

    private static void Tambourine(Painter painter, CharacterLook look)
    {
        // Grip lies 58 left of and 44 below this centre, about 73 away, so the hand meets the
        // rim's outer radius of 72.
        var c = new SKPoint(118, 106);
        // dx moves the control points and the end but not the start: both ribbons leave (64, 150),
        // then part to end at x 48 and x 66.
        foreach (var (color, dx) in new[] { (Palette.Pink, -8f), (Palette.Cyan, 10f) })
        {
            using var ribbon = new SKPath();
            ribbon.MoveTo(Grip.X + 4, Grip.Y);
            ribbon.CubicTo(Grip.X - 10 + dx, Grip.Y + 24, Grip.X + 18 + dx, Grip.Y + 40, Grip.X + dx - 4, Grip.Y + 62);
            painter.Stroke(ribbon, color, 7f);
        }

        using var skin = Shapes.Circle(c, 66);
        painter.Shadow(skin, Palette.Shadow.Fade(0.3f), 6f, dy: 5f);
        painter.Fill(skin, Brush.Radial(new SKPoint(c.X - 20, c.Y - 20), 90, new ColorStop(0f, Palette.White), new ColorStop(1f, Palette.Mix(Palette.Cream, Palette.Pebble, 0.4f))));
        // Even-odd filling leaves only the band between radii 58 and 72. With the default winding
        // rule the wood would cover the skin painted before it.
        using var ring = new SKPath { FillType = SKPathFillType.EvenOdd };
        ring.AddCircle(c.X, c.Y, 72);
        ring.AddCircle(c.X, c.Y, 58);
        Toon.Fill(painter, ring, Palette.Wood);
        using var star = Shapes.Star(c, 26, 11, 5, 3);
        painter.Fill(star, look.Main.Fade(0.85f));
        for (var i = 0; i < 6; i++)
        {
            // Steps of 60° from 0.3 radians, about 17°, at radius 65, the middle of the wooden
            // band. The ellipse's turn is that same angle plus 90°, hence 107, which lays its long
            // side along the rim; change 0.3 and 107 together.
            var (sin, cos) = MathF.SinCos((i * MathF.Tau / 6f) + 0.3f);
            var at = new SKPoint(c.X + (cos * 65), c.Y + (sin * 65));
            using var jingle = Shapes.Ellipse(at, 13, 8, (i * 60f) + 107f);
            Toon.Fill(painter, jingle, Palette.Brass, 2.5f);
            Toon.Shine(painter, new SKPoint(at.X - 3, at.Y - 2), 5, 3, 0.9f);
        }

        Toon.Shine(painter, new SKPoint(c.X - 26, c.Y - 30), 22, 10, 0.6f);
    }

    private static void Drumsticks(Painter painter)
    {
        // Tilt shifts only the lower end, from x 40 to x 54, while the second tip lies further
        // left. The sticks therefore cross near (83, 134), just beyond the hand.
        foreach (var (tip, tilt) in new[] { (new SKPoint(192, 38), 0f), (new SKPoint(166, 26), 1f) })
        {
            var from = new SKPoint(Grip.X - 20 + (tilt * 14), Grip.Y + 22);
            Toon.Tube(painter, from, tip, 15f, Palette.Mix(Palette.Wood, Palette.Gold, 0.35f));
            using var bead = Shapes.Ellipse(tip, 11, 9, -40);
            Toon.Fill(painter, bead, Palette.Cream, 3f);
        }

        // Stroked after both sticks so that it wraps over them where the hand holds them.
        using var tape = new SKPath();
        tape.MoveTo(Grip.X - 12, Grip.Y + 22);
        tape.LineTo(Grip.X + 16, Grip.Y - 4);
        painter.Stroke(tape, Palette.Pink, 18f);
        using var motion = new SKPath();
        motion.AddArc(new SKRect(100, 14, 210, 124), 260, 70);
        painter.Stroke(motion, Palette.White.Fade(0.7f), 5f, dashes: [14, 10]);
    }

    private static void Tuba(Painter painter)
    {
        // Grip is about 45 from this centre, midway between the ring's radii of 34 and 56, so the
        // hand closes on the tube and not on the hole.
        var coil = new SKPoint(104, 140);
        using var loop = new SKPath { FillType = SKPathFillType.EvenOdd };
        loop.AddCircle(coil.X, coil.Y, 56);
        loop.AddCircle(coil.X, coil.Y, 34);
        painter.Shadow(loop, Palette.Shadow.Fade(0.3f), 6f, dy: 5f);
        Toon.Fill(painter, loop, Palette.Brass);

        using var pipe = new SKPath();
        pipe.MoveTo(coil.X + 30, coil.Y - 40);
        pipe.LineTo(156, 64);
        pipe.LineTo(196, 40);
        pipe.LineTo(180, 14);
        pipe.Close();
        // The first and last corners lie about 51 from the coil's centre, inside the ring's band,
        // so the pipe grows out of the coil without a gap. The bell, painted next, spans y 16 to
        // 96 and hides the pipe's open end at y 22 to 92.
        using var bellPipe = Shapes.RoundedPolygon([new SKPoint(coil.X + 18, coil.Y - 48), new SKPoint(150, 40), new SKPoint(206, 22), new SKPoint(206, 92), new SKPoint(162, 84), new SKPoint(coil.X + 44, coil.Y - 26)], 10);
        Toon.Fill(painter, bellPipe, Palette.Brass);
        using var bell = Shapes.Ellipse(new SKPoint(200, 56), 14, 40);
        Toon.Fill(painter, bell, Palette.Mix(Palette.Brass, Palette.Wood, 0.4f));
        using var mouth = Shapes.Ellipse(new SKPoint(202, 56), 7, 30);
        painter.Fill(mouth, Palette.Mix(Palette.Wood, Palette.Ink, 0.45f));
        // The valves end at y 100, within the coil's upper band (y 84 to 106 at its middle), so
        // they stand on the tube. Each cap follows its valve to cover the top edge.
        foreach (var x in new[] { 84f, 104f, 124f })
        {
            using var valve = Shapes.RoundRect(new SKRect(x - 7, 64, x + 7, 100), 5);
            Toon.Fill(painter, valve, Palette.Mix(Palette.Brass, Palette.White, 0.3f), 3f);
            using var cap = Shapes.Ellipse(new SKPoint(x, 62), 10, 5);
            Toon.Fill(painter, cap, Palette.Brass, 2.5f);
        }

        Toon.Shine(painter, new SKPoint(coil.X - 30, coil.Y - 26), 16, 8, 0.8f);
        Toon.Shine(painter, new SKPoint(170, 50), 16, 6, 0.8f);
    }

    private static void Pendulum(Painter painter, CharacterLook look)
    {
        var tip = new SKPoint(176, 46);
        Toon.Tube(painter, new SKPoint(Grip.X - 14, Grip.Y + 14), tip, 12f, look.Skin);
        // Set by hand close to the rod, whose centre line passes y 82 at x 136; it does not follow
        // if the rod's ends change. The corners make a block whose long-axis edges, such as (26,
        // -22), run nearly parallel to the rod's (130, -118).
        var weight = new SKPoint(136, 78);
        SKPoint[] corners = [new(weight.X - 22, weight.Y - 4), new(weight.X + 4, weight.Y - 26), new(weight.X + 22, weight.Y + 4), new(weight.X - 4, weight.Y + 26)];
        using var slider = Shapes.RoundedPolygon(corners, 6);
        Toon.Fill(painter, slider, look.TopAccent);
        using var glow = Shapes.Star(tip, 24, 10, 4, 2);
        painter.Glow(glow, look.Accent.Fade(0.8f), 6f);
        Toon.Fill(painter, glow, look.Accent, 3f);
        using var ticks = new SKPath();
        ticks.AddArc(new SKRect(96, 10, 236, 150), 245, 55);
        painter.Stroke(ticks, look.Accent.Fade(0.7f), 5f, dashes: [6, 12]);
    }

    private static void Record(Painter painter, CharacterLook look)
    {
        var c = new SKPoint(122, 100);
        using var disc = Shapes.Circle(c, 78);
        painter.Glow(disc, look.Main.Fade(0.55f), 7f);
        painter.Fill(disc, Brush.Radial(c, 78, new ColorStop(0f, Palette.Indigo), new ColorStop(1f, Palette.Night)));
        // Gives radii 34, 42, 50, 58, 66 and 74: the first clears the label of radius 26 and the
        // last stays inside the disc's 78.
        for (var r = 34f; r < 76f; r += 8f)
        {
            using var groove = Shapes.Circle(c, r);
            painter.Stroke(groove, Palette.Lavender.Fade(0.18f), 1.5f);
        }

        using var sheen = new SKPath();
        sheen.AddArc(new SKRect(c.X - 64, c.Y - 64, c.X + 64, c.Y + 64), 200, 50);
        painter.Stroke(sheen, Palette.White.Fade(0.5f), 6f);
        using var label = Shapes.Circle(c, 26);
        Toon.Fill(painter, label, look.Main, 3f);
        using var hole = Shapes.Circle(c, 5);
        painter.Fill(hole, Palette.Cream);
        // The disc has its own radial fill instead of Toon.Fill, so its outline is added here,
        // last, at the width the other props use by default.
        painter.Stroke(disc, Palette.Shadow, Toon.Outline);
    }

    private static void Bow(Painter painter)
    {
        var from = new SKPoint(Grip.X - 18, Grip.Y + 20);
        var to = new SKPoint(200, 26);
        // Painted before the stick, so the stick covers the hair where the two overlap.
        using var hair = new SKPath();
        hair.MoveTo(from.X + 12, from.Y + 8);
        hair.LineTo(to.X + 2, to.Y + 12);
        painter.Stroke(hair, Palette.Cream, 5f);
        Toon.Tube(painter, from, to, 10f, Palette.Mix(Palette.Wood, Palette.Ink, 0.2f));
        using var frog = Shapes.RoundRect(new SKRect(from.X - 4, from.Y - 14, from.X + 26, from.Y + 12), 6);
        // The stick climbs 144 over a run of 158, about 42°, and with y pointing down a negative
        // angle turns the frog the same way. New end points for the stick need a new angle here.
        frog.Transform(SKMatrix.CreateRotationDegrees(-42, from.X + 10, from.Y));
        Toon.Fill(painter, frog, Palette.HairBlack, 3f);
        using var note = MusicShapes.QuarterNote(new SKRect(128, 92, 168, 142));
        painter.Glow(note, Palette.Mint.Fade(0.6f), 6f);
        painter.Fill(note, Palette.Leaf);
        using var note2 = MusicShapes.EighthNote(new SKRect(170, 110, 200, 148));
        painter.Fill(note2, Palette.Mint);
    }
}
