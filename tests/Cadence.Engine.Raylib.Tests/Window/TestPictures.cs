using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.UI.Rendering;
using SkiaSharp;

namespace Cadence.Engine.Raylib.Tests.Window;

/// <summary>Hand-made draw lists and pictures for the window tests.</summary>
internal static class TestPictures
{
    /// <summary>A rectangle in window pixels (x, y is its top left corner) with texture coordinates over the whole texture.</summary>
    public static void Quad(DrawList list, RectF rect, Color color, Texture? texture = null, MaterialEffect effect = MaterialEffect.Normal)
    {
        Span<UiVertex> vertices =
        [
            new(new Vector2(rect.X, rect.Y), new Vector2(0, 0), color),
            new(new Vector2(rect.XMax, rect.Y), new Vector2(1, 0), color),
            new(new Vector2(rect.XMax, rect.YMax), new Vector2(1, 1), color),
            new(new Vector2(rect.X, rect.YMax), new Vector2(0, 1), color),
        ];
        list.AddMesh(texture, effect, vertices, [0, 1, 2, 0, 2, 3]);
    }

    /// <summary>Lays a line of text out with the given measurements; returns each character's pen x.</summary>
    public static float[] TextLine(DrawList list, UI.Rendering.IFontMetrics metrics, string text, Vector2 origin, float size, Color color)
    {
        var pens = new float[text.Length];
        var x = origin.X;
        for (var i = 0; i < text.Length; i++)
        {
            pens[i] = x;
            list.AddGlyph(new GlyphInstance("", size, text[i], new Vector2(x, origin.Y), color));
            x += metrics.Advance("", text[i], size);
        }

        return pens;
    }

    /// <summary>A PNG whose top half is <paramref name="top"/> and bottom half <paramref name="bottom"/>.</summary>
    public static Texture TwoBandTexture(string name, SKColor top, SKColor bottom)
    {
        using var bitmap = new SKBitmap(8, 8, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        for (var y = 0; y < 8; y++)
        {
            for (var x = 0; x < 8; x++)
            {
                bitmap.SetPixel(x, y, y < 4 ? top : bottom);
            }
        }

        using var image = SKImage.FromBitmap(bitmap);
        using var png = image.Encode(SKEncodedImageFormat.Png, 100);
        return new Texture(name, 8, 8, png.ToArray());
    }

    public static SKBitmap Decode(string path)
    {
        Assert.True(File.Exists(path), $"no picture at {path}");
        return SKBitmap.Decode(path) ?? throw new InvalidDataException($"{path} is not a picture");
    }

    public static void AssertPixel(SKBitmap picture, int x, int y, SKColor expected, int tolerance = 6)
    {
        var actual = picture.GetPixel(x, y);
        var close = Math.Abs(actual.Red - expected.Red) <= tolerance
            && Math.Abs(actual.Green - expected.Green) <= tolerance
            && Math.Abs(actual.Blue - expected.Blue) <= tolerance;
        Assert.True(close, $"pixel ({x}, {y}) is {actual}, expected {expected}");
    }

    /// <summary>How many pixels in the rectangle are brighter than <paramref name="threshold"/> in every channel.</summary>
    public static int BrightPixels(SKBitmap picture, int x0, int y0, int x1, int y1, byte threshold = 160)
    {
        var count = 0;
        for (var y = y0; y < y1; y++)
        {
            for (var x = x0; x < x1; x++)
            {
                var c = picture.GetPixel(x, y);
                if (c.Red > threshold && c.Green > threshold && c.Blue > threshold)
                {
                    count++;
                }
            }
        }

        return count;
    }
}
