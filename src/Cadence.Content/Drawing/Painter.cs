using SkiaSharp;

namespace Cadence.Content.Drawing;

/// <summary>
/// The small drawing vocabulary every picture is written in: fill, stroke, shadow, glow, inner
/// shadow, clip and layers over one canvas. Coordinates are the picture's own layout pixels with
/// the origin at the top left; the renderer scales the canvas for denser builds.
/// </summary>
internal sealed class Painter
{
    private readonly SKCanvas _canvas;

    public Painter(SKCanvas canvas, float width, float height)
    {
        _canvas = canvas;
        Width = width;
        Height = height;
    }

    /// <summary>The picture's width in layout pixels.</summary>
    public float Width { get; }

    /// <summary>The picture's height in layout pixels.</summary>
    public float Height { get; }

    /// <summary>The whole picture as a rectangle.</summary>
    public SKRect Bounds => new(0, 0, Width, Height);

    public SKPoint Center => new(Width / 2f, Height / 2f);

    /// <summary>Fills a shape; a blur above zero softens its edge by that many pixels (sigma).</summary>
    public void Fill(SKPath shape, Brush brush, float blur = 0f)
    {
        using var paint = NewPaint(brush, blur);
        _canvas.DrawPath(shape, paint);
        Release(paint);
    }

    public void Fill(SKPath shape, SKColor color, float blur = 0f) => Fill(shape, Brush.Solid(color), blur);

    /// <summary>Strokes a shape's outline, centred on it, with round joins and ends.</summary>
    public void Stroke(SKPath shape, Brush brush, float width, float blur = 0f, float[]? dashes = null)
    {
        using var paint = NewPaint(brush, blur);
        paint.Style = SKPaintStyle.Stroke;
        paint.StrokeWidth = width;
        paint.StrokeJoin = SKStrokeJoin.Round;
        paint.StrokeCap = SKStrokeCap.Round;
        using var dash = dashes is null ? null : SKPathEffect.CreateDash(dashes, 0f);
        paint.PathEffect = dash;
        _canvas.DrawPath(shape, paint);
        Release(paint);
    }

    public void Stroke(SKPath shape, SKColor color, float width, float blur = 0f, float[]? dashes = null) =>
        Stroke(shape, Brush.Solid(color), width, blur, dashes);

    /// <summary>A soft shadow the shape casts, moved by an offset; drawn before the shape itself.</summary>
    public void Shadow(SKPath shape, SKColor color, float blur, float dx = 0f, float dy = 0f)
    {
        using var moved = new SKPath(shape);
        moved.Offset(dx, dy);
        Fill(moved, color, blur);
    }

    /// <summary>A halo of light around the shape; drawn before the shape itself.</summary>
    public void Glow(SKPath shape, SKColor color, float blur, float spread = 0f)
    {
        if (spread <= 0f)
        {
            Fill(shape, color, blur);
            return;
        }

        using var widened = Shapes.Stroked(shape, spread * 2f);
        using var halo = widened.Op(shape, SKPathOp.Union) ?? new SKPath(shape);
        Fill(halo, color, blur);
    }

    /// <summary>A shadow cast inside the shape by its own edge, as if the shape were pressed in.</summary>
    public void InnerShadow(SKPath shape, SKColor color, float blur, float dx = 0f, float dy = 0f)
    {
        using (Clip(shape))
        {
            using var outside = new SKPath { FillType = SKPathFillType.EvenOdd };
            var far = shape.Bounds;
            far.Inflate(blur * 4f + Math.Abs(dx) + Math.Abs(dy) + 4f, blur * 4f + Math.Abs(dx) + Math.Abs(dy) + 4f);
            outside.AddRect(far);
            outside.AddPath(shape);
            outside.Offset(dx, dy);
            Fill(outside, color, blur);
        }
    }

    /// <summary>Restricts drawing to the inside of a shape until the returned scope ends.</summary>
    public Scope Clip(SKPath shape)
    {
        var count = _canvas.Save();
        _canvas.ClipPath(shape, SKClipOperation.Intersect, antialias: true);
        return new Scope(_canvas, count);
    }

    /// <summary>Moves, turns or scales what follows until the returned scope ends, so one drawing can be reused at another place and size.</summary>
    public Scope Transform(SKMatrix matrix)
    {
        var count = _canvas.Save();
        _canvas.Concat(in matrix);
        return new Scope(_canvas, count);
    }

    /// <summary>
    /// Draws what follows into a layer that is composited with the given opacity and blend mode when
    /// the scope ends, and optionally blurred as a whole.
    /// </summary>
    public Scope Layer(float opacity = 1f, SKBlendMode blend = SKBlendMode.SrcOver, float blur = 0f)
    {
        var paint = new SKPaint
        {
            Color = SKColors.White.WithAlpha((byte)MathF.Round(Math.Clamp(opacity, 0f, 1f) * 255f)),
            BlendMode = blend,
            ImageFilter = blur > 0f ? SKImageFilter.CreateBlur(blur, blur) : null,
        };
        var count = _canvas.SaveLayer(paint);
        return new Scope(_canvas, count, paint);
    }

    private static SKPaint NewPaint(Brush brush, float blur)
    {
        var paint = new SKPaint { IsAntialias = true, Style = SKPaintStyle.Fill };
        brush.ApplyTo(paint);
        if (blur > 0f)
        {
            paint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, blur);
        }

        return paint;
    }

    private static void Release(SKPaint paint)
    {
        paint.Shader?.Dispose();
        paint.MaskFilter?.Dispose();
    }

    /// <summary>Ends a clip, layer or transform: restores the canvas to where it was.</summary>
    public readonly struct Scope : IDisposable
    {
        private readonly SKCanvas _canvas;
        private readonly int _count;
        private readonly SKPaint? _paint;

        internal Scope(SKCanvas canvas, int count, SKPaint? paint = null)
        {
            _canvas = canvas;
            _count = count;
            _paint = paint;
        }

        public void Dispose()
        {
            _canvas.RestoreToCount(_count);
            if (_paint is not null)
            {
                _paint.ImageFilter?.Dispose();
                _paint.Dispose();
            }
        }
    }
}
