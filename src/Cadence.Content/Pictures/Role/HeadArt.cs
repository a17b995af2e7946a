/*
 * Draws a character's head as layered vector shapes, in a happy or a dizzy version. Draw picks
 * Kid, Robot or Bear from the look's kind, and each paints from back to front, so the order of
 * calls decides what hides what. Kid wraps the face in separate back hair, front hair and hat
 * steps. Kid and Bear share Features for eyes, cheeks and mouth, while Robot paints its own face
 * on a screen. Positions are offsets from the Face point, except that the robot's heights are
 * literals. No state is kept between calls.
 */
using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Role;

/// <summary>How a face looks: happy on stage, or dizzy on the fail screen.</summary>
internal enum Mood
{
    Happy,
    Dizzy,
}

/// <summary>
/// Heads, in a 240×240 box with the face centred at <see cref="Face"/>. Faces look a little to
/// the right, toward the notes coming in.
/// </summary>
internal static class HeadArt
{
    /// <summary>
    /// Side of the square head box. FigurePart.Parts repeats the value as a literal for the head
    /// picture, so change both together.
    /// </summary>
    public const float Size = 240f;
    /// <summary>
    /// Radius of a kid's face. Hair, ears and hats are sized from it, and the bear's face uses it
    /// as its height radius. The robot's case does not follow it.
    /// </summary>
    public const float Radius = 76f;
    /// <summary>
    /// With radius 76 the face spans x 44 to 196 and y 64 to 216, which leaves 64 above it for hair
    /// and hats. Moving Y shifts kids and the bear but not the robot, which takes only X from here.
    /// </summary>
    public static readonly SKPoint Face = new(120, 140);

    /// <summary>
    /// A kind without its own case is drawn as a kid. The robot ignores the look's sleepy, freckle
    /// and moustache flags, and the bear ignores the moustache.
    /// </summary>
    public static void Draw(Painter painter, CharacterLook look, Mood mood)
    {
        switch (look.Kind)
        {
            case FigureKind.Robot:
                Robot(painter, look, mood);
                break;
            case FigureKind.Bear:
                Bear(painter, look, mood);
                break;
            default:
                Kid(painter, look, mood);
                break;
        }
    }

    private static void Kid(Painter painter, CharacterLook look, Mood mood)
    {
        BackHair(painter, look);
        // Headphones are drawn in two steps. The band goes over the back hair but under the ears,
        // face and front hair; Hat adds the cups at the end.
        if (look.Headwear == Headwear.Headphones)
        {
            Headband(painter, look.HeadwearColor, 12f, Radius + 8f);
        }

        // Ear centres lie 74 from the middle, just inside the face's edge at 76, so the face
        // painted next hides their inner halves.
        foreach (var side in new[] { -1f, 1f })
        {
            using var ear = Shapes.Circle(new SKPoint(Face.X + (side * (Radius - 2)), Face.Y + 10), 15);
            Toon.Fill(painter, ear, look.Skin);
        }

        using var face = Shapes.Circle(Face, Radius);
        painter.Shadow(face, Palette.Shadow.Fade(0.25f), 6f, dy: 5f);
        Toon.Fill(painter, face, look.Skin);
        FrontHair(painter, look);
        Features(painter, look, mood, eyeY: Face.Y + 12);
        if (look.Moustache)
        {
            // Starts at the top centre, goes out to the left tip 36 away, returns along the lower
            // edge and mirrors that on the right. It comes after Features because it overlaps the
            // upper part of the mouth.
            using var moustache = new SKPath();
            var m = new SKPoint(Face.X + 8, Face.Y + 40);
            moustache.MoveTo(m.X, m.Y - 6);
            moustache.CubicTo(m.X - 14, m.Y - 14, m.X - 34, m.Y - 6, m.X - 36, m.Y + 6);
            moustache.CubicTo(m.X - 22, m.Y + 2, m.X - 10, m.Y + 6, m.X, m.Y + 2);
            moustache.CubicTo(m.X + 10, m.Y + 6, m.X + 22, m.Y + 2, m.X + 36, m.Y + 6);
            moustache.CubicTo(m.X + 34, m.Y - 6, m.X + 14, m.Y - 14, m.X, m.Y - 6);
            moustache.Close();
            Toon.Fill(painter, moustache, look.Hair, 2.5f);
        }

        // Last, so that caps and bands cover the front hair.
        Hat(painter, look);
    }

