/*
 * Describes how a shape is coloured and applies that to a SkiaSharp paint. Callers get a brush
 * from the static factories, which hide the private subclasses, and ApplyTo then sets both the
 * colour and the shader of the paint. Because both are set each time, one paint can be used with
 * different brushes in turn. Gradient stops are kept as given and only checked and split when a
 * gradient is applied.
 */
using SkiaSharp;

namespace Cadence.Content.Drawing;

/// <summary>One colour stop of a gradient: where along it (0..1) and which colour.</summary>
internal readonly record struct ColorStop(float At, SKColor Color);

/// <summary>What a shape is filled or stroked with: one colour, or a linear or radial gradient.</summary>
internal abstract class Brush
{
    public static Brush Solid(SKColor color) => new SolidBrush(color);

    public static Brush Linear(SKPoint from, SKPoint to, params ColorStop[] stops) => new LinearBrush(from, to, stops);

    /// <summary>A top-to-bottom gradient across a rectangle.</summary>
    public static Brush Vertical(SKRect box, params ColorStop[] stops) =>
        new LinearBrush(new SKPoint(box.MidX, box.Top), new SKPoint(box.MidX, box.Bottom), stops);

    /// <summary>A left-to-right gradient across a rectangle.</summary>
    public static Brush Horizontal(SKRect box, params ColorStop[] stops) =>
        new LinearBrush(new SKPoint(box.Left, box.MidY), new SKPoint(box.Right, box.MidY), stops);

    public static Brush Radial(SKPoint center, float radius, params ColorStop[] stops) => new RadialBrush(center, radius, stops);

    /// <summary>Sets the paint up to draw with this brush.</summary>
    public abstract void ApplyTo(SKPaint paint);

    /// <summary>
    /// Turns the stops into the two parallel arrays that SKShader takes, index by index. It runs
    /// from ApplyTo, so a gradient with fewer than two stops is created without complaint and
    /// throws on first use.
    /// </summary>
    private static (SKColor[] Colors, float[] Positions) Split(ColorStop[] stops)
    {
        if (stops.Length < 2)
        {
            throw new ArgumentException("A gradient needs two colour stops or more.", nameof(stops));
        }

        var colors = new SKColor[stops.Length];
        var positions = new float[stops.Length];
        for (var i = 0; i < stops.Length; i++)
        {
            colors[i] = stops[i].Color;
            positions[i] = stops[i].At;
        }

        return (colors, positions);
    }

    private sealed class SolidBrush(SKColor color) : Brush
    {
        public override void ApplyTo(SKPaint paint)
        {
            // A shader left from an earlier gradient would take precedence over the plain colour,
            // so it is cleared.
            paint.Shader = null;
            paint.Color = color;
        }
    }

    private sealed class LinearBrush(SKPoint from, SKPoint to, ColorStop[] stops) : Brush
    {
        public override void ApplyTo(SKPaint paint)
        {
            var (colors, positions) = Split(stops);
            // The paint's alpha also scales a shader's output, so an opaque colour keeps a
            // translucent one set earlier from fading the gradient.
            paint.Color = SKColors.Black;
            // Clamp extends the end colours beyond both points.
            paint.Shader = SKShader.CreateLinearGradient(from, to, colors, positions, SKShaderTileMode.Clamp);
        }
    }

    private sealed class RadialBrush(SKPoint center, float radius, ColorStop[] stops) : Brush
    {
        public override void ApplyTo(SKPaint paint)
        {
            var (colors, positions) = Split(stops);
            paint.Color = SKColors.Black;
            // Position 0 is the centre and 1 the radius; beyond that the last colour continues.
            paint.Shader = SKShader.CreateRadialGradient(center, radius, colors, positions, SKShaderTileMode.Clamp);
        }
    }
}
