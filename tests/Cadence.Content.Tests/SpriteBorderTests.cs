/*
 * Checks that a nine-slice border, scaled along with its picture, rounds to the expected whole
 * pixels and still fits inside the scaled picture.
 */
using Cadence.Content.Pictures;

namespace Cadence.Content.Tests;

public sealed class SpriteBorderTests
{
    /// <summary>
    /// In the first row left 24 at scale 2 gives 48. In the third, 5 × 0.5 = 2.5 rounds to 3 on
    /// both sides, but 3 + 3 exceeds 5 pixels, so right becomes 2.
    /// </summary>
    [Theory]
    [InlineData(2f, 100, 60, 24, 10, 24, 14, 48, 20, 48, 28)]
    [InlineData(0.5f, 100, 60, 24, 10, 24, 14, 12, 5, 12, 7)]
    // Halves round up on both sides and would overshoot a 5-pixel picture; the right side gives back.
    [InlineData(0.5f, 10, 10, 5, 5, 5, 5, 3, 3, 2, 2)]
    [InlineData(0.25f, 4, 4, 0, 0, 0, 0, 0, 0, 0, 0)]
    public void A_border_scales_with_the_picture_and_stays_inside_it(
        float scale, int width, int height, int left, int bottom, int right, int top,
        int scaledLeft, int scaledBottom, int scaledRight, int scaledTop)
    {
        // At least one pixel, however small the scale.
        var pixelWidth = Math.Max(1, (int)MathF.Round(width * scale, MidpointRounding.AwayFromZero));
        var pixelHeight = Math.Max(1, (int)MathF.Round(height * scale, MidpointRounding.AwayFromZero));

        var scaled = new SpriteBorder(left, bottom, right, top).Scaled(scale, pixelWidth, pixelHeight);

        Assert.Equal(new SpriteBorder(scaledLeft, scaledBottom, scaledRight, scaledTop), scaled);
        Assert.True(scaled.FitsInside(pixelWidth, pixelHeight));
    }
}