    /// <summary>
    /// Paints the hair mass that shows around the face. It must run before the face, which covers
    /// the middle of these shapes. HairStyle.None matches no case and draws nothing.
    /// </summary>
    private static void BackHair(Painter painter, CharacterLook look)
    {
        switch (look.HairStyle)
        {
            case HairStyle.Curls:
                {
                    using var curls = new SKPath();
                    // Created on each call with a constant argument, so no generator is shared
                    // between pictures.
                    var noise = new RepeatableNoise(7);
                    for (var i = 0; i < 13; i++)
                    {
                        // Spreads 13 circles over the crown, from 0.92π to 2.08π. With y growing
                        // downward 1.5π is straight up, which is where i = 6 lands: 0.92 + 6 ×
                        // 1.16 / 12 = 1.5.
                        var angle = MathF.PI * (0.92f + (i * 1.16f / 12f));
                        var (sin, cos) = MathF.SinCos(angle);
                        curls.AddCircle(Face.X + (cos * (Radius + 4)), Face.Y + (sin * (Radius + 4)) + 4, noise.Range(26, 32));
                    }

                    // Merging the overlapping circles lets the outline follow the outer edge of
                    // the whole mass instead of ringing each curl. Simplify returns null when it
                    // fails; the unmerged circles are then copied and used.
                    using var merged = curls.Simplify() ?? new SKPath(curls);
                    Toon.Fill(painter, merged, look.Hair);
                    break;
                }

            case HairStyle.Ponytail:
                {
                    using var tail = new SKPath();
                    tail.MoveTo(Face.X - 50, Face.Y - 60);
                    // The control points at x 0 and 2 take the tail close to the box's left edge.
                    // The curve cannot pass its control points, so it stays inside, but there is
                    // no room to widen it.
                    tail.CubicTo(Face.X - 120, Face.Y - 70, Face.X - 118, Face.Y + 30, Face.X - 96, Face.Y + 70);
                    tail.CubicTo(Face.X - 92, Face.Y + 30, Face.X - 84, Face.Y - 10, Face.X - 40, Face.Y - 30);
                    tail.Close();
                    Toon.Fill(painter, tail, look.Hair);
                    // Painted after the tail to hide its root, and leaves a rim of 8 around the
                    // face.
                    using var cap = Shapes.Circle(Face, Radius + 8);
                    Toon.Fill(painter, cap, look.Hair);
                    break;
                }

            case HairStyle.Bob:
                {
                    using var bob = Shapes.RoundRect(new SKRect(Face.X - Radius - 16, Face.Y - Radius - 14, Face.X + Radius + 16, Face.Y + 52), 70);
                    Toon.Fill(painter, bob, look.Hair);
                    break;
                }

            case HairStyle.Cropped:
                {
                    // Being 5 larger than the face and 4 higher, this circle shows 9 above the
                    // face but only 1 below the chin.
                    using var crop = Shapes.Circle(new SKPoint(Face.X, Face.Y - 4), Radius + 5);
                    Toon.Fill(painter, crop, look.Hair);
                    break;
                }
        }
    }

