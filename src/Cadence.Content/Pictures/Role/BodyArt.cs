/*
 * Draws a character's torso, arms and legs as vector shapes, taking colours from the CharacterLook
 * passed in and from the shared palette. FigurePart.Draw calls Body, Arm or Leg once per part
 * picture. Body works in layers: neck, torso fill, outfit detail clipped to the torso, outline,
 * then the items that hang over the edge. Arm and Leg branch on the figure kind and darken a back
 * limb. Coordinates are literals in each part's own box and no state is kept between calls, so
 * paint order alone decides what covers what.
 */
using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Role;

/// <summary>
/// Torsos (200×240), arms (72×180, shoulder near the top, hand at the bottom) and legs (84×170,
/// the shoe pointing right). Every character's parts share these boxes and joints, so one figure
/// layout and one set of animations fits all six.
/// </summary>
internal static class BodyArt
{
    /// <summary>
    /// Centre of the hand in the 72×180 arm box. The forearm shapes end at fixed heights that count
    /// on it: a hand of radius 21 reaches up to y 127, over the kid's forearm ending at 140 and the
    /// robot's ending at 134. Moving this point alone can open a gap at the wrist.
    /// </summary>
    public static readonly SKPoint Hand = new(36, 148);

    /// <summary>
    /// Paints from back to front. The neck comes first so that the torso, whose top edge is at y
    /// 30, covers its lower end at 44.
    /// </summary>
    public static void Body(Painter painter, CharacterLook look)
    {
        using var neck = Shapes.RoundRect(new SKRect(84, 8, 116, 44), 10);
        Toon.Fill(painter, neck, look.Kind == FigureKind.Robot ? look.Hair : look.Skin, 3f);

        // The torso tapers around x 100, from 124 wide at the top (38 to 162) to 100 wide at the
        // bottom (50 to 150).
        SKPoint[] corners = [new(38, 30), new(162, 30), new(150, 222), new(50, 222)];
        using var torso = Shapes.RoundedPolygon(corners, 30);
        painter.Shadow(torso, Palette.Shadow.Fade(0.25f), 4f, dy: 3f);
        Toon.Fill(painter, torso, look.Top, 0f);
        // Detail draws shapes wider than the torso and relies on this clip to trim them. The clip
        // has to end before the outline and the overhanging items are painted.
        using (painter.Clip(torso))
        {
            Detail(painter, look);
        }

        // Stroked after the detail, because stripes, belly or pocket would otherwise cover the
        // inner half of the line.
        painter.Stroke(torso, Toon.Ink(look.Top), Toon.Outline);
        // These two items get a second step outside the clip: the bag reaches left to x 18 and the
        // bow tie rises above the torso's top edge, so clipping would cut both.
        if (look.Detail == OutfitDetail.MailBag)
        {
            MailBag(painter, look);
        }
        else if (look.Detail == OutfitDetail.BowTie)
        {
            BowTie(painter, look.HeadwearColor);
        }
    }

