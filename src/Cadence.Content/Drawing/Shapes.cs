using SkiaSharp;

namespace Cadence.Content.Drawing;

/// <summary>
/// The outlines pictures are made of. Each call returns a new path that the caller owns (and
/// disposes); the painter fills, strokes, shadows and clips with them.
/// </summary>
internal static class Shapes
{
    public static SKPath Rect(SKRect box)
    {
        var path = new SKPath();
        path.AddRect(box);
        return path;
    }

    public static SKPath RoundRect(SKRect box, float radius)
    {
        var path = new SKPath();
        var r = Math.Min(radius, Math.Min(box.Width, box.Height) / 2f);
        path.AddRoundRect(box, r, r);
        return path;
    }

    /// <summary>A rectangle whose short sides are half circles.</summary>
    public static SKPath Pill(SKRect box) => RoundRect(box, Math.Min(box.Width, box.Height) / 2f);

    public static SKPath Circle(SKPoint center, float radius)
    {
        var path = new SKPath();
        path.AddCircle(center.X, center.Y, radius);
        return path;
    }

    public static SKPath Ellipse(SKPoint center, float radiusX, float radiusY, float rotationDegrees = 0f)
    {
        var path = new SKPath();
        path.AddOval(new SKRect(center.X - radiusX, center.Y - radiusY, center.X + radiusX, center.Y + radiusY));
        if (rotationDegrees != 0f)
        {
            path.Transform(SKMatrix.CreateRotationDegrees(rotationDegrees, center.X, center.Y));
        }

        return path;
    }

    /// <summary>A closed polygon whose corners are rounded off with arcs of the given radius.</summary>
    public static SKPath RoundedPolygon(IReadOnlyList<SKPoint> corners, float radius)
    {
        var path = new SKPath();
        var count = corners.Count;
        var last = corners[count - 1];
        var first = corners[0];
        path.MoveTo((last.X + first.X) / 2f, (last.Y + first.Y) / 2f);
        for (var i = 0; i < count; i++)
        {
            path.ArcTo(corners[i], corners[(i + 1) % count], radius);
        }

        path.Close();
        return path;
    }

    /// <summary>A star with round tips, its first point straight up.</summary>
    public static SKPath Star(SKPoint center, float outerRadius, float innerRadius, int points, float cornerRadius)
    {
        var corners = new SKPoint[points * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = (-MathF.PI / 2f) + (i * MathF.PI / points);
            var r = i % 2 == 0 ? outerRadius : innerRadius;
            corners[i] = new SKPoint(center.X + (r * MathF.Cos(angle)), center.Y + (r * MathF.Sin(angle)));
        }

        return RoundedPolygon(corners, cornerRadius);
    }

    /// <summary>A polyline turned into the filled outline of a stroke of that width, with round ends.</summary>
    public static SKPath Stroked(SKPath line, float width)
    {
        using var paint = new SKPaint
        {
            Style = SKPaintStyle.Stroke,
            StrokeWidth = width,
            StrokeCap = SKStrokeCap.Round,
            StrokeJoin = SKStrokeJoin.Round,
            IsAntialias = true,
        };
        var outline = new SKPath();
        paint.GetFillPath(line, outline);
        return outline;
    }

    /// <summary>An open sine wave from left to right, for the flowing ribbons behind a screen.</summary>
    public static SKPath Wave(float left, float right, float baseline, float amplitude, float wavelength, float phase)
    {
        var path = new SKPath();
        const float Step = 8f;
        for (var x = left; x <= right + Step; x += Step)
        {
            var y = baseline + (amplitude * MathF.Sin((((x - left) / wavelength) * MathF.Tau) + phase));
            if (x == left)
            {
                path.MoveTo(x, y);
            }
            else
            {
                path.LineTo(x, y);
            }
        }

        return path;
    }

    /// <summary>The union of several outlines as one path; the parts are disposed.</summary>
    public static SKPath Union(params SKPath[] parts)
    {
        var result = new SKPath();
        foreach (var part in parts)
        {
            using (part)
            {
                using var merged = result.Op(part, SKPathOp.Union);
                if (merged is not null)
                {
                    result.Reset();
                    result.AddPath(merged);
                }
            }
        }

        return result;
    }
}