    /// <summary>
    /// Draws the hair over the forehead as one closed shape: a hairline from left to right, then an
    /// arc back over the crown. The arcs use ovals slightly larger than the face, so the hair also
    /// covers the face's upper outline.
    /// </summary>
    private static void FrontHair(Painter painter, CharacterLook look)
    {
        using var bangs = new SKPath();
        var top = Face.Y - Radius;
        switch (look.HairStyle)
        {
            case HairStyle.Curls:
                bangs.MoveTo(Face.X - Radius + 4, Face.Y - 10);
                for (var i = 0; i < 5; i++)
                {
                    // Five scallops, each 30 wide, run from x 48 to 198. The odd ones have their
                    // control point 6 higher and their end 8 higher, so the fringe is uneven.
                    var x = Face.X - Radius + 4 + (i * 30);
                    bangs.QuadTo(x + 15, Face.Y - 44 - ((i % 2) * 6), x + 30, Face.Y - 20 - ((i % 2) * 8));
                }

                bangs.LineTo(Face.X + Radius, Face.Y - 30);
                // A negative sweep runs anticlockwise: from -10, near the right ear, over the top
                // at -90 to -180 on the left. Passing false joins the arc to the hairline with a
                // line instead of starting a new contour, which the fill needs.
                bangs.ArcTo(new SKRect(Face.X - Radius - 4, top - 6, Face.X + Radius + 4, Face.Y + Radius), -10, -170, false);
                break;
            case HairStyle.Ponytail:
                bangs.MoveTo(Face.X - Radius, Face.Y - 4);
                bangs.CubicTo(Face.X - 60, Face.Y - 70, Face.X + 10, Face.Y - 50, Face.X + Radius + 2, Face.Y - 22);
                bangs.ArcTo(new SKRect(Face.X - Radius - 6, top - 8, Face.X + Radius + 6, Face.Y + Radius), -15, -170, false);
                break;
            case HairStyle.Bob:
                bangs.MoveTo(Face.X - Radius - 4, Face.Y + 10);
                bangs.LineTo(Face.X - Radius + 6, Face.Y - 36);
                bangs.QuadTo(Face.X, Face.Y - 30, Face.X + Radius - 4, Face.Y - 40);
                bangs.LineTo(Face.X + Radius + 4, Face.Y + 6);
                bangs.ArcTo(new SKRect(Face.X - Radius - 8, top - 10, Face.X + Radius + 8, Face.Y + Radius), 0, -180, false);
                break;
            case HairStyle.Cropped:
                bangs.MoveTo(Face.X - Radius + 2, Face.Y - 16);
                bangs.QuadTo(Face.X, Face.Y - 46, Face.X + Radius - 2, Face.Y - 20);
                bangs.ArcTo(new SKRect(Face.X - Radius - 3, top - 6, Face.X + Radius + 3, Face.Y + Radius), -14, -152, false);
                break;
            default:
                // Returns rather than breaks, because the shine below would otherwise be painted
                // on a head without hair.
                return;
        }

        bangs.Close();
        Toon.Fill(painter, bangs, look.Hair, 3f);
        Toon.Shine(painter, new SKPoint(Face.X - 20, top + 14), 26, 9, 0.45f);
    }

    /// <summary>
    /// Places the whole face relative to eyeY, so a caller moves eyes, cheeks, freckles and mouth
    /// together. Kid passes 152 and Bear 136.
    /// </summary>
    private static void Features(Painter painter, CharacterLook look, Mood mood, float eyeY, SKColor? eyeColor = null)
    {
        var ink = eyeColor ?? Palette.Mix(Palette.Ink, look.Hair, 0.25f);
        // Offsets of -20 and +34 put the midpoint of the eyes 7 right of the face's centre, which
        // turns the gaze to the right.
        var left = new SKPoint(Face.X - 20, eyeY);
        var right = new SKPoint(Face.X + 34, eyeY);
        // Mood is tested before the sleepy flag, so a sleepy character also gets spiral eyes when
        // dizzy.
        if (mood == Mood.Dizzy)
        {
            Spiral(painter, left, 15, ink);
            Spiral(painter, right, 15, ink);
        }
        else if (look.Sleepy)
        {
            foreach (var eye in new[] { left, right })
            {
                using var lid = new SKPath();
                lid.MoveTo(eye.X - 13, eye.Y);
                // A closed lid sags by half the control offset: 10 down gives a lowest point 5
                // below the ends.
                lid.QuadTo(eye.X, eye.Y + 10, eye.X + 13, eye.Y);
                painter.Stroke(lid, ink, 5f);
            }
        }
        else
        {
            foreach (var eye in new[] { left, right })
            {
                using var ball = Shapes.Ellipse(eye, 10, 14);
                painter.Fill(ball, ink);
                using var glint = Shapes.Circle(new SKPoint(eye.X + 3, eye.Y - 6), 4.5f);
                painter.Fill(glint, Palette.White);
                using var glint2 = Shapes.Circle(new SKPoint(eye.X - 3, eye.Y + 5), 2f);
                painter.Fill(glint2, Palette.White.Fade(0.8f));
            }
        }

        // Each cheek lies outside its eye, by 20 on the left and 22 on the right, so both follow
        // the turn of the face.
        foreach (var cheek in new[] { new SKPoint(Face.X - 40, eyeY + 26), new SKPoint(Face.X + 56, eyeY + 24) })
        {
            using var blush = Shapes.Ellipse(cheek, 13, 8);
            painter.Fill(blush, Palette.Blush.Fade(0.55f), 3f);
        }

        if (look.Freckles)
        {
            using var dots = new SKPath();
            // Offsets from the face's centre and the eye line, three on each side, clustered
            // around the two cheeks.
            foreach (var (x, y) in new[] { (-46, 20), (-38, 26), (-50, 30), (48, 18), (58, 24), (50, 30) })
            {
                dots.AddCircle(Face.X + x, eyeY + y, 2.2f);
            }

            painter.Fill(dots, Palette.Mix(look.Skin, Palette.Wood, 0.6f));
        }

        Mouth(painter, new SKPoint(Face.X + 10, eyeY + 34), mood, ink);
    }

