/*
 * Builds the backdrop as a stack of passes painted back to front onto one canvas. Draw fixes their
 * order, and each pass paints over what the earlier ones left, so reordering the calls changes
 * what covers what. The passes share no changing state, only the canvas and the fixed focus point
 * that the rings, the central light and the sparkles are measured from. Most positions are pixel
 * coordinates for a 1920 by 1080 canvas, so a change of size means retuning them too.
 */
using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Loading;

/// <summary>
/// The full-screen backdrop of the loading overlay: a deep violet night with warm and cool light
/// bleeding in from the corners, rings spreading from the emblem in the middle, notes drifting
/// at the edges and ribbons of sound flowing along the bottom. The middle is kept calm for the
/// emblem and the logo that sit on it.
/// </summary>
internal sealed class LoadingBackground() : Picture(AssetFolders.Loading + "bg.png", 1920, 1080)
{
    /// <summary>
    /// Middle of the width, 70 pixels above the middle of the height. Moving it shifts the rings,
    /// the central light and the gap in the sparkles together, but not the hand-placed notes and
    /// glints or the vignette, which has its own centre.
    /// </summary>
    private static readonly SKPoint s_focus = new(960, 470);

    public override void Draw(Painter painter, ArtContext context)
    {
        Sky(painter);
        Lights(painter);
        Rings(painter);
        Notes(painter);
        Ribbons(painter);
        Sparkles(painter);
        Vignette(painter);
    }

    /// <summary>
    /// Covers the whole canvas, so it has to come first. The gradient runs from the top left corner
    /// to (672, 1080), a steep slant on which the top right corner lies about 0.8 of the way along.
    /// </summary>
    private static void Sky(Painter painter)
    {
        using var all = Shapes.Rect(painter.Bounds);
        painter.Fill(all, Brush.Linear(
            new SKPoint(0, 0),
            new SKPoint(painter.Width * 0.35f, painter.Height),
            new ColorStop(0f, Palette.Mix(Palette.Violet, Palette.Plum, 0.35f)),
            new ColorStop(0.5f, Palette.Indigo),
            new ColorStop(1f, Palette.Night)));
    }

    private static void Lights(Painter painter)
    {
        // Light adds up the way light does (screen blending), so warm light over violet glows
        // pink and gold instead of muddying to brown.
        using var all = Shapes.Rect(painter.Bounds);
        // Stays open until the method returns, so the six lights gather in this layer and meet the
        // sky together.
        using var screen = painter.Layer(blend: SKBlendMode.Screen);
        Light(painter, all, new SKPoint(1640, 900), 950, Palette.Pink, 0.6f);
        Light(painter, all, new SKPoint(160, 120), 720, Palette.Cyan, 0.24f);
        Light(painter, all, new SKPoint(520, 330), 640, Palette.Plum, 0.5f);
        // Centred 80 pixels below the canvas, so only the upper part of this glow shows, rising
        // from the bottom edge.
        Light(painter, all, new SKPoint(860, 1160), 760, Palette.Orange, 0.5f);
        Light(painter, all, new SKPoint(1750, 60), 560, Palette.Plum, 0.55f);
        Light(painter, all, s_focus, 600, Palette.Mix(Palette.Plum, Palette.Pink, 0.35f), 0.5f);
    }

    /// <summary>
    /// The middle stop makes the light fall off faster than a straight fade: strength 0.6 with
    /// radius 950 is down to 0.27 at about 428 pixels, where a straight fade would still give 0.33.
    /// The last stop keeps the hue and drops only the opacity, so the rim melts away without a
    /// tint.
    /// </summary>
    private static void Light(Painter painter, SKPath area, SKPoint center, float radius, SKColor color, float strength) =>
        painter.Fill(area, Brush.Radial(
            center,
            radius,
            new ColorStop(0f, color.Fade(strength)),
            new ColorStop(0.45f, color.Fade(strength * 0.45f)),
            new ColorStop(1f, color.Fade(0f))));

