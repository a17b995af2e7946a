using SkiaSharp;

namespace Cadence.Content.Drawing;

/// <summary>
/// The outlines of the menus' icons, each drawn around a centre at a scale where 1 makes the glyph
/// about 90 pixels across, so a button, a badge and a label icon can share one drawing.
/// </summary>
internal static class MenuGlyphs
{
    /// <summary>A cog with eight round teeth and a hole through its hub.</summary>
    public static SKPath Gear(SKPoint c, float s)
    {
        using var teeth = new SKPath();
        for (var i = 0; i < 8; i++)
        {
            var angle = i * MathF.PI / 4f;
            var (sin, cos) = MathF.SinCos(angle);
            var at = new SKPoint(c.X + (cos * 30 * s), c.Y + (sin * 30 * s));
            using var tooth = Shapes.RoundRect(new SKRect(at.X - (9 * s), at.Y - (9 * s), at.X + (9 * s), at.Y + (9 * s)), 4 * s);
            tooth.Transform(SKMatrix.CreateRotationDegrees(i * 45f, at.X, at.Y));
            teeth.AddPath(tooth);
        }

        using var wheel = Shapes.Circle(c, 30 * s);
        using var solid = Shapes.Union(new SKPath(teeth), new SKPath(wheel));
        using var hole = Shapes.Circle(c, 12 * s);
        return solid.Op(hole, SKPathOp.Difference) ?? new SKPath(solid);
    }

    /// <summary>A cup on a stem and a two-step base, with handles.</summary>
    public static SKPath Trophy(SKPoint c, float s)
    {
        var cup = new SKPath();
        cup.MoveTo(c.X - (26 * s), c.Y - (30 * s));
        cup.LineTo(c.X + (26 * s), c.Y - (30 * s));
        cup.CubicTo(c.X + (26 * s), c.Y + (2 * s), c.X + (14 * s), c.Y + (10 * s), c.X, c.Y + (10 * s));
        cup.CubicTo(c.X - (14 * s), c.Y + (10 * s), c.X - (26 * s), c.Y + (2 * s), c.X - (26 * s), c.Y - (30 * s));
        cup.Close();
        using var handles = new SKPath();
        handles.AddArc(new SKRect(c.X - (40 * s), c.Y - (26 * s), c.X - (14 * s), c.Y), 90, 180);
        handles.AddArc(new SKRect(c.X + (14 * s), c.Y - (26 * s), c.X + (40 * s), c.Y), -90, 180);
        var stem = Shapes.Rect(new SKRect(c.X - (6 * s), c.Y + (8 * s), c.X + (6 * s), c.Y + (22 * s)));
        var foot = Shapes.RoundRect(new SKRect(c.X - (20 * s), c.Y + (20 * s), c.X + (20 * s), c.Y + (32 * s)), 3 * s);
        return Shapes.Union(cup, Shapes.Stroked(handles, 7 * s), stem, foot);
    }

    /// <summary>A rounded play triangle pointing right.</summary>
    public static SKPath Play(SKPoint c, float s) =>
        Shapes.RoundedPolygon([new(c.X + (30 * s), c.Y), new(c.X - (20 * s), c.Y - (30 * s)), new(c.X - (20 * s), c.Y + (30 * s))], 7 * s);

    /// <summary>Two beamed notes: songs.</summary>
    public static SKPath Notes(SKPoint c, float s) => MusicShapes.BeamedPair(new SKRect(c.X - (32 * s), c.Y - (34 * s), c.X + (32 * s), c.Y + (34 * s)));

    /// <summary>A round head with a quiff and a smile cut out: a character.</summary>
    public static SKPath Hero(SKPoint c, float s)
    {
        var head = Shapes.Circle(new SKPoint(c.X, c.Y + (4 * s)), 28 * s);
        var quiff = new SKPath();
        quiff.MoveTo(c.X - (24 * s), c.Y - (14 * s));
        quiff.CubicTo(c.X - (20 * s), c.Y - (40 * s), c.X + (10 * s), c.Y - (46 * s), c.X + (26 * s), c.Y - (36 * s));
        quiff.CubicTo(c.X + (14 * s), c.Y - (30 * s), c.X + (20 * s), c.Y - (18 * s), c.X + (24 * s), c.Y - (12 * s));
        quiff.Close();
        using var solid = Shapes.Union(head, quiff);
        using var face = new SKPath();
        face.AddCircle(c.X - (10 * s), c.Y + (2 * s), 4.5f * s);
        face.AddCircle(c.X + (10 * s), c.Y + (2 * s), 4.5f * s);
        using var smile = new SKPath();
        smile.AddArc(new SKRect(c.X - (12 * s), c.Y + (2 * s), c.X + (12 * s), c.Y + (20 * s)), 20, 140);
        using var smileCut = Shapes.Stroked(smile, 4.5f * s);
        face.AddPath(smileCut);
        return solid.Op(face, SKPathOp.Difference) ?? new SKPath(solid);
    }

    /// <summary>A padlock: a shackle over a body with a keyhole.</summary>
    public static SKPath Lock(SKPoint c, float s)
    {
        using var shackle = new SKPath();
        shackle.MoveTo(c.X - (16 * s), c.Y - (2 * s));
        shackle.LineTo(c.X - (16 * s), c.Y - (16 * s));
        shackle.ArcTo(new SKRect(c.X - (16 * s), c.Y - (34 * s), c.X + (16 * s), c.Y + (2 * s)), 180, 180, false);
        shackle.LineTo(c.X + (16 * s), c.Y - (2 * s));
        var body = Shapes.RoundRect(new SKRect(c.X - (26 * s), c.Y - (4 * s), c.X + (26 * s), c.Y + (34 * s)), 8 * s);
        using var solid = Shapes.Union(Shapes.Stroked(shackle, 9 * s), body);
        using var keyhole = Shapes.Union(
            Shapes.Circle(new SKPoint(c.X, c.Y + (11 * s)), 6 * s),
            Shapes.RoundedPolygon([new(c.X - (4 * s), c.Y + (12 * s)), new(c.X + (4 * s), c.Y + (12 * s)), new(c.X + (3 * s), c.Y + (25 * s)), new(c.X - (3 * s), c.Y + (25 * s))], 1.5f * s));
        return solid.Op(keyhole, SKPathOp.Difference) ?? new SKPath(solid);
    }

    /// <summary>A thick tick.</summary>
    public static SKPath Check(SKPoint c, float s)
    {
        using var tick = new SKPath();
        tick.MoveTo(c.X - (26 * s), c.Y + (2 * s));
        tick.LineTo(c.X - (8 * s), c.Y + (20 * s));
        tick.LineTo(c.X + (28 * s), c.Y - (20 * s));
        return Shapes.Stroked(tick, 13 * s);
    }
}