    /// <summary>
    /// Draws the mouth around the given point: an open wavy stroke when dizzy, otherwise a filled
    /// smile.
    /// </summary>
    private static void Mouth(Painter painter, SKPoint at, Mood mood, SKColor ink)
    {
        using var mouth = new SKPath();
        if (mood == Mood.Dizzy)
        {
            // A wobbly, worried line.
            mouth.MoveTo(at.X - 16, at.Y + 6);
            mouth.CubicTo(at.X - 8, at.Y - 4, at.X - 2, at.Y + 8, at.X + 6, at.Y);
            mouth.CubicTo(at.X + 10, at.Y - 4, at.X + 14, at.Y + 4, at.X + 18, at.Y + 4);
            painter.Stroke(mouth, ink, 4.5f);
            return;
        }

        mouth.MoveTo(at.X - 16, at.Y - 2);
        mouth.QuadTo(at.X, at.Y + 20, at.X + 18, at.Y - 4);
        // The second curve returns above the first and closes a crescent. With the point at y 186
        // the lower curve bottoms out at 194.5 and the upper one at 186.5, so the mouth opens 8 at
        // the middle.
        mouth.QuadTo(at.X + 2, at.Y + 4, at.X - 16, at.Y - 2);
        mouth.Close();
        painter.Fill(mouth, Palette.Mix(Palette.Coral, Palette.Ink, 0.35f));
        painter.Stroke(mouth, ink, 3.5f);
    }

    /// <summary>
    /// Approximates a spiral with 40 straight segments, growing from the centre outward.
    /// </summary>
    private static void Spiral(Painter painter, SKPoint at, float radius, SKColor ink)
    {
        using var spiral = new SKPath();
        for (var i = 0; i <= 40; i++)
        {
            // Angle and distance both grow with t. At i = 20, t is 0.5, which gives 1.1 turns and
            // half the radius; the last point reaches 2.2 turns and the full radius.
            var t = i / 40f;
            var angle = t * MathF.Tau * 2.2f;
            var r = radius * t;
            var point = new SKPoint(at.X + (MathF.Cos(angle) * r), at.Y + (MathF.Sin(angle) * r));
            // The first point opens the contour at the centre; the later ones extend it.
            if (i == 0)
            {
                spiral.MoveTo(point);
            }
            else
            {
                spiral.LineTo(point);
            }
        }

        painter.Stroke(spiral, ink, 3.5f);
    }