    private static void Rings(Painter painter)
    {
        float[] radii = [250, 330, 420, 520, 640, 780, 940];
        for (var i = 0; i < radii.Length; i++)
        {
            // Falls from 1 on the innermost ring to 1/7 on the outermost. It does not reach 0, so
            // the last ring's thin line keeps an opacity of about 0.04.
            var fade = 1f - (i / (float)radii.Length);
            using var ring = Shapes.Circle(s_focus, radii[i]);
            var color = i % 3 == 1 ? Palette.Cyan : i % 3 == 2 ? Palette.Pink : Palette.Lavender;
            painter.Stroke(ring, color.Fade(0.10f * fade), 14f, blur: 10f);
            // Line widths alternate, and only index 3, the ring of radius 520, is dashed.
            painter.Stroke(ring, Palette.Lavender.Fade(0.26f * fade), i % 2 == 0 ? 2.5f : 1.5f, dashes: i == 3 ? [3f, 18f] : null);
        }

        // Short bright arcs on the rings, like sound caught mid-pulse.
        using var arcs = new SKPath();
        // Angles are degrees clockwise from three o'clock, so this arc runs from -38 to 14. The
        // radii must match entries in the table above, or the arcs float between rings. AddArc
        // starts a new contour each time, so no line joins one arc to the next.
        arcs.AddArc(Around(s_focus, 330), -38, 52);
        arcs.AddArc(Around(s_focus, 520), 160, 38);
        arcs.AddArc(Around(s_focus, 420), 68, 30);
        arcs.AddArc(Around(s_focus, 640), -120, 26);
        painter.Stroke(arcs, Palette.Cyan.Fade(0.35f), 10f, blur: 8f);
        painter.Stroke(arcs, Palette.Cream.Fade(0.75f), 3f);
    }

    private static SKRect Around(SKPoint center, float radius) =>
        new(center.X - radius, center.Y - radius, center.X + radius, center.Y + radius);

    private static void Notes(Painter painter)
    {
        // Hand-placed so that the middle, where the emblem and the logo sit, stays clear.
        (float X, float Y, float Size, float Turn, SKColor Color, float Opacity, float Blur, int Kind)[] notes =
        [
            (150, 420, 120, -14, Palette.Pink, 0.42f, 0f, 1),
            (330, 760, 90, 12, Palette.Cyan, 0.32f, 0f, 0),
            (90, 880, 70, -8, Palette.Lavender, 0.20f, 3f, 2),
            (420, 250, 64, 18, Palette.Gold, 0.28f, 2f, 0),
            (610, 90, 54, -20, Palette.Lavender, 0.18f, 4f, 2),
            (1330, 130, 86, 10, Palette.Cyan, 0.30f, 0f, 1),
            (1560, 360, 128, 16, Palette.Orange, 0.40f, 0f, 0),
            (1800, 620, 80, -12, Palette.Lavender, 0.22f, 3f, 2),
            (1450, 720, 60, -22, Palette.Pink, 0.30f, 2f, 0),
            (1760, 180, 58, 6, Palette.Gold, 0.22f, 4f, 0),
            (250, 1010, 50, 20, Palette.Orange, 0.24f, 3f, 1),
            (1180, 960, 56, -16, Palette.Cyan, 0.22f, 4f, 2),
            (700, 960, 44, 8, Palette.Lavender, 0.18f, 5f, 0),
        ];
        foreach (var (x, y, size, turn, color, opacity, blur, kind) in notes)
        {
            var box = new SKRect(x - (size / 2f), y - (size / 2f), x + (size / 2f), y + (size / 2f));
            using var note = kind switch
            {
                0 => MusicShapes.EighthNote(box),
                1 => MusicShapes.BeamedPair(box),
                _ => MusicShapes.QuarterNote(box),
            };
            // Turns the note about the centre of its box, so x and y still mark its middle. This
            // has to precede the drawing and the reading of note.Bounds, so that the gradient
            // spans the turned shape.
            note.Transform(SKMatrix.CreateRotationDegrees(turn, x, y));
            painter.Glow(note, color.Fade(opacity), 16f + blur);
            // The fill is stronger than the listed opacity, and Min holds it at 1. The first
            // note's 0.42 becomes about 0.76 at the top and 0.55 at the bottom.
            painter.Fill(note, Brush.Vertical(
                note.Bounds,
                new ColorStop(0f, Palette.Mix(color, Palette.Cream, 0.5f).Fade(Math.Min(1f, opacity * 1.8f))),
                new ColorStop(1f, color.Fade(Math.Min(1f, opacity * 1.3f)))), blur * 0.6f);
        }
    }

