using SkiaSharp;

namespace Cadence.Content.Drawing;

/// <summary>
/// Note outlines for the game's musical decoration. Each is drawn in a unit box (0..1 on both
/// axes, y down) and then placed: the box each takes is where the unit box lands.
/// </summary>
internal static class MusicShapes
{
    private const float HeadTilt = -24f;

    /// <summary>A single eighth note: head, stem and flag, as one outline.</summary>
    public static SKPath EighthNote(SKRect box)
    {
        var flag = new SKPath();
        flag.MoveTo(0.47f, 0.02f);
        flag.CubicTo(0.50f, 0.20f, 0.82f, 0.24f, 0.78f, 0.56f);
        flag.CubicTo(0.76f, 0.62f, 0.73f, 0.64f, 0.72f, 0.60f);
        flag.CubicTo(0.76f, 0.40f, 0.62f, 0.32f, 0.47f, 0.30f);
        flag.Close();
        var note = Shapes.Union(
            Shapes.Ellipse(new SKPoint(0.30f, 0.82f), 0.19f, 0.135f, HeadTilt),
            Stem(0.41f, 0.02f, 0.82f),
            flag);
        return Place(note, box);
    }

    /// <summary>Two eighth notes joined by a beam.</summary>
    public static SKPath BeamedPair(SKRect box)
    {
        var beam = new SKPath();
        beam.MoveTo(0.30f, 0.10f);
        beam.LineTo(0.92f, 0.00f);
        beam.LineTo(0.92f, 0.15f);
        beam.LineTo(0.30f, 0.25f);
        beam.Close();
        var note = Shapes.Union(
            Shapes.Ellipse(new SKPoint(0.19f, 0.84f), 0.17f, 0.12f, HeadTilt),
            Shapes.Ellipse(new SKPoint(0.81f, 0.74f), 0.17f, 0.12f, HeadTilt),
            Stem(0.295f, 0.12f, 0.84f),
            Stem(0.915f, 0.02f, 0.74f),
            beam);
        return Place(note, box);
    }

    /// <summary>A quarter note: a head on a stem.</summary>
    public static SKPath QuarterNote(SKRect box)
    {
        var note = Shapes.Union(
            Shapes.Ellipse(new SKPoint(0.36f, 0.82f), 0.22f, 0.15f, HeadTilt),
            Stem(0.505f, 0.02f, 0.82f));
        return Place(note, box);
    }

    private static SKPath Stem(float right, float top, float bottom)
    {
        const float Thickness = 0.075f;
        return Shapes.Rect(new SKRect(right - Thickness, top, right, bottom));
    }

    private static SKPath Place(SKPath unit, SKRect box)
    {
        unit.Transform(SKMatrix.CreateScale(box.Width, box.Height).PostConcat(SKMatrix.CreateTranslation(box.Left, box.Top)));
        return unit;
    }
}