    /// <summary>
    /// Paints the part of the outfit that lies flat on the torso. Call it only while the torso clip
    /// is active, since several cases run past the edge on purpose.
    /// </summary>
    private static void Detail(Painter painter, CharacterLook look)
    {
        switch (look.Detail)
        {
            case OutfitDetail.Stripes:
                {
                    using var stripes = new SKPath();
                    // Gives four bands 16 high with gaps of 28, at y 64, 108, 152 and 196. The
                    // next value, 240, fails the test and ends the loop.
                    for (var y = 64f; y < 240f; y += 44f)
                    {
                        stripes.AddRect(new SKRect(0, y, 200, y + 16));
                    }

                    painter.Fill(stripes, look.TopAccent.Fade(0.9f));
                    using var star = Shapes.Star(new SKPoint(124, 92), 20, 9, 5, 3);
                    Toon.Fill(painter, star, Palette.Gold, 3f);
                    break;
                }

            case OutfitDetail.Hoodie:
                {
                    using var pocket = Shapes.RoundRect(new SKRect(62, 150, 146, 206), 18);
                    Toon.Fill(painter, pocket, CharacterLook.Deep(look.Top), 3f);
                    using var strings = new SKPath();
                    strings.MoveTo(88, 36);
                    strings.LineTo(84, 104);
                    strings.MoveTo(114, 36);
                    strings.LineTo(118, 100);
                    painter.Stroke(strings, look.TopAccent, 5f);
                    // Each tip is centred 4 below the end of its string: 104 gives 108 and 100
                    // gives 104.
                    using var tips = new SKPath();
                    tips.AddCircle(84, 108, 6);
                    tips.AddCircle(118, 104, 6);
                    painter.Fill(tips, look.TopAccent);
                    // Drawn last to hide the upper ends of the strings at y 36. The ellipse spans
                    // y 10 to 50, and the clip removes the half above the torso's edge at 30,
                    // leaving a collar-like curve.
                    using var hood = Shapes.Ellipse(new SKPoint(100, 30), 58, 20);
                    Toon.Fill(painter, hood, CharacterLook.Deep(look.Top), 3f);
                    break;
                }

            case OutfitDetail.MailBag:
                {
                    using var placket = new SKPath();
                    placket.MoveTo(100, 30);
                    placket.LineTo(100, 240);
                    painter.Stroke(placket, Toon.Ink(look.Top), 3f);
                    // The buttons sit 10 to the right of the placket line at x 100. The bag's
                    // strap is painted later and crosses the top one.
                    foreach (var y in new[] { 80f, 130f, 180f })
                    {
                        using var button = Shapes.Circle(new SKPoint(110, y), 7);
                        Toon.Fill(painter, button, look.TopAccent, 2.5f);
                    }

                    using var collar = new SKPath();
                    collar.MoveTo(64, 30);
                    collar.LineTo(100, 70);
                    collar.LineTo(136, 30);
                    painter.Stroke(collar, look.TopAccent, 7f);
                    break;
                }

            case OutfitDetail.Dial:
                {
                    using var plate = Shapes.RoundRect(new SKRect(58, 70, 146, 190), 18);
                    Toon.Fill(painter, plate, look.TopAccent, 3f);
                    using var dial = new SKPath();
                    // Skia measures angles clockwise from the right, so 270 points up. Starting at
                    // 200 and sweeping 140 ends at 340, which centres the arc on the top. Its oval
                    // has centre (102, 130) and radius 36.
                    dial.AddArc(new SKRect(66, 94, 138, 166), 200, 140);
                    painter.Stroke(dial, Palette.Cream, 6f);
                    using var ticks = new SKPath();
                    for (var i = 0; i <= 4; i++)
                    {
                        // Five ticks, 35 degrees apart, run from 200 to 340 and so match the ends
                        // of the arc. For i = 2 the angle is 270, giving a line from (102, 100) to
                        // (102, 90). Radii 30 to 40 make each tick cross the arc at 36.
                        var angle = (MathF.PI * 200f / 180f) + (i * MathF.PI * 35f / 180f);
                        var (sin, cos) = MathF.SinCos(angle);
                        ticks.MoveTo(102 + (cos * 30), 130 + (sin * 30));
                        ticks.LineTo(102 + (cos * 40), 130 + (sin * 40));
                    }

                    painter.Stroke(ticks, Palette.Ink, 3f);
                    using var needle = new SKPath();
                    needle.MoveTo(102, 170);
                    needle.LineTo(118, 98);
                    painter.Stroke(needle, Palette.Pink, 5f);
                    // Covers the lower end of the needle, which pivots at y 170, below the arc's
                    // own centre.
                    using var hub = Shapes.Circle(new SKPoint(102, 170), 8);
                    Toon.Fill(painter, hub, look.Skin, 2.5f);
                    foreach (var (x, y) in new[] { (50f, 50f), (150f, 50f), (58f, 214f), (142f, 214f) })
                    {
                        using var bolt = Shapes.Circle(new SKPoint(x, y), 5);
                        Toon.Fill(painter, bolt, CharacterLook.Deep(look.Top), 2f);
                    }

                    break;
                }

            case OutfitDetail.Jacket:
                {
                    using var shirt = new SKPath();
                    shirt.MoveTo(76, 28);
                    shirt.LineTo(100, 150);
                    shirt.LineTo(124, 28);
                    shirt.Close();
                    painter.Fill(shirt, Palette.Cream);
                    // The lapels start 4 outside the shirt's top corners and meet at its lowest
                    // point, (100, 150), so their 9-wide strokes hide the shirt's bare edges.
                    using var lapels = new SKPath();
                    lapels.MoveTo(72, 28);
                    lapels.LineTo(100, 150);
                    lapels.MoveTo(128, 28);
                    lapels.LineTo(100, 150);
                    painter.Stroke(lapels, look.TopAccent, 9f);
                    using var stripe = new SKPath();
                    // Runs from x 40 to 160, past both sides of the torso at this height, so the
                    // clip makes it end at the edge. The glow goes under the solid line.
                    stripe.MoveTo(40, 196);
                    stripe.LineTo(160, 196);
                    painter.Glow(stripe, look.TopAccent.Fade(0.7f), 6f);
                    painter.Stroke(stripe, look.TopAccent, 8f);
                    using var note = MusicShapes.EighthNote(new SKRect(124, 100, 154, 136));
                    painter.Fill(note, Palette.Gold);
                    break;
                }

            case OutfitDetail.BowTie:
                {
                    // Only the belly patch belongs here; Body adds the tie after the outline. The
                    // ellipse reaches x 158, slightly beyond the torso's right side, and is
                    // trimmed there.
                    using var belly = Shapes.Ellipse(new SKPoint(104, 150), 54, 70);
                    Toon.Fill(painter, belly, look.TopAccent, 0f);
                    break;
                }
        }
    }

