/*
 * Checks the values an animation curve gives between, at and beyond its keys, measured through a
 * running animator. Each test drives the node's local x from a clip, advances the host, and
 * compares x with a value worked out by hand. Covered are the interpolation kinds, manual and
 * automatic tangents, two keys at one time, looping, and clips built with unsorted keys or no
 * length.
 */
using Cadence.Engine.Animation;

namespace Cadence.Engine.Tests.Animation;

public sealed class CurveSamplingTests : AnimationTestBase
{
    /// <summary>
    /// Plays the clip on an animator and reaches the time in a single step, so the result is a
    /// sample at that time and not the sum of many frames.
    /// </summary>
    private float PlayX(AnimationClip clip, float seconds)
    {
        var animator = Animate(clip);
        Host.Step(seconds);
        return animator.Node.LocalPosition.X;
    }

    /// <summary>
    /// The smooth values follow 10 × (3t² - 2t³), the cubic with flat ends: t = 0.25 gives 10 ×
    /// (0.1875 - 0.03125) = 1.5625. A constant key holds 0 until the next key's own time, when that
    /// key's 10 applies.
    /// </summary>
    [Theory]
    [InlineData(KeyInterpolation.Linear, 0f, 0f)]
    [InlineData(KeyInterpolation.Linear, 0.25f, 2.5f)]
    [InlineData(KeyInterpolation.Linear, 0.5f, 5f)]
    [InlineData(KeyInterpolation.Constant, 0.25f, 0f)]
    [InlineData(KeyInterpolation.Constant, 0.99f, 0f)]
    [InlineData(KeyInterpolation.Constant, 1f, 10f)]
    // Two smooth keys with automatic tangents ease in and out (their ends are flat).
    [InlineData(KeyInterpolation.Smooth, 0.25f, 1.5625f)]
    [InlineData(KeyInterpolation.Smooth, 0.5f, 5f)]
    [InlineData(KeyInterpolation.Smooth, 0.75f, 8.4375f)]
    [InlineData(KeyInterpolation.Smooth, 1f, 10f)]
    public void Each_key_shapes_the_segment_after_it(KeyInterpolation interpolation, float time, float expected)
    {
        // The length of 2 s keeps time 1 inside the clip, so that case tests the second key and
        // not the clip's end.
        var clip = new AnimationClip("move", 2f)
            .Curve("", AnimatedProperty.LocalPositionX, Keyframe.At(0f, 0f, interpolation), Keyframe.At(1f, 10f));

        AssertNear(expected, PlayX(clip, time));
    }

    [Theory]
    [InlineData(0.25f, 2.5f)]
    [InlineData(0.75f, 7.5f)]
    public void Manual_tangents_set_the_slopes_of_a_smooth_segment(float time, float expected)
    {
        // Slopes equal to the straight line's make the Hermite segment that line.
        var clip = new AnimationClip("move", 1f).Curve(
            "",
            AnimatedProperty.LocalPositionX,
            Keyframe.At(0f, 0f).SmoothWithTangents(10f, 10f),
            Keyframe.At(1f, 10f).SmoothWithTangents(10f, 10f));

        AssertNear(expected, PlayX(clip, time));
    }