    /// <summary>
    /// Covers only the headwear that kids wear. Robot draws its antenna and Bear its nightcap
    /// without checking Headwear, so a kid given either of those gets nothing here.
    /// </summary>
    private static void Hat(Painter painter, CharacterLook look)
    {
        switch (look.Headwear)
        {
            case Headwear.Headband:
                {
                    using var band = new SKPath();
                    band.AddArc(new SKRect(Face.X - Radius - 2, Face.Y - Radius - 2, Face.X + Radius + 2, Face.Y + Radius + 2), 200, 140);
                    // Three strokes on one arc: ink 20 wide, colour 14 wide, which leaves a border
                    // of 3 on each side, then a thin dashed line as stitching.
                    painter.Stroke(band, Toon.Ink(look.HeadwearColor), 20f);
                    painter.Stroke(band, look.HeadwearColor, 14f);
                    painter.Stroke(band, Palette.White.Fade(0.5f), 3f, dashes: [10, 12]);
                    using var knotA = Shapes.Ellipse(new SKPoint(Face.X - Radius + 4, Face.Y - 44), 16, 9, 40);
                    Toon.Fill(painter, knotA, look.HeadwearColor, 3f);
                    break;
                }

            case Headwear.MailCap:
                {
                    var top = Face.Y - Radius;
                    // The brim goes first, so the crown and the band cover its upper edge and it
                    // seems to come out from under the cap.
                    using var brim = Shapes.Ellipse(new SKPoint(Face.X + 44, top + 40), 56, 13, -6);
                    Toon.Fill(painter, brim, Palette.Mix(look.HeadwearColor, Palette.Ink, 0.35f));
                    using var crown = new SKPath();
                    crown.MoveTo(Face.X - Radius + 2, top + 44);
                    crown.CubicTo(Face.X - Radius - 4, top - 20, Face.X + Radius + 10, top - 26, Face.X + Radius, top + 40);
                    crown.Close();
                    Toon.Fill(painter, crown, look.HeadwearColor);
                    // Hides the crown's base, which slopes from y 108 on the left to 104 on the
                    // right, behind a level strip from 92 to 108.
                    using var band = Shapes.RoundRect(new SKRect(Face.X - Radius + 2, top + 28, Face.X + Radius, top + 44), 6);
                    Toon.Fill(painter, band, Palette.Mix(look.HeadwearColor, Palette.Ink, 0.4f), 3f);
                    using var badge = Shapes.Star(new SKPoint(Face.X + 10, top + 6), 16, 8, 5, 2);
                    Toon.Fill(painter, badge, Palette.Brass, 2.5f);
                    break;
                }

            case Headwear.Headphones:
                {
                    foreach (var side in new[] { -1f, 1f })
                    {
                        // Cups are centred 80 from the middle and 40 wide. They cover the ears and
                        // also the two ends of the band that Kid drew earlier.
                        var at = new SKPoint(Face.X + (side * (Radius + 4)), Face.Y + 4);
                        using var cup = Shapes.RoundRect(new SKRect(at.X - 20, at.Y - 32, at.X + 20, at.Y + 32), 18);
                        Toon.Fill(painter, cup, look.HeadwearColor);
                        using var pad = Shapes.RoundRect(new SKRect(at.X - 10, at.Y - 22, at.X + 10, at.Y + 22), 9);
                        painter.Fill(pad, Palette.Pink);
                        painter.Glow(pad, Palette.Pink.Fade(0.6f), 6f);
                    }

                    break;
                }
        }
    }

    /// <summary>A band arching over the head, under the ears (headphones).</summary>
    private static void Headband(Painter painter, SKColor color, float width, float radius)
    {
        // Headwear.Headband does not come here; that cloth band is drawn in Hat.
        using var band = new SKPath();
        // The arc runs from 185 to 355 degrees, centred on the top, and stops 5 degrees above the
        // horizontal on both sides, where the cups hide its ends. The extra 6 at the top lifts the
        // band off the hair.
        band.AddArc(new SKRect(Face.X - radius, Face.Y - radius - 6, Face.X + radius, Face.Y + radius), 185, 170);
        painter.Stroke(band, Toon.Ink(color), width + 6f);
        painter.Stroke(band, color, width);
    }

