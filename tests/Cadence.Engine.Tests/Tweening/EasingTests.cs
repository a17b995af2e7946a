/*
 * Checks the easing curves at a few points against hand-worked values, then checks the default
 * ease through a running tween. The ends of a curve are compared exactly and its inner points
 * within 1e-5, which leaves room for float rounding.
 */
using Cadence.Engine.Tweening;

namespace Cadence.Engine.Tests.Tweening;

public sealed class EasingTests : TweenTestBase
{
    // Halfway values worked out by hand from the curves' formulas.
    [Theory]
    [InlineData(Ease.Linear, 0.5f)]
    [InlineData(Ease.InSine, 0.29289322f)] // 1 - cos(pi/4)
    [InlineData(Ease.OutSine, 0.70710678f)] // sin(pi/4)
    [InlineData(Ease.InOutSine, 0.5f)]
    [InlineData(Ease.InQuad, 0.25f)]
    [InlineData(Ease.OutQuad, 0.75f)]
    [InlineData(Ease.InOutQuad, 0.5f)]
    [InlineData(Ease.InCubic, 0.125f)]
    [InlineData(Ease.OutCubic, 0.875f)]
    [InlineData(Ease.InQuart, 0.0625f)]
    [InlineData(Ease.OutQuart, 0.9375f)]
    [InlineData(Ease.InQuint, 0.03125f)]
    [InlineData(Ease.OutQuint, 0.96875f)]
    [InlineData(Ease.InExpo, 0.03125f)] // 2^-5
    [InlineData(Ease.OutExpo, 0.96875f)]
    [InlineData(Ease.InOutExpo, 0.5f)]
    [InlineData(Ease.InCirc, 0.13397460f)] // 1 - sqrt(3/4)
    [InlineData(Ease.OutCirc, 0.86602540f)]
    [InlineData(Ease.InBack, -0.0876975f)] // 2.70158/8 - 1.70158/4
    [InlineData(Ease.OutBack, 1.0876975f)]
    [InlineData(Ease.InOutBack, 0.5f)]
    [InlineData(Ease.InElastic, -0.015625f)] // -2^-5 * sin(-5.75 * 2pi/3) = -2^-5 * 1/2
    [InlineData(Ease.OutElastic, 1.015625f)]
    [InlineData(Ease.InOutElastic, 0.5f)]
    [InlineData(Ease.InBounce, 0.234375f)]
    [InlineData(Ease.OutBounce, 0.765625f)] // second hop: 7.5625 * (0.5 - 1.5/2.75)^2 + 0.75
    [InlineData(Ease.InOutBounce, 0.5f)]
    public void Each_ease_starts_at_zero_passes_its_halfway_value_and_ends_at_one(Ease ease, float half)
    {
        // Exact at the ends: the plain formula for InExpo, 2^(10t - 10), gives 1/1024 at 0, so
        // such a curve needs its ends handled apart.
        Assert.Equal(0f, Easing.Evaluate(ease, 0f));
        AssertNear(half, Easing.Evaluate(ease, 0.5f), 1e-5f);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f));
    }

    /// <summary>
    /// The first half is the in curve run over 2t and halved: InOutQuad at 0.25 is 0.5^2 / 2 =
    /// 0.125. The second half mirrors it, so 0.75 gives 1 - 0.125 = 0.875.
    /// </summary>
    [Theory]
    [InlineData(Ease.InOutQuad, 0.125f)] // 2 * 0.25^2
    [InlineData(Ease.InOutCubic, 0.0625f)] // 4 * 0.25^3
    [InlineData(Ease.InOutQuart, 0.03125f)] // 8 * 0.25^4
    [InlineData(Ease.InOutSine, 0.14644661f)] // (1 - cos(pi/4)) / 2
    [InlineData(Ease.InOutCirc, 0.0669873f)] // (1 - sqrt(3/4)) / 2
    public void In_out_eases_follow_the_in_curve_at_double_speed_in_the_first_half(Ease ease, float quarter)
    {
        AssertNear(quarter, Easing.Evaluate(ease, 0.25f), 1e-5f);
        AssertNear(1f - quarter, Easing.Evaluate(ease, 0.75f), 1e-5f);
    }

    [Fact]
    public void Tweens_ease_out_quad_unless_told_otherwise()
    {
        var value = 0f;
        Tween.To(() => value, v => value = v, 8f, 1f);

        Host.RunFrames(2, delta: 0.25f);

        // Half way through, OutQuad gives 0.75, and 0.75 * 8 = 6; a linear tween would be at 4.
        Assert.Equal(6f, value);
    }
}
