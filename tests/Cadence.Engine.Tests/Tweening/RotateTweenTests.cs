/*
 * Checks how far and which way rotation tweens turn. Fixed cases compare the angle halfway, which
 * reveals the direction, and at the end; a random test checks the general rule for the short way.
 * Angles are read back unwrapped, so 370 and 10 count as different results here, and Wrapped is
 * used where just the facing matters.
 */
using System.Numerics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;

namespace Cadence.Engine.Tests.Tweening;

public sealed class RotateTweenTests : TweenTestBase
{
    /// <summary>
    /// The turn is the difference brought into half a turn: 10 to 200 is +190, so it goes -170,
    /// through -75 to -160. The end may differ from the given target by whole turns.
    /// </summary>
    [Theory]
    [InlineData(0f, 350f, -5f, -10f)]
    [InlineData(0f, -350f, 5f, 10f)]
    [InlineData(10f, 200f, -75f, -160f)]
    [InlineData(90f, 720f, 45f, 0f)]
    [InlineData(-30f, 30f, 0f, 30f)]
    public void Fast_takes_the_short_way_round(float from, float to, float halfway, float end)
    {
        var node = new Node("n") { LocalEulerAngles = new Vector3(0, 0, from) };
        node.LocalRotateTo(new Vector3(0, 0, to), 1f, RotateMode.Fast).SetEase(Ease.Linear);

        Host.Step(0.5f);
        AssertNear(halfway, node.LocalEulerAngles.Z);

        Host.Step(0.5f);
        AssertNear(end, node.LocalEulerAngles.Z);
    }

    [Fact]
    public void FastBeyond360_goes_the_whole_way()
    {
        var node = new Node("n") { LocalEulerAngles = new Vector3(0, 0, 10) };
        node.LocalRotateTo(new Vector3(0, 0, 730), 1f, RotateMode.FastBeyond360).SetEase(Ease.Linear);

        // The turn is the full 720 degrees, so halfway is 10 + 360 = 370.
        Host.Step(0.5f);
        AssertNear(370f, node.LocalEulerAngles.Z);

        Host.Step(0.5f);
        Assert.Equal(730f, node.LocalEulerAngles.Z);
    }

    [Fact]
    public void Shortest_turns_to_random_targets_never_exceed_half_a_turn_and_face_the_target()
    {
        for (var i = 0; i < 40; i++)
        {
            var start = new Vector3(EngineRandom.Range(-720f, 720f), EngineRandom.Range(-720f, 720f), EngineRandom.Range(-720f, 720f));
            var target = new Vector3(EngineRandom.Range(-720f, 720f), EngineRandom.Range(-720f, 720f), EngineRandom.Range(-720f, 720f));
            var node = new Node("shape") { LocalEulerAngles = start };
            node.LocalRotateTo(target, 0.2f, RotateMode.Fast);
            // 18 frames of 1/90 s are the full 0.2 s, so the turn has ended when it is measured.
            Host.RunFrames(18);

            var turn = node.LocalEulerAngles - start;
            Assert.True(Vector3.Abs(turn).X <= 180f && Vector3.Abs(turn).Y <= 180f && Vector3.Abs(turn).Z <= 180f, $"{start} to {target} turned {turn}.");
            AssertNear(0f, Wrapped(node.LocalEulerAngles.X - target.X), 1e-3f);
            AssertNear(0f, Wrapped(node.LocalEulerAngles.Y - target.Y), 1e-3f);
            AssertNear(0f, Wrapped(node.LocalEulerAngles.Z - target.Z), 1e-3f);
        }
    }

    /// <summary>
    /// Brings an angle into -180 to 180. The remainder keeps the sign of its input, hence the two
    /// branches: 350 becomes -10 and -350 becomes 10. It also turns a rounded 359.9999 into a value
    /// near 0, which the comparison with a tolerance needs.
    /// </summary>
    private static float Wrapped(float degrees)
    {
        var d = degrees % 360f;
        return d > 180f ? d - 360f : d < -180f ? d + 360f : d;
    }
}
