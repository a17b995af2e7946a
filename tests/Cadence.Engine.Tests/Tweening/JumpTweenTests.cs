/*
 * Checks the jump tweens by stepping the clock to known points of a hop and comparing the node's
 * position with values worked out by hand.
 */
using System.Numerics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;

namespace Cadence.Engine.Tests.Tweening;

public sealed class JumpTweenTests : TweenTestBase
{
    [Theory]
    [InlineData(2f, 1)]
    [InlineData(-1.5f, 1)]
    [InlineData(3f, 2)]
    [InlineData(0.5f, 4)]
    public void Each_hop_peaks_at_the_jump_height_halfway_through_and_lands_exactly(float height, int jumps)
    {
        var node = new Node("n") { LocalPosition = new Vector3(0, 1, 0) };
        var end = new Vector3(4, 1, 0.5f);
        node.LocalJumpTo(end, height, jumps, 1f).SetEase(Ease.Linear);
        var hop = 1f / jumps;

        Host.Step(hop / 2f);
        AssertNear(1f + height, node.LocalPosition.Y);
        AssertNear(4f * hop / 2f, node.LocalPosition.X);

        Host.Step(hop / 2f);
        AssertNear(1f, node.LocalPosition.Y);

        // The first hop is already over, so these half hops run one hop past the end and show that
        // the landing holds: with 4 jumps, 8 half hops follow the first 2.
        Host.RunFrames(jumps * 2, delta: hop / 2f);
        Assert.Equal(end, node.LocalPosition);
    }

    [Fact]
    public void The_ease_shapes_the_travel_but_not_the_arc()
    {
        var node = new Node("n");
        node.JumpTo(new Vector3(4, 2, 0), 1f, 1, 1f).SetEase(Ease.OutQuad);

        // OutQuad gives 1 - 0.5² = 0.75 at half time. An arc driven by the eased progress would
        // already be past its peak here.
        Host.Step(0.5f);

        // Along the line: three quarters of the way. Above it: the full height.
        AssertNear(new Vector3(3, 1.5f + 1f, 0), node.Position);
    }
}