    private static void MailBag(Painter painter, CharacterLook look)
    {
        using var strap = new SKPath();
        strap.MoveTo(150, 30);
        strap.LineTo(56, 176);
        // Two strokes on one path make a bordered strap: 18 wide in ink, then 12 wide in wood,
        // which leaves 3 of ink on each side.
        painter.Stroke(strap, Toon.Ink(Palette.Wood), 18f);
        painter.Stroke(strap, Palette.Wood, 12f);
        using var bag = Shapes.RoundRect(new SKRect(18, 148, 96, 214), 14);
        Toon.Fill(painter, bag, Palette.Wood);
        using var flap = Shapes.RoundRect(new SKRect(18, 150, 96, 184), 14);
        Toon.Fill(painter, flap, CharacterLook.Deep(Palette.Wood), 3f);
        // The letter's top, at y 138, stands 10 above the bag. It is painted after the flap and
        // therefore lies over the flap's upper edge.
        using var letter = Shapes.RoundRect(new SKRect(34, 138, 76, 160), 3);
        painter.Fill(letter, Palette.Cream);
        painter.Stroke(letter, Palette.Pebble, 2f);
        // Centred on the bag, (18 + 96) / 2 = 57, and on the flap's lower edge at y 184.
        using var clasp = Shapes.Circle(new SKPoint(57, 184), 6);
        Toon.Fill(painter, clasp, look.TopAccent, 2f);
    }

    /// <summary>
    /// Builds both wings as triangles that meet at (100, 44). Body passes the headwear colour, so
    /// the tie matches the hat.
    /// </summary>
    private static void BowTie(Painter painter, SKColor color)
    {
        using var tie = new SKPath();
        tie.MoveTo(100, 44);
        tie.LineTo(66, 28);
        tie.LineTo(66, 64);
        tie.Close();
        tie.MoveTo(100, 44);
        tie.LineTo(134, 28);
        tie.LineTo(134, 64);
        tie.Close();
        // Joining the triangles with their own 8-wide stroke pushes the edge out by about 4 and
        // softens the points. Op returns null when it fails; the plain triangles are then copied,
        // so that this variable owns a path of its own to dispose.
        using var rounded = Shapes.Stroked(tie, 8f);
        using var whole = rounded.Op(tie, SKPathOp.Union) ?? new SKPath(tie);
        Toon.Fill(painter, whole, color, 3f);
        using var knot = Shapes.Circle(new SKPoint(100, 45), 10);
        Toon.Fill(painter, knot, CharacterLook.Deep(color), 3f);
    }

    /// <summary>
    /// Draws one arm hanging straight down, upper pieces first in the jointed kinds, so that the
    /// hand covers the end of the forearm.
    /// </summary>
    public static void Arm(Painter painter, CharacterLook look, bool front)
    {
        // The back arm mixes 0.18 of ink into its colours so that it recedes behind the body. Leg
        // uses the same amount, and the two should stay equal.
        var shade = front ? 0f : 0.18f;
        var sleeve = Palette.Mix(look.Top, Palette.Ink, shade);
        var skin = Palette.Mix(look.Skin, Palette.Ink, shade);
        switch (look.Kind)
        {
            case FigureKind.Robot:
                {
                    using var upper = Shapes.RoundRect(new SKRect(22, 14, 50, 94), 14);
                    Toon.Fill(painter, upper, sleeve);
                    using var joint = Shapes.Circle(new SKPoint(36, 96), 13);
                    Toon.Fill(painter, joint, Palette.Mix(look.TopAccent, Palette.Ink, shade), 3f);
                    // Starts at y 98, inside the elbow joint that spans 83 to 109, so the pieces
                    // overlap without a gap.
                    using var lower = Shapes.RoundRect(new SKRect(24, 98, 48, 134), 12);
                    Toon.Fill(painter, lower, sleeve);
                    using var hand = Shapes.Circle(Hand, 21);
                    Toon.Fill(painter, hand, Palette.Mix(look.Hair, Palette.Ink, shade));
                    break;
                }

            case FigureKind.Bear:
                {
                    // A single shape in the skin colour serves as arm and paw, with no sleeve, and
                    // the pad is placed relative to Hand.
                    using var arm = Shapes.RoundRect(new SKRect(14, 10, 58, 160), 22);
                    Toon.Fill(painter, arm, skin);
                    using var pad = Shapes.Circle(new SKPoint(Hand.X, Hand.Y - 2), 12);
                    painter.Fill(pad, Palette.Mix(Palette.FurLight, Palette.Ink, shade));
                    break;
                }

            default:
                {
                    // The forearm is painted whole and the sleeve laid over it, so this one value
                    // decides how much skin shows: from y 64 down for short sleeves, from 120 for
                    // long ones.
                    var sleeveBottom = look.ShortSleeves ? 64f : 120f;
                    using var forearm = Shapes.RoundRect(new SKRect(21, 20, 51, 140), 15);
                    Toon.Fill(painter, forearm, skin);
                    using var cloth = Shapes.RoundRect(new SKRect(14, 10, 58, sleeveBottom), 20);
                    Toon.Fill(painter, cloth, sleeve);
                    if (!look.ShortSleeves)
                    {
                        // Follows the sleeve's end, covering its last 16 units: y 104 to 120.
                        using var cuff = Shapes.RoundRect(new SKRect(15, sleeveBottom - 16, 57, sleeveBottom), 7);
                        Toon.Fill(painter, cuff, Palette.Mix(look.TopAccent, Palette.Ink, shade), 3f);
                    }
                    else if (look.Detail == OutfitDetail.Stripes)
                    {
                        using var band = Shapes.RoundRect(new SKRect(15, 42, 57, 54), 4);
                        painter.Fill(band, look.TopAccent);
                    }

                    using var hand = Shapes.Circle(Hand, 21);
                    Toon.Fill(painter, hand, skin);
                    break;
                }
        }
    }

