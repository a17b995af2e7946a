using SkiaSharp;

namespace Cadence.Content.Tests;

/// <summary>Reading built pictures back, pixel by pixel.</summary>
internal static class Pixels
{
    public static SKBitmap Decode(string file) =>
        SKBitmap.Decode(file) ?? throw new InvalidDataException($"{file} does not decode as a picture.");

    /// <summary>How many different colours the picture's clearly visible pixels have.</summary>
    public static int VisibleColors(SKBitmap bitmap)
    {
        var colors = new HashSet<uint>();
        for (var y = 0; y < bitmap.Height; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                var pixel = bitmap.GetPixel(x, y);
                if (pixel.Alpha > 32)
                {
                    colors.Add((uint)pixel);
                }
            }
        }

        return colors.Count;
    }

    /// <summary>The most opaque pixel on the picture's outermost ring of pixels.</summary>
    public static byte MaxEdgeAlpha(SKBitmap bitmap)
    {
        byte max = 0;
        for (var x = 0; x < bitmap.Width; x++)
        {
            max = Math.Max(max, Math.Max(bitmap.GetPixel(x, 0).Alpha, bitmap.GetPixel(x, bitmap.Height - 1).Alpha));
        }

        for (var y = 0; y < bitmap.Height; y++)
        {
            max = Math.Max(max, Math.Max(bitmap.GetPixel(0, y).Alpha, bitmap.GetPixel(bitmap.Width - 1, y).Alpha));
        }

        return max;
    }

    /// <summary>
    /// The largest difference in opacity between any column from <paramref name="from"/> up to
    /// <paramref name="to"/> (exclusive) and the first of them, row by row.
    /// </summary>
    public static int ColumnAlphaSpread(SKBitmap bitmap, int from, int to)
    {
        var spread = 0;
        for (var x = from + 1; x < to; x++)
        {
            for (var y = 0; y < bitmap.Height; y++)
            {
                spread = Math.Max(spread, Math.Abs(bitmap.GetPixel(x, y).Alpha - bitmap.GetPixel(from, y).Alpha));
            }
        }

        return spread;
    }

    /// <summary>The same as <see cref="ColumnAlphaSpread"/> for rows (counted from the top).</summary>
    public static int RowAlphaSpread(SKBitmap bitmap, int from, int to)
    {
        var spread = 0;
        for (var y = from + 1; y < to; y++)
        {
            for (var x = 0; x < bitmap.Width; x++)
            {
                spread = Math.Max(spread, Math.Abs(bitmap.GetPixel(x, y).Alpha - bitmap.GetPixel(x, from).Alpha));
            }
        }

        return spread;
    }
}
