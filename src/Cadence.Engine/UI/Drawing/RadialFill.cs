using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.UI.Rendering;

namespace Cadence.Engine.UI;

/// <summary>
/// The shape of a radially filled image: the image's rectangle cut exactly by the swept angle. The
/// sweep is split into pieces of at most a quarter turn, each a convex wedge, and the rectangle is
/// clipped against each wedge's two sides. Angles are measured on the rectangle seen as a unit square,
/// so that the fill reaches the corners at the same amounts whatever the rectangle's aspect.
/// </summary>
internal static class RadialFill
{
    private const int MaxPieces = 4;

    // A square clipped by two lines gains at most one corner per line; the rest is headroom for float noise.
    private const int MaxPieceVertices = 8;

    public static void Draw(in ImagePaint paint, RectF rect, RectF uv, FillMethod method, int origin, bool clockwise, float amount)
    {
        var (centre, firstAngle, turn) = Pivot(method, ((origin % 4) + 4) % 4);
        var sweep = amount * turn;
        var from = clockwise ? firstAngle + turn - sweep : firstAngle;
        var pieces = Math.Clamp((int)MathF.Ceiling(sweep / 90f), 1, MaxPieces);
        var step = sweep / pieces;

        Span<UiVertex> vertices = stackalloc UiVertex[MaxPieces * MaxPieceVertices];
        Span<int> indices = stackalloc int[MaxPieces * (MaxPieceVertices - 2) * 3];
        Span<Vector2> polygon = stackalloc Vector2[MaxPieceVertices];
        Span<Vector2> scratch = stackalloc Vector2[MaxPieceVertices];
        var vertexCount = 0;
        var indexCount = 0;
        for (var piece = 0; piece < pieces; piece++)
        {
            var count = Wedge(centre, from + (piece * step), from + ((piece + 1) * step), polygon, scratch);
            if (count < 3)
            {
                continue;
            }

            for (var i = 0; i < count; i++)
            {
                var p = polygon[i];
                vertices[vertexCount + i] = new UiVertex(
                    new Vector2(rect.X + (p.X * rect.Width), rect.Y + (p.Y * rect.Height)),
                    new Vector2(uv.X + (p.X * uv.Width), 1f - (uv.Y + (p.Y * uv.Height))),
                    paint.Color);
            }

            for (var i = 1; i < count - 1; i++)
            {
                indices[indexCount++] = vertexCount;
                indices[indexCount++] = vertexCount + i;
                indices[indexCount++] = vertexCount + i + 1;
            }

            vertexCount += count;
        }

        paint.Context.AddMesh(paint.Texture, paint.Effect, vertices[..vertexCount], indices[..indexCount]);
    }

    /// <summary>
    /// Where the fill pivots (in the unit square), the angle at which a counter-clockwise fill starts
    /// (degrees, counter-clockwise from +x) and the full turn. A clockwise fill starts at the other end
    /// of the turn and sweeps back.
    /// </summary>
    private static (Vector2 Centre, float FirstAngle, float Turn) Pivot(FillMethod method, int origin) => method switch
    {
        FillMethod.Radial90 => origin switch
        {
            FillOrigins.Radial90.BottomLeft => (new Vector2(0, 0), 0f, 90f),
            FillOrigins.Radial90.TopLeft => (new Vector2(0, 1), 270f, 90f),
            FillOrigins.Radial90.TopRight => (new Vector2(1, 1), 180f, 90f),
            _ => (new Vector2(1, 0), 90f, 90f),
        },
        FillMethod.Radial180 => origin switch
        {
            FillOrigins.Radial180.Bottom => (new Vector2(0.5f, 0), 0f, 180f),
            FillOrigins.Radial180.Left => (new Vector2(0, 0.5f), 270f, 180f),
            FillOrigins.Radial180.Top => (new Vector2(0.5f, 1), 180f, 180f),
            _ => (new Vector2(1, 0.5f), 90f, 180f),
        },
        _ => origin switch
        {
            FillOrigins.Radial360.Bottom => (new Vector2(0.5f, 0.5f), 270f, 360f),
            FillOrigins.Radial360.Right => (new Vector2(0.5f, 0.5f), 0f, 360f),
            FillOrigins.Radial360.Top => (new Vector2(0.5f, 0.5f), 90f, 360f),
            _ => (new Vector2(0.5f, 0.5f), 180f, 360f),
        },
    };

    /// <summary>The unit square cut to the wedge from <paramref name="fromDegrees"/> to <paramref name="toDegrees"/> (at most a half turn) about <paramref name="centre"/>.</summary>
    private static int Wedge(Vector2 centre, float fromDegrees, float toDegrees, Span<Vector2> result, Span<Vector2> scratch)
    {
        Span<Vector2> square = [new(0, 0), new(1, 0), new(1, 1), new(0, 1)];
        var count = Clip(square, scratch, centre, Direction(fromDegrees), 1f);
        count = Clip(scratch[..count], result, centre, Direction(toDegrees), -1f);
        return count;
    }

    /// <summary>
    /// Keeps the part of a convex polygon on one side of the line through <paramref name="centre"/>
    /// along <paramref name="direction"/>: counter-clockwise of it for side +1, clockwise for -1.
    /// </summary>
    private static int Clip(ReadOnlySpan<Vector2> input, Span<Vector2> output, Vector2 centre, Vector2 direction, float side)
    {
        var count = 0;
        for (var i = 0; i < input.Length; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % input.Length];
            var da = side * Cross(direction, a - centre);
            var db = side * Cross(direction, b - centre);
            if (da >= 0f && count < output.Length)
            {
                output[count++] = a;
            }

            // Only a strict crossing adds a corner, so points on the line are never doubled.
            if (((da > 0f && db < 0f) || (da < 0f && db > 0f)) && count < output.Length)
            {
                output[count++] = Vector2.Lerp(a, b, da / (da - db));
            }
        }

        return count;
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    // The eighth turns, exact: on the unit square they run along its edges and through its corners.
    private static readonly Vector2[] s_eighths =
    [
        new(1, 0), new(1, 1), new(0, 1), new(-1, 1), new(-1, 0), new(-1, -1), new(0, -1), new(1, -1),
    ];

    /// <summary>
    /// A vector pointing at an angle. Its length does not matter to the clipping, so eighth turns are
    /// given exactly and a wedge side meant to pass through a corner or along an edge does.
    /// </summary>
    private static Vector2 Direction(float degrees)
    {
        var wrapped = ((degrees % 360f) + 360f) % 360f;
        var eighth = wrapped / 45f;
        if (eighth == MathF.Floor(eighth))
        {
            return s_eighths[(int)eighth % 8];
        }

        var radians = wrapped * (MathF.PI / 180f);
        return new Vector2(MathF.Cos(radians), MathF.Sin(radians));
    }
}