    /// <summary>
    /// Follows the same pattern as Arm: a shade for the back limb, then one branch per kind, with
    /// the footwear painted over the leg's lower end.
    /// </summary>
    public static void Leg(Painter painter, CharacterLook look, bool front)
    {
        var shade = front ? 0f : 0.18f;
        var cloth = Palette.Mix(look.Bottom, Palette.Ink, shade);
        var shoe = Palette.Mix(look.Shoes, Palette.Ink, shade);
        switch (look.Kind)
        {
            case FigureKind.Bear:
                {
                    using var leg = Shapes.RoundRect(new SKRect(14, 6, 70, 156), 26);
                    Toon.Fill(painter, leg, cloth);
                    using var foot = Shapes.Ellipse(new SKPoint(46, 146), 31, 17);
                    Toon.Fill(painter, foot, cloth);
                    // Centred 8 to the right of the foot's centre, which makes the paw point right
                    // like the shoes.
                    using var pad = Shapes.Ellipse(new SKPoint(54, 148), 16, 9);
                    painter.Fill(pad, Palette.Mix(Palette.FurLight, Palette.Ink, shade));
                    break;
                }

            case FigureKind.Robot:
                {
                    using var leg = Shapes.RoundRect(new SKRect(26, 6, 58, 124), 14);
                    // The robot's leg takes the colour of its top, not of its bottom, so it
                    // matches the arms.
                    Toon.Fill(painter, leg, Palette.Mix(look.Top, Palette.Ink, shade));
                    using var knee = Shapes.Circle(new SKPoint(42, 70), 14);
                    Toon.Fill(painter, knee, Palette.Mix(look.TopAccent, Palette.Ink, shade), 3f);
                    using var boot = Shapes.RoundRect(new SKRect(14, 118, 78, 160), 16);
                    Toon.Fill(painter, boot, shoe);
                    break;
                }

            default:
                {
                    // One flag controls both sleeves and trousers: a look with short sleeves also
                    // gets shorts.
                    var shorts = look.ShortSleeves;
                    using var skinLeg = Shapes.RoundRect(new SKRect(26, 12, 58, 136), 14);
                    Toon.Fill(painter, skinLeg, Palette.Mix(look.Skin, Palette.Ink, shade));
                    // Shorts end at y 70 and leave skin visible down to the shoe at 120. Long
                    // trousers end at 132, behind the shoe, so no skin shows.
                    using var pants = Shapes.RoundRect(new SKRect(18, 6, 66, shorts ? 70 : 132), 18);
                    Toon.Fill(painter, pants, cloth);
                    using var sneaker = new SKPath();
                    sneaker.AddRoundRect(new SKRect(12, 120, 80, 158), 19, 19);
                    Toon.Fill(painter, sneaker, shoe);
                    // Reaches 4 below the sneaker, 162 against 158. Sole and laces ignore the
                    // shade and look the same on both legs.
                    using var sole = Shapes.RoundRect(new SKRect(12, 148, 80, 162), 7);
                    Toon.Fill(painter, sole, Palette.Cream, 3f);
                    using var lace = new SKPath();
                    lace.MoveTo(44, 128);
                    lace.LineTo(60, 128);
                    lace.MoveTo(46, 137);
                    lace.LineTo(64, 137);
                    painter.Stroke(lace, Palette.White, 3.5f);
                    break;
                }
        }
    }
}