    /// <summary>
    /// Builds the head from antenna to case to screen. The x positions follow Face.X but the y
    /// values are fixed, so a vertical move means changing each of them.
    /// </summary>
    private static void Robot(Painter painter, CharacterLook look, Mood mood)
    {
        // The head is the metronome: a tapered case with a dial face and a pendulum on top.
        var ball = new SKPoint(Face.X + 14, 40);
        using (var stalk = new SKPath())
        {
            stalk.MoveTo(Face.X, 74);
            // Starts at y 74, below the top of the case at 66, so the case painted later hides the
            // foot of the stalk.
            stalk.LineTo(ball.X, ball.Y);
            painter.Stroke(stalk, Toon.Ink(look.Skin), 10f);
            painter.Stroke(stalk, look.Skin, 5f);
        }

        using var bulb = Shapes.Circle(ball, 14);
        painter.Glow(bulb, look.HeadwearColor.Fade(0.7f), 6f);
        Toon.Fill(painter, bulb, look.HeadwearColor, 3f);
        Toon.Shine(painter, new SKPoint(ball.X - 4, ball.Y - 5), 6, 4, 0.8f);

        // The case widens from 104 at the top to 180 at the bottom, with Face.X as its middle.
        SKPoint[] corners = [new(Face.X - 52, 66), new(Face.X + 52, 66), new(Face.X + 90, 222), new(Face.X - 90, 222)];
        using var casing = Shapes.RoundedPolygon(corners, 22);
        painter.Shadow(casing, Palette.Shadow.Fade(0.25f), 6f, dy: 5f);
        Toon.Fill(painter, casing, look.TopAccent);
        using var screen = Shapes.RoundRect(new SKRect(Face.X - 62, 104, Face.X + 66, 206), 22);
        painter.Fill(screen, Brush.Vertical(screen.Bounds, new ColorStop(0f, Palette.Indigo), new ColorStop(1f, Palette.Night)));
        painter.Stroke(screen, look.Skin, 6f);
        painter.InnerShadow(screen, Palette.Shadow.Fade(0.6f), 5f, dy: 4f);

        var eyeY = 146f;
        var glow = look.Accent;
        foreach (var x in new[] { Face.X - 24, Face.X + 30 })
        {
            // Either call hands over a new path, and this using disposes it on each pass of the
            // loop.
            using var eye = mood == Mood.Dizzy ? Cross(new SKPoint(x, eyeY), 12) : Shapes.RoundRect(new SKRect(x - 11, eyeY - 15, x + 11, eyeY + 15), 8);
            painter.Glow(eye, glow.Fade(0.8f), 7f);
            // The cross consists of open lines with no area to fill, so it has to be stroked,
            // while the rounded eye is filled. In both cases the glow lies beneath the sharp
            // shape.
            if (mood == Mood.Dizzy)
            {
                painter.Stroke(eye, glow, 6f);
            }
            else
            {
                painter.Fill(eye, glow);
            }
        }

        using var mouth = new SKPath();
        if (mood == Mood.Dizzy)
        {
            mouth.MoveTo(Face.X - 14, 186);
            mouth.LineTo(Face.X - 4, 180);
            mouth.LineTo(Face.X + 6, 186);
            mouth.LineTo(Face.X + 16, 180);
            mouth.LineTo(Face.X + 26, 186);
        }
        else
        {
            mouth.MoveTo(Face.X - 12, 178);
            // The curve sinks half as far as its control point: 16 down gives a smile 8 deep, with
            // its lowest point at y 186.
            mouth.QuadTo(Face.X + 6, 194, Face.X + 24, 178);
        }

        painter.Glow(mouth, glow.Fade(0.6f), 5f);
        painter.Stroke(mouth, glow, 5f);
        foreach (var x in new[] { Face.X - 62f, Face.X + 62f })
        {
            // Fits in the strip between the screen's bottom at y 206 and the case's bottom at 222.
            using var bolt = Shapes.Circle(new SKPoint(x, 214), 5);
            Toon.Fill(painter, bolt, look.Skin, 2f);
        }

        Toon.Shine(painter, new SKPoint(Face.X - 30, 80), 20, 8, 0.6f);
    }