    private static void Ribbons(Painter painter)
    {
        var width = painter.Width;
        // The hills go down before the ribbons, so the lines of sound flow in front of them.
        Hill(painter, 915, 60, 1900, 4.1f, Palette.Pink.Fade(0.22f), 0.55f);
        Hill(painter, 965, 46, 1500, 1.2f, Palette.Plum.Fade(0.5f), 0.92f);

        (float Baseline, float Amplitude, float Wavelength, float Phase, float Width, float Opacity)[] ribbons =
        [
            (860, 62, 1320, 0.0f, 5f, 0.70f),
            (900, 44, 980, 1.9f, 3f, 0.50f),
            (940, 30, 1650, 3.6f, 2f, 0.40f),
            (820, 26, 760, 4.4f, 1.5f, 0.30f),
        ];
        // One brush spans the full width for all the ribbons, so their colours agree at any given
        // x.
        var flow = Brush.Horizontal(
            new SKRect(0, 0, width, 1),
            new ColorStop(0f, Palette.Cyan),
            new ColorStop(0.4f, Palette.Pink),
            new ColorStop(0.75f, Palette.Orange),
            new ColorStop(1f, Palette.Gold));
        foreach (var (baseline, amplitude, wavelength, phase, strokeWidth, opacity) in ribbons)
        {
            using var wave = Shapes.Wave(-20, width + 20, baseline, amplitude, wavelength, phase);
            // The same wave is stroked twice, a blurred halo first and the crisp line over it. The
            // first ribbon gets a 25 pixel halo at 0.49 under a 5 pixel line at 0.70. This layer
            // must close before the next opens, or the line would be blurred too.
            using (painter.Layer(opacity * 0.7f, SKBlendMode.Screen, blur: 12f))
            {
                painter.Stroke(wave, flow, strokeWidth * 5f);
            }

            using (painter.Layer(opacity, SKBlendMode.Screen))
            {
                painter.Stroke(wave, flow, strokeWidth);
            }
        }
    }

    private static void Hill(Painter painter, float baseline, float amplitude, float wavelength, float phase, SKColor top, float darkness)
    {
        using var hill = Shapes.Wave(-20, painter.Width + 20, baseline, amplitude, wavelength, phase);
        // Closes the wave into a solid shape by way of the two bottom corners. The path goes 20
        // pixels past the sides and bottom, which keeps the outline stroked below out of sight
        // except along the crest.
        hill.LineTo(painter.Width + 20, painter.Height + 20);
        hill.LineTo(-20, painter.Height + 20);
        hill.Close();
        painter.Fill(hill, Brush.Vertical(
            new SKRect(0, baseline - amplitude, painter.Width, painter.Height),
            new ColorStop(0f, top),
            new ColorStop(1f, Palette.Night.Fade(darkness))));
        painter.Stroke(hill, Palette.Lavender.Fade(0.12f), 2f);
    }

    private static void Sparkles(Painter painter)
    {
        // The seed is fixed, so the dots are meant to land in the same places on each run. Adding,
        // removing or reordering the draws in the loop moves the dots that follow.
        var noise = new RepeatableNoise(0xCADE);
        for (var i = 0; i < 90; i++)
        {
            var x = noise.Range(0, painter.Width);
            var y = noise.Range(0, painter.Height);
            var r = noise.Range(1.2f, 4.2f);
            var opacity = noise.Range(0.15f, 0.7f);
            var near = Distance(new SKPoint(x, y), s_focus);
            // Keeps dot centres at least 300 pixels from the focus. The test comes after all four
            // draws, so a skipped dot uses up as many numbers as a painted one and changing the
            // limit leaves the others in place.
            if (near < 300)
            {
                continue;
            }

            var color = (i % 5) switch
            {
                0 => Palette.Cyan,
                1 => Palette.Pink,
                2 => Palette.Gold,
                _ => Palette.Cream,
            };
            using var dot = Shapes.Circle(new SKPoint(x, y), r);
            painter.Glow(dot, color.Fade(opacity * 0.6f), r * 2.5f);
            painter.Fill(dot, color.Fade(opacity));
        }

        // A few four-pointed glints among the dots.
        (float X, float Y, float Size)[] glints = [(520, 180, 22), (1480, 250, 26), (1690, 470, 16), (300, 600, 18), (1250, 820, 14)];
        // These are not checked against the quiet middle, so a new glint has to be placed clear of
        // it by hand.
        foreach (var (x, y, size) in glints)
        {
            using var glint = Shapes.Star(new SKPoint(x, y), size, size * 0.22f, 4, 1.5f);
            painter.Glow(glint, Palette.Cream.Fade(0.6f), 8f);
            painter.Fill(glint, Palette.Cream.Fade(0.9f));
        }
    }

    /// <summary>
    /// Leaves the picture untouched out to 0.55 of the radius, about 655 pixels from (960, 486),
    /// then darkens towards the edges. The radius of about 1190 reaches past the corners, so even
    /// they stay a little short of the full 0.55. It comes last to dim all the passes beneath it.
    /// </summary>
    private static void Vignette(Painter painter)
    {
        using var all = Shapes.Rect(painter.Bounds);
        painter.Fill(all, Brush.Radial(
            new SKPoint(painter.Width / 2f, painter.Height * 0.45f),
            painter.Width * 0.62f,
            new ColorStop(0.55f, Palette.Night.Fade(0f)),
            new ColorStop(1f, Palette.Night.Fade(0.55f))));
    }

    private static float Distance(SKPoint a, SKPoint b) => MathF.Sqrt(((a.X - b.X) * (a.X - b.X)) + ((a.Y - b.Y) * (a.Y - b.Y)));
}