    /// <summary>
    /// The cases are a peak, a partial fall, a plateau and two uneven climbs. For 0, 1, 20 a middle
    /// slope of 10, the average over both segments, with a flat start would pull the first segment
    /// below 0, so the tangent has to be limited.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, 0f)]
    [InlineData(0f, 10f, 5f)]
    [InlineData(0f, 10f, 10f)]
    [InlineData(0f, 5f, 20f)]
    [InlineData(0f, 1f, 20f)]
    public void Automatic_tangents_never_overshoot_the_keys(float first, float second, float third)
    {
        var clip = new AnimationClip("wave", 2f).Curve(
            "",
            AnimatedProperty.LocalPositionX,
            Keyframe.At(0f, first).Smooth(),
            Keyframe.At(1f, second).Smooth(),
            Keyframe.At(2f, third));
        var animator = Animate(clip);
        var low = MathF.Min(first, MathF.Min(second, third));
        var high = MathF.Max(first, MathF.Max(second, third));

        var previous = first;
        // Forty steps of 0.05 s cover the 2 s clip, and frame 20 lands on the middle key at 1 s.
        for (var frame = 1; frame <= 40; frame++)
        {
            Host.Step(0.05f);
            var x = animator.Node.LocalPosition.X;
            Assert.InRange(x, low - 1e-4f, high + 1e-4f);

            // Between two keys the curve heads the same way as the keys do.
            var segmentEnd = frame <= 20 ? second : third;
            var segmentStart = frame <= 20 ? first : second;
            // The product is negative only when x moved against its segment. It is 0 when x stands
            // still or both keys are equal.
            Assert.True(MathF.Sign(x - previous) * MathF.Sign(segmentEnd - segmentStart) >= 0, $"Frame {frame}: {previous} -> {x}");
            previous = x;
        }

        AssertNear(third, previous);
    }

    [Fact]
    public void Two_keys_at_one_time_make_a_jump()
    {
        var clip = new AnimationClip("jump", 2f)
            .Curve("", AnimatedProperty.LocalPositionX, Keyframe.At(0f, 0f), Keyframe.At(1f, 10f), Keyframe.At(1f, 50f), Keyframe.At(2f, 60f));
        var animator = Animate(clip);

        Host.Step(0.5f);
        AssertNear(5f, animator.Node.LocalPosition.X);
        // At exactly 1 s the later of the two keys wins, giving 50. Sorting must therefore keep
        // keys of equal time in the order given. The next half second runs from 50 towards 60.
        Host.Step(0.5f);
        AssertNear(50f, animator.Node.LocalPosition.X);
        Host.Step(0.5f);
        AssertNear(55f, animator.Node.LocalPosition.X);
    }

    /// <summary>
    /// Only the sampled position wraps or holds. Normalized time goes on counting in both cases:
    /// 1.25 s of a looping 1 s clip samples x at 0.25, yet reports 1.25.
    /// </summary>
    [Theory]
    [InlineData(false, 0.5f, 5f, 0.5f)]
    [InlineData(false, 1.5f, 10f, 1.5f)]
    [InlineData(false, 7f, 10f, 7f)]
    [InlineData(true, 1.25f, 2.5f, 1.25f)]
    [InlineData(true, 2.5f, 5f, 2.5f)]
    public void Looping_clips_wrap_and_other_clips_hold_their_end(bool loop, float seconds, float expectedX, float expectedNormalized)
    {
        var clip = new AnimationClip("move", 1f) { Loop = loop }
            .Curve("", AnimatedProperty.LocalPositionX, 0f, 10f);
        var animator = Animate(clip);

        Host.Step(seconds);

        AssertNear(expectedX, animator.Node.LocalPosition.X);
        var info = animator.GetCurrentStateInfo(0);
        AssertNear(expectedNormalized, info.NormalizedTime);
        Assert.Equal(loop, info.Loop);
        Assert.Equal(1f, info.Length);
    }

    [Fact]
    public void Keys_given_out_of_order_are_sorted_and_a_clip_without_a_length_ends_at_its_last_key()
    {
        // No Length is given, so the last key by time, at 2 s, sets it, although that key is
        // listed first. At 1.5 s x lies halfway between 10 and 20.
        var clip = new AnimationClip { Name = "unsorted" }
            .Curve("", AnimatedProperty.LocalPositionX, Keyframe.At(2f, 20f), Keyframe.At(0f, 0f), Keyframe.At(1f, 10f));
        var animator = Animate(clip);

        Host.Step(1.5f);
        AssertNear(15f, animator.Node.LocalPosition.X);
        Assert.Equal(2f, animator.GetCurrentStateInfo(0).Length);
    }
}
