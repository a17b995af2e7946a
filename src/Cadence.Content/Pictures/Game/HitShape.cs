using Cadence.Content.Drawing;
using SkiaSharp;

namespace Cadence.Content.Pictures.Game;

/// <summary>
/// The shapes that burst behind the character on a hit: a star, a ring, a spark, a splash and a
/// diamond cluster. Drawn white and light grey only, because the game tints each with one of its
/// four colours; shading is kept to soft greys so every tint still reads as light and shadow.
/// </summary>
internal sealed class HitShape : Picture
{
    private static readonly SKColor s_shade = new(0xD8, 0xD8, 0xD8);
    private readonly int _kind;

    /// <param name="kind">1 to 5, as the game numbers them.</param>
    public HitShape(int kind)
        : base(AssetFolders.Game + $"tuxing{kind}.png", 256, 256) => _kind = kind;

    public override void Draw(Painter painter, ArtContext context)
    {
        var c = painter.Center;
        switch (_kind)
        {
            case 1:
                using (var star = Shapes.Star(c, 104, 48, 5, 10))
                {
                    Solid(painter, star);
                }

                break;
            case 2:
                using (var ring = new SKPath { FillType = SKPathFillType.EvenOdd })
                {
                    ring.AddCircle(c.X, c.Y, 104);
                    ring.AddCircle(c.X, c.Y, 74);
                    Solid(painter, ring);
                    using var dots = Dots(c, 8, 90, 8);
                    painter.Fill(dots, s_shade);
                }

                break;
            case 3:
                using (var spark = Shapes.Star(c, 112, 16, 8, 3))
                {
                    Solid(painter, spark);
                    using var core = Shapes.Circle(c, 22);
                    painter.Fill(core, Palette.White);
                }

                break;
            case 4:
                using (var splash = Splash(c))
                {
                    Solid(painter, splash);
                }

                break;
            default:
                using (var cluster = Diamonds(c))
                {
                    Solid(painter, cluster);
                }

                break;
        }
    }

    private static void Solid(Painter painter, SKPath shape)
    {
        painter.Glow(shape, Palette.White.Fade(0.5f), 8f);
        painter.Fill(shape, Brush.Radial(painter.Center, 120, new ColorStop(0f, Palette.White), new ColorStop(0.7f, Palette.White), new ColorStop(1f, s_shade)));
        painter.InnerShadow(shape, s_shade.Fade(0.9f), 5f, dy: -5f);
    }

    private static SKPath Dots(SKPoint c, int count, float radius, float size)
    {
        var dots = new SKPath();
        for (var i = 0; i < count; i++)
        {
            var (sin, cos) = MathF.SinCos(i * MathF.Tau / count);
            dots.AddCircle(c.X + (cos * radius), c.Y + (sin * radius), size);
        }

        return dots;
    }

    // A round blob with uneven lobes and a few flung droplets, like paint hitting a wall.
    private static SKPath Splash(SKPoint c)
    {
        var noise = new RepeatableNoise(44);
        const int Lobes = 9;
        var corners = new SKPoint[Lobes * 2];
        for (var i = 0; i < corners.Length; i++)
        {
            var angle = i * MathF.PI / Lobes;
            var r = i % 2 == 0 ? noise.Range(78, 100) : noise.Range(54, 64);
            var (sin, cos) = MathF.SinCos(angle);
            corners[i] = new SKPoint(c.X + (cos * r), c.Y + (sin * r));
        }

        var blob = Shapes.RoundedPolygon(corners, 18);
        for (var i = 0; i < 5; i++)
        {
            var (sin, cos) = MathF.SinCos((i * 1.3f) + 0.4f);
            blob.AddCircle(c.X + (cos * 106), c.Y + (sin * 106), noise.Range(5, 8));
        }

        return blob;
    }

    private static SKPath Diamonds(SKPoint c)
    {
        (float X, float Y, float Size)[] gems = [(0, 0, 62), (-70, -52, 34), (74, -40, 30), (-58, 66, 28), (66, 64, 36), (0, -98, 20), (100, 8, 16), (-104, 6, 16)];
        var cluster = new SKPath();
        foreach (var (x, y, size) in gems)
        {
            SKPoint[] corners = [new(c.X + x, c.Y + y - size), new(c.X + x + (size * 0.72f), c.Y + y), new(c.X + x, c.Y + y + size), new(c.X + x - (size * 0.72f), c.Y + y)];
            using var gem = Shapes.RoundedPolygon(corners, size * 0.12f);
            cluster.AddPath(gem);
        }

        return cluster;
    }
}