    /// <summary>
    /// Returns two separate diagonals as one path. The caller owns it and must dispose it.
    /// </summary>
    private static SKPath Cross(SKPoint at, float size)
    {
        var cross = new SKPath();
        cross.MoveTo(at.X - size, at.Y - size);
        cross.LineTo(at.X + size, at.Y + size);
        cross.MoveTo(at.X + size, at.Y - size);
        cross.LineTo(at.X - size, at.Y + size);
        return cross;
    }

    /// <summary>
    /// Paints ears, face, muzzle and nose before Features, so that the mouth lands on top of the
    /// muzzle instead of under it.
    /// </summary>
    private static void Bear(Painter painter, CharacterLook look, Mood mood)
    {
        var light = Palette.FurLight;
        foreach (var side in new[] { -1f, 1f })
        {
            var at = new SKPoint(Face.X + (side * 58), Face.Y - 62);
            using var ear = Shapes.Circle(at, 26);
            Toon.Fill(painter, ear, look.Skin);
            using var inner = Shapes.Circle(new SKPoint(at.X, at.Y + 3), 14);
            painter.Fill(inner, Palette.Mix(light, Palette.Blush, 0.3f));
        }

        using var face = Shapes.Ellipse(Face, Radius + 8, Radius);
        painter.Shadow(face, Palette.Shadow.Fade(0.25f), 6f, dy: 5f);
        Toon.Fill(painter, face, look.Skin);
        using var muzzle = Shapes.Ellipse(new SKPoint(Face.X + 12, Face.Y + 36), 38, 28);
        Toon.Fill(painter, muzzle, light, 3f);
        using var nose = Shapes.Ellipse(new SKPoint(Face.X + 14, Face.Y + 24), 14, 10);
        painter.Fill(nose, Palette.Mix(Palette.Ink, look.Skin, 0.2f));
        Toon.Shine(painter, new SKPoint(Face.X + 10, Face.Y + 20), 5, 3, 0.8f);
        // The eyes sit 16 higher than a kid's to leave room for the muzzle, which starts at y 148.
        // Their colour repeats the nose's mix, so change both together.
        Features(painter, look, mood, eyeY: Face.Y - 4, eyeColor: Palette.Mix(Palette.Ink, look.Skin, 0.2f));
        Nightcap(painter, look);
    }

    private static void Nightcap(Painter painter, CharacterLook look)
    {
        var top = Face.Y - Radius;
        using var cap = new SKPath();
        cap.MoveTo(Face.X - 66, top + 32);
        cap.CubicTo(Face.X - 50, top - 40, Face.X + 40, top - 60, Face.X + 96, top - 20);
        cap.CubicTo(Face.X + 60, top - 22, Face.X + 40, top + 0, Face.X + 62, top + 30);
        cap.Close();
        Toon.Fill(painter, cap, look.HeadwearColor);
        // The slanted stripes extend beyond the cap on all sides, and the clip cuts them to its
        // shape.
        using (painter.Clip(cap))
        {
            using var stripes = new SKPath();
            // Eight lines, 34 apart. Starting at -2 puts the first ones left of the cap, so that
            // their slant still fills its left side.
            for (var i = -2; i < 6; i++)
            {
                stripes.MoveTo(Face.X - 80 + (i * 34), top + 60);
                stripes.LineTo(Face.X - 30 + (i * 34), top - 70);
            }

            painter.Stroke(stripes, Palette.Mint.Fade(0.55f), 9f);
        }

        // Painted again once the clip has ended, since the stripes cover the inner half of the
        // outline.
        painter.Stroke(cap, Toon.Ink(look.HeadwearColor), Toon.Outline);
        // Covers the open lower end of the cap, whose two corners lie at top + 32 and top + 30,
        // inside this strip.
        using var cuff = Shapes.RoundRect(new SKRect(Face.X - 72, top + 22, Face.X + 70, top + 42), 10);
        Toon.Fill(painter, cuff, Palette.Cream, 3f);
        // Sits on the cap's tip at (216, 44). Its right edge is at x 233 before the outline, so
        // little space is left in the 240 box.
        using var pompom = Shapes.Circle(new SKPoint(Face.X + 98, top - 18), 15);
        Toon.Fill(painter, pompom, Palette.Cream, 3f);
    }
}
