/*
 * Checks where move tweens take a node: in world or local space, absolute or relative, on one
 * axis, and blended with other moves. Each test starts the moves, runs frames of 1/90 s until they
 * end, and reads the position back. Local moves are often compared exactly, since they must land
 * on the end value itself, while world positions under a scaled parent and blended sums are
 * compared with a tolerance.
 */
using System.Numerics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;

namespace Cadence.Engine.Tests.Tweening;

public sealed class MoveTweenTests : TweenTestBase
{
    [Fact]
    public void World_and_local_moves_reach_their_targets_in_their_own_space()
    {
        var parent = new Node("parent") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2) };
        var world = new Node("world", parent);
        var local = new Node("local", parent);

        world.MoveTo(new Vector3(20, 6, 0), 0.5f);
        local.LocalMoveTo(new Vector3(1.5f, -2.25f, 0.1f), 0.5f);
        Host.RunFrames(45);

        AssertNear(new Vector3(20, 6, 0), world.Position);
        // The parent's offset and scale are undone: (20 - 10) / 2 = 5 and 6 / 2 = 3.
        AssertNear(new Vector3(5, 3, 0), world.LocalPosition);
        Assert.Equal(new Vector3(1.5f, -2.25f, 0.1f), local.LocalPosition);
    }

    [Fact]
    public void Relative_moves_start_from_where_the_node_is_when_they_start_playing_absolute_ones_ignore_it()
    {
        var relative = new Node("relative");
        var absolute = new Node("absolute");
        relative.LocalMoveBy(new Vector3(1, 2, 0), 0.5f).SetDelay(0.5f);
        absolute.LocalMoveTo(new Vector3(1, 2, 0), 0.5f).SetDelay(0.5f);

        // The delay lasts 45 frames, so at frame 20 neither move has read its start. The relative
        // one must pick up the new X of 5 and end at 6.
        Host.RunFrames(20);
        relative.LocalPosition = new Vector3(5, 0, 0);
        absolute.LocalPosition = new Vector3(5, 0, 0);
        Host.RunFrames(70);

        Assert.Equal(new Vector3(6, 2, 0), relative.LocalPosition);
        Assert.Equal(new Vector3(1, 2, 0), absolute.LocalPosition);
    }

    [Fact]
    public void SetRelative_turns_any_move_into_an_offset()
    {
        var node = new Node("n") { Position = new Vector3(1, 1, 1) };
        // The vector becomes an offset from the start: (1, 1, 1) + (0, 3, 0) = (1, 4, 1). As an
        // absolute target it would give (0, 3, 0).
        node.MoveTo(new Vector3(0, 3, 0), 0.2f).SetRelative();

        Host.RunFrames(18);

        AssertNear(new Vector3(1, 4, 1), node.Position);
    }

    [Fact]
    public void Axis_moves_leave_the_other_axes_to_whoever_else_moves_them()
    {
        var node = new Node("n") { LocalPosition = new Vector3(0, 0, 7) };
        // Both tweens run on one node at once. Writing back a whole position remembered from the
        // start would undo the other's axis or the Z of 7.
        node.LocalMoveX(3, 0.5f);
        node.LocalMoveY(-4, 1f);

        Host.RunFrames(45);
        Assert.Equal(3f, node.LocalPosition.X);
        Assert.Equal(7f, node.LocalPosition.Z);

        Host.RunFrames(45);
        Assert.Equal(new Vector3(3, -4, 7), node.LocalPosition);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Blendable_moves_on_one_node_add_up(bool local)
    {
        var parent = new Node("parent") { LocalScale = new Vector3(2), LocalPosition = new Vector3(-3, 0, 0) };
        var node = new Node("n", parent);
        var start = local ? node.LocalPosition : node.Position;
        Tween Blend(Vector3 by, float duration) => local ? node.BlendableLocalMoveBy(by, duration) : node.BlendableMoveBy(by, duration);

        Blend(new Vector3(1, 0, 0), 1f);
        // OutBack and InOutElastic overshoot on the way, so each tween has to take back its own
        // excess and leave exactly its share behind.
        Blend(new Vector3(0, 2, 0), 0.5f).SetEase(Ease.OutBack);
        Blend(new Vector3(1, 0, 0), 0.7f).SetEase(Ease.InOutElastic);
        // The longest blend ends here at 1 s. The shares add up to (1, 0, 0) + (0, 2, 0) + (1, 0,
        // 0) = (2, 2, 0).
        Host.RunFrames(90);

        AssertNear(start + new Vector3(2, 2, 0), local ? node.LocalPosition : node.Position);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_blendable_move_composes_with_an_absolute_move_on_the_same_node(bool blendableFirst)
    {
        var node = new Node("n");
        if (blendableFirst)
        {
            node.BlendableLocalMoveBy(new Vector3(0, 3, 0), 1f).SetEase(Ease.Linear);
        }

        node.LocalMoveTo(new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear);
        if (!blendableFirst)
        {
            node.BlendableLocalMoveBy(new Vector3(0, 3, 0), 1f).SetEase(Ease.Linear);
        }

        Host.RunFrames(45);
        // Halfway, X is 10 / 2 and Y is 3 / 2. An absolute move that overwrote the blended part
        // would pull Y back to 0.
        AssertNear(new Vector3(5, 1.5f, 0), node.LocalPosition);

        Host.RunFrames(45);
        AssertNear(new Vector3(10, 3, 0), node.LocalPosition);
    }

    [Fact]
    public void An_absolute_move_started_after_a_blendable_one_ended_lands_exactly_on_its_target()
    {
        var node = new Node("n");
        node.BlendableLocalMoveBy(new Vector3(0, 1, 0), 0.2f);
        Host.RunFrames(30);

        // The finished blend left Y at 1. If its share were still added to absolute moves, this
        // one would land on Y = 2.
        node.LocalMoveTo(new Vector3(4, 1, 0), 0.2f);
        Host.RunFrames(30);

        Assert.Equal(new Vector3(4, 1, 0), node.LocalPosition);
    }
}
