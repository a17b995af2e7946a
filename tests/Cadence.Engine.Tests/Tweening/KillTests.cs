/*
 * Checks how tweens end before their time: by a direct kill, by a kill through their target, or
 * because the target is destroyed. Most tests follow one path: start tweens, run some frames,
 * clear the recorded events, end the tween, then run on past its natural end to show that nothing
 * more is written or called. Watched feeds the shared event list, so the order of its entries is
 * the order of the callbacks. A default frame lasts 1/90 s, so 90 frames cover a one-second tween.
 */
using System.Numerics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;
using Cadence.Engine.UI;

namespace Cadence.Engine.Tests.Tweening;

public sealed class KillTests : TweenTestBase
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so the list starts out empty every
    /// time.
    /// </summary>
    private readonly List<string> _events = [];

    /// <summary>
    /// Adds a recording callback for each of four events and hands back the same tween type, so the
    /// call can wrap a tween while it is being built. The callbacks add to those already set on the
    /// tween and do not replace them.
    /// </summary>
    private T Watched<T>(T tween)
        where T : Tween => tween
            .OnUpdate(() => _events.Add("update"))
            .OnStepComplete(() => _events.Add("step"))
            .OnComplete(() => _events.Add("complete"))
            .OnKill(() => _events.Add("kill"));

    [Fact]
    public void Kill_stops_the_tween_at_once_and_only_OnKill_runs()
    {
        var value = 0f;
        var tween = Watched(Tween.To(() => value, v => value = v, 1f, 1f));
        Host.RunFrames(10);
        // Drops the updates of the first ten frames, so that what follows the kill stands alone in
        // the list.
        _events.Clear();
        var held = value;

        tween.Kill();
        tween.Kill();
        // The tween would have ended at frame 90. Running to frame 110 shows that neither a write
        // nor a completion comes late, and the second Kill above adds no second "kill".
        Host.RunFrames(100);

        Assert.Equal(["kill"], _events);
        Assert.Equal(held, value);
        Assert.False(tween.IsActive);
        Assert.False(tween.IsComplete);
    }

    [Fact]
    public void Kill_with_complete_lands_on_the_end_and_completes_first()
    {
        var value = 0f;
        var tween = Watched(Tween.To(() => value, v => value = v, 1f, 1f).SetLoops(2));
        Host.RunFrames(10);
        _events.Clear();

        // The kill comes in the first of two loops, so the jump crosses two loop ends and yields
        // two "step" entries around the single update.
        tween.Kill(complete: true);
        Host.RunFrames(200);

        Assert.Equal(1f, value);
        // One jump to the end is one step: OnUpdate runs once, for the final value.
        Assert.Equal(["step", "update", "step", "complete", "kill"], _events);
        Assert.True(tween.IsComplete);
    }

    [Fact]
    public void A_killed_handle_stays_inert_and_controls_nothing_else()
    {
        var first = Tween.To(() => 0f, _ => { }, 1f, 1f);
        first.Kill();
        var value = 0f;
        // Created after the first tween died, this one would show it if a call on the dead handle
        // reached some other tween.
        var second = Tween.To(() => value, v => value = v, 1f, 1f);

        first.Complete();
        first.Pause();
        first.Kill(complete: true);
        Host.RunFrames(45);

        Assert.False(first.IsComplete);
        Assert.True(second.IsPlaying);
        Assert.True(value > 0f);
    }

    [Fact]
    public void Killing_by_target_reaches_nodes_components_set_targets_and_children_of_sequences()
    {
        var node = new Node("n");
        var other = new Node("other");
        // The component sits on the other node but is a target of its own: killing by the
        // component ends the fade and leaves the scale tween of its node running.
        var group = other.AddComponent<CanvasGroup>();
        var owner = new object();
        var move = node.MoveTo(Vector3.One, 1f);
        var scale = other.ScaleTo(2f, 1f);
        var fade = group.FadeTo(0f, 1f);
        var value = Tween.To(() => 0f, _ => { }, 1f, 1f).SetTarget(owner);
        var child = node.LocalMoveBy(Vector3.One, 1f);
        var sequence = Tween.Sequence().Append(child).Append(other.LocalMoveBy(Vector3.One, 1f));

        // Counts the move and the sequence's child. The child counts although the sequence plays
        // it, and the sequence itself lives on.
        Assert.Equal(2, Tweens.Kill(node));
        Assert.Equal(1, Tweens.Kill(owner));
        Assert.Equal(1, Tweens.Kill(group));

        Assert.False(move.IsActive);
        Assert.False(child.IsActive);
        Assert.False(value.IsActive);
        Assert.False(fade.IsActive);
        Assert.True(scale.IsActive);
        Assert.True(sequence.IsActive);

        // The scale tween and the sequence are left. The sequence's remaining child is not counted
        // on its own.
        Assert.Equal(2, Tweens.KillAll());
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Theory]
    [InlineData("node")]
    [InlineData("parent")]
    [InlineData("component")]
    public void A_destroyed_target_ends_its_tween_without_callbacks_or_writes(string destroyed)
    {
        var parent = new Node("parent");
        var node = new Node("n", parent);
        var group = node.AddComponent<CanvasGroup>();
        var tween = destroyed == "component"
            ? Watched(group.FadeTo(0f, 1f))
            : Watched(node.LocalMoveTo(new Vector3(5, 0, 0), 1f));
        Host.RunFrames(30);
        var position = node.LocalPosition;
        var alpha = group.Alpha;
        _events.Clear();

        switch (destroyed)
        {
            case "node":
                node.Destroy();
                break;
            case "parent":
                parent.Destroy();
                break;
            default:
                group.Destroy();
                break;
        }

        // With the 30 frames before, this passes the tween's end at frame 90. Not even "kill" may
        // be recorded, unlike after an explicit Kill.
        Host.RunFrames(90);

        Assert.Empty(_events);
        Assert.False(tween.IsActive);
        Assert.Equal(position, node.LocalPosition);
        Assert.Equal(alpha, group.Alpha);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void Killing_by_target_with_complete_lands_each_tween_on_its_end()
    {
        var node = new Node("n");
        var completions = 0;
        node.LocalMoveTo(new Vector3(3, 0, 0), 1f).OnComplete(() => completions++);
        // The five-second delay means this tween has not begun when it is killed. Completing must
        // still apply its end value and call OnComplete, without a frame being run.
        node.ScaleTo(2f, 1f).SetDelay(5f).OnComplete(() => completions++);

        Assert.Equal(2, Tweens.Kill(node, complete: true));

        Assert.Equal(new Vector3(3, 0, 0), node.LocalPosition);
        Assert.Equal(new Vector3(2), node.LocalScale);
        Assert.Equal(2, completions);
    }

    [Fact]
    public void Killing_the_tweens_of_a_node_being_destroyed_runs_none_of_their_callbacks()
    {
        var node = new Node("n");
        Watched(node.LocalMoveTo(new Vector3(3, 0, 0), 1f));
        Host.RunFrames(3);
        _events.Clear();

        node.Destroy();
        // The tween still counts as one killed because no frame has run since Destroy. Asking for
        // completion must not write to the dead node or call back.
        Assert.Equal(1, Tweens.Kill(node, complete: true));

        Assert.Empty(_events);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_target_destroyed_by_the_tween_s_own_callback_is_not_written_again()
    {
        var node = new Node("n");
        // Destroy is registered before Watched adds its recorder, and both run at the first loop
        // end. The single "step" shows that callbacks for the same event stack up.
        var tween = Watched(node.LocalMoveBy(new Vector3(1, 0, 0), 0.1f).SetLoops(5).OnStepComplete(node.Destroy));

        // One step of 0.35 s would cross three loop ends of 0.1 s. Destruction at the first one
        // has to stop the rest within the same frame, before "update" is called.
        Host.Step(0.35f);

        Assert.Equal(["step"], _events);
        Assert.Equal(new Vector3(1, 0, 0), node.LocalPosition);
        Assert.False(tween.IsActive);
    }

    [Fact]
    public void A_sequence_child_whose_target_dies_drops_out_while_the_rest_plays_on()
    {
        var doomed = new Node("doomed");
        var survivor = new Node("survivor");
        var completed = false;
        Tween.Sequence()
            .Append(doomed.LocalMoveTo(new Vector3(1, 0, 0), 1f))
            .Join(survivor.LocalMoveTo(new Vector3(1, 0, 0), 1f))
            .OnComplete(() => completed = true);
        Host.RunFrames(10);
        var held = doomed.LocalPosition;

        doomed.Destroy();
        // This takes the sequence to frame 100, past its one-second end, so it must complete
        // although one child has no target left.
        Host.RunFrames(90);

        Assert.True(completed);
        Assert.Equal(held, doomed.LocalPosition);
        Assert.Equal(new Vector3(1, 0, 0), survivor.LocalPosition);
    }

    [Fact]
    public void SetTarget_with_a_node_guards_a_value_tween_too()
    {
        var node = new Node("n");
        var writes = 0;
        var tween = Tween.To(() => 0f, _ => writes++, 1f, 1f).SetTarget(node);
        Host.RunFrames(5);

        node.Destroy();
        Host.RunFrames(5);

        // One write for each of the five frames before the destruction and none after it. The
        // setter here never touches the node, so the guard comes from SetTarget alone.
        Assert.Equal(5, writes);
        Assert.False(tween.IsActive);
    }
}
