using Cadence.Content.Pictures;
using SkiaSharp;

namespace Cadence.Content.Preview;

/// <summary>Draws a sliced picture into a box the way the game stretches it: corners kept, edges stretched one way, the middle both.</summary>
internal static class NineSlice
{
    public static void Draw(SKCanvas canvas, SKImage image, SpriteBorder border, SKRect box)
    {
        // A box smaller than the two borders together shrinks them alike, as the game does.
        var shrinkX = Math.Min(1f, box.Width / Math.Max(1, border.Left + border.Right));
        var shrinkY = Math.Min(1f, box.Height / Math.Max(1, border.Bottom + border.Top));

        // The border counts from the bottom left; image rows count from the top.
        float[] sourceX = [0, border.Left, image.Width - border.Right, image.Width];
        float[] sourceY = [0, border.Top, image.Height - border.Bottom, image.Height];
        float[] targetX = [box.Left, box.Left + (border.Left * shrinkX), box.Right - (border.Right * shrinkX), box.Right];
        float[] targetY = [box.Top, box.Top + (border.Top * shrinkY), box.Bottom - (border.Bottom * shrinkY), box.Bottom];
        var sampling = new SKSamplingOptions(SKFilterMode.Linear);
        for (var row = 0; row < 3; row++)
        {
            for (var column = 0; column < 3; column++)
            {
                var source = new SKRect(sourceX[column], sourceY[row], sourceX[column + 1], sourceY[row + 1]);
                var target = new SKRect(targetX[column], targetY[row], targetX[column + 1], targetY[row + 1]);
                if (source.Width > 0 && source.Height > 0 && target.Width > 0 && target.Height > 0)
                {
                    canvas.DrawImage(image, source, target, sampling);
                }
            }
        }
    }
}
