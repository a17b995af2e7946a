/*
 * Checks how a sequence lays out its children and callbacks on one timeline and plays them. Tests
 * build a sequence, run the clock to chosen times, and compare the node's position and the list of
 * noted events. Note stamps each event with the engine clock, so an entry shows both the order and
 * the frame in which it ran. Quarter-second frames are used where exact times matter; default
 * frames last 1/90 s. A sequence has to be built before it starts, and from then on it alone plays
 * its children.
 */
using System.Numerics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;

namespace Cadence.Engine.Tests.Tweening;

public sealed class SequenceTests : TweenTestBase
{
    private readonly Node _node;
    private readonly List<string> _events = [];

    /// <summary>
    /// The body runs after the base constructor, whereas a field initializer would create the node
    /// before the base class is set up.
    /// </summary>
    public SequenceTests()
    {
        _node = new Node("n");
    }

    private double Now => Host.Runtime.Clock.Time;

    /// <summary>
    /// Returns a callback that reads the clock when it is called, not when it is built. At most two
    /// decimals are kept, in the invariant culture: frame 10 gives 0.11 and one second gives 1.
    /// </summary>
    private Action Note(string what) => () => _events.Add(FormattableString.Invariant($"{what} @{Now:0.##}"));

    [Fact]
    public void Appended_children_play_one_after_another()
    {
        var sequence = Tween.Sequence()
            .Append(_node.LocalMoveTo(new Vector3(1, 0, 0), 1f).SetEase(Ease.Linear))
            .Append(_node.LocalMoveTo(new Vector3(1, 2, 0), 1f).SetEase(Ease.Linear))
            .OnComplete(Note("done"));
        Assert.Equal(2f, sequence.Duration);

        Host.RunFrames(2, delta: 0.25f);
        Assert.Equal(new Vector3(0.5f, 0, 0), _node.LocalPosition);

        // At 1.5 s the second child is halfway. It starts from (1, 0, 0), where the first one
        // ended, so X stays at 1.
        Host.RunFrames(4, delta: 0.25f);
        Assert.Equal(new Vector3(1, 1, 0), _node.LocalPosition);

        // Runs to 2.5 s, yet "done" is stamped 2, the frame in which the timeline ended.
        Host.RunFrames(4, delta: 0.25f);
        Assert.Equal(new Vector3(1, 2, 0), _node.LocalPosition);
        Assert.Equal(["done @2"], _events);
    }

    [Fact]
    public void Join_insert_and_intervals_place_children_on_the_timeline()
    {
        var other = new Node("other");
        // Append fills 0.25 to 1.25 and Join shares its start, ending at 0.75. The interval moves
        // the end to 1.75, where the callback goes. Insert takes an absolute time, 0.5 to 0.75,
        // and so does not lengthen the sequence.
        var sequence = Tween.Sequence()
            .PrependInterval(0.25f)
            .Append(_node.LocalMoveTo(new Vector3(1, 0, 0), 1f).OnStart(Note("a")))
            .Join(other.ScaleTo(2f, 0.5f).OnStart(Note("joined")).OnComplete(Note("joined end")))
            .AppendInterval(0.5f)
            .AppendCallback(Note("callback"))
            .Insert(0.5f, other.LocalMoveTo(new Vector3(0, 1, 0), 0.25f).OnStart(Note("inserted")))
            .OnComplete(Note("done"));
        Assert.Equal(1.75f, sequence.Duration);

        Host.RunFrames(10, delta: 0.25f);

        Assert.Equal(["a @0.25", "joined @0.25", "inserted @0.5", "joined end @0.75", "callback @1.75", "done @1.75"], _events);
    }

    [Fact]
    public void Callbacks_and_children_keep_time_order_within_one_long_frame()
    {
        // Entries are added out of time order on purpose. That "d" comes after "c" shows that
        // Append starts at 0.75, the end set by the later callback, not at 0.5 where the inserted
        // tween ends.
        Tween.Sequence()
            .InsertCallback(0.75f, Note("c"))
            .InsertCallback(0.25f, Note("a"))
            .Insert(0f, Tween.To(() => 0f, _ => { }, 0f, 0.5f).OnComplete(Note("b")))
            .Append(Tween.To(() => 0f, _ => { }, 0f, 0.5f).OnStart(Note("d")))
            .AppendCallback(Note("e"))
            .OnComplete(Note("done"));

        // One frame covers the whole timeline, so the stamps are equal and just the order tells
        // the entries apart.
        Host.Step(5f);

        Assert.Equal(["a @5", "b @5", "c @5", "d @5", "e @5", "done @5"], _events);
    }

    [Fact]
    public void A_callback_placed_where_a_child_starts_runs_before_the_child_reads_its_start()
    {
        // Callback and move both sit at 0.5 s. The move must read its start after the callback has
        // set X to 5, giving 6; in the other order it would end at 1.
        Tween.Sequence()
            .AppendInterval(0.5f)
            .AppendCallback(() => _node.LocalPosition = new Vector3(5, 0, 0))
            .Append(_node.LocalMoveBy(new Vector3(1, 0, 0), 0.5f));

        Host.RunFrames(120);

        Assert.Equal(new Vector3(6, 0, 0), _node.LocalPosition);
    }

    [Fact]
    public void A_relative_child_adds_to_the_position_the_node_has_when_the_child_begins()
    {
        Tween.Sequence()
            .Append(_node.LocalMoveTo(new Vector3(2, 0, 0), 0.5f))
            .AppendInterval(0.5f)
            .Append(_node.LocalMoveBy(new Vector3(0, 1, 0), 0.5f));

        // Frame 60 is 0.67 s, inside the interval from 0.5 s to 1 s. The change in Z comes before
        // the relative child reads its start, so it is kept.
        Host.RunFrames(60);
        _node.LocalPosition += new Vector3(0, 0, 3);
        Host.RunFrames(90);

        Assert.Equal(new Vector3(2, 1, 3), _node.LocalPosition);
    }

    [Fact]
    public void Children_are_played_by_their_sequence_only()
    {
        var value = 0f;
        var child = Tween.To(() => value, v => value = v, 1f, 0.5f);
        Tween.Sequence().AppendInterval(1f).Append(child);
        // The child was registered when it was created. Appending it hands it over, which leaves
        // the sequence as the one active tween.
        Assert.Equal(1, Tweens.ActiveCount);

        // One frame before the child's place at 1 s. Had it played on its own, it would have
        // finished at frame 45.
        Host.RunFrames(89);
        Assert.Equal(0f, value);
        Assert.False(child.IsComplete);

        Host.RunFrames(46);
        Assert.Equal(1f, value);
        Assert.Equal(0, Tweens.ActiveCount);
    }

    [Fact]
    public void A_child_keeps_its_own_delay_loops_and_ease()
    {
        var value = 0f;
        var steps = 0;
        var sequence = Tween.Sequence()
            .AppendInterval(0.5f)
            .Append(Tween.To(() => value, v => value = v, 4f, 0.5f).SetDelay(0.25f).SetLoops(2, LoopType.Yoyo).SetEase(Ease.InQuad).OnStepComplete(() => steps++));
        // 0.5 interval + 0.25 delay + 2 loops of 0.5. A child's delay and loops count towards the
        // length of the sequence.
        Assert.Equal(1.75f, sequence.Duration);

        Host.RunFrames(4, delta: 0.25f);
        Assert.Equal(1f, value); // InQuad halfway into the first loop

        // At 1.5 s the child runs backwards in time, so the ease is mirrored: 4 × 0.5² = 1. Easing
        // the way back afresh would give 4 - 1 = 3.
        Host.RunFrames(2, delta: 0.25f);
        Assert.Equal(1f, value); // halfway back
        Assert.Equal(1, steps);

        Host.Step(0.25f);
        Assert.Equal(0f, value);
        Assert.Equal(2, steps);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void A_nested_sequence_plays_on_its_parent_s_time()
    {
        // The inner callbacks sit at its own times 0 and 0.5, which become 0.5 and 1 on the outer
        // timeline. At 1 s the inner end must come before the outer callback.
        var inner = Tween.Sequence()
            .AppendCallback(Note("inner start"))
            .Append(_node.LocalMoveTo(new Vector3(1, 1, 0), 0.5f))
            .AppendCallback(Note("inner end"));
        Tween.Sequence()
            .Append(_node.LocalMoveTo(new Vector3(1, 0, 0), 0.5f))
            .Append(inner)
            .AppendCallback(Note("outer end"));

        Host.RunFrames(8, delta: 0.25f);

        Assert.Equal(["inner start @0.5", "inner end @1", "outer end @1"], _events);
        Assert.Equal(new Vector3(1, 1, 0), _node.LocalPosition);
    }

    [Fact]
    public void Restart_loops_replay_children_from_the_values_they_first_started_from()
    {
        var steps = 0;
        var sequence = Tween.Sequence()
            .Append(_node.LocalMoveBy(new Vector3(2, 0, 0), 1f).SetEase(Ease.Linear))
            .Append(_node.LocalMoveTo(new Vector3(2, 1, 0), 1f).SetEase(Ease.Linear))
            .InsertCallback(0.5f, Note("half"))
            .SetLoops(3)
            .OnStepComplete(() => steps++)
            .OnComplete(Note("done"));

        // 2.25 s is a quarter of a second into loop two. The relative move starts from its first
        // start, 0, and gives 0.5; reading the current X of 2 would give 2.5.
        Host.RunFrames(9, delta: 0.25f);
        Assert.Equal(new Vector3(0.5f, 0, 0), _node.LocalPosition);
        Assert.Equal(1, steps);

        // This reaches 6 s, the end of loop three. The callback comes back every 2 s, as the
        // length of one loop.
        Host.RunFrames(15, delta: 0.25f);
        Assert.Equal(new Vector3(2, 1, 0), _node.LocalPosition);
        Assert.Equal(3, steps);
        Assert.True(sequence.IsComplete);
        Assert.Equal(["half @0.5", "half @2.5", "half @4.5", "done @6"], _events);
    }

    [Fact]
    public void Incremental_loops_let_relative_children_carry_on()
    {
        Tween.Sequence()
            .Append(_node.LocalMoveBy(new Vector3(1, 0, 0), 0.5f))
            .Append(_node.LocalMoveBy(new Vector3(0, 1, 0), 0.5f))
            .SetLoops(3, LoopType.Incremental);

        // Three loops of one second end at frame 270. Each adds another (1, 1, 0), unlike the
        // restart type, which would end on (1, 1, 0).
        Host.RunFrames(300);

        Assert.Equal(new Vector3(3, 3, 0), _node.LocalPosition);
    }

    [Fact]
    public void Yoyo_loops_play_the_timeline_back_without_calling_callbacks()
    {
        Tween.Sequence()
            .Append(_node.LocalMoveTo(new Vector3(4, 0, 0), 1f).SetEase(Ease.Linear))
            .Append(_node.LocalMoveTo(new Vector3(4, 4, 0), 1f).SetEase(Ease.Linear))
            .InsertCallback(1.5f, Note("cue"))
            .SetLoops(3, LoopType.Yoyo);

        // At 2.5 s the second loop has gone back 0.5 s from the end, to 1.5 on the timeline: the
        // second move is at half, Y = 2.
        Host.RunFrames(10, delta: 0.25f);
        Assert.Equal(new Vector3(4, 2, 0), _node.LocalPosition);

        // 3.5 s maps to 0.5 on the timeline, halfway through the first move, which must also be
        // played backwards.
        Host.RunFrames(4, delta: 0.25f);
        Assert.Equal(new Vector3(2, 0, 0), _node.LocalPosition);

        Host.RunFrames(10, delta: 0.25f);
        Assert.Equal(new Vector3(4, 4, 0), _node.LocalPosition);
        // The way back passes the cue at 2.5 s in silence. The third loop starts at 4 s and calls
        // it at 4 + 1.5 = 5.5.
        Assert.Equal(["cue @1.5", "cue @5.5"], _events);
    }

    [Fact]
    public void An_endless_sequence_loops_until_killed_then_stops_its_children()
    {
        var loops = 0;
        var childKilled = 0;
        var sequence = Tween.Sequence()
            .Append(_node.LocalMoveTo(new Vector3(1, 0, 0), 0.5f).OnKill(() => childKilled++))
            .AppendCallback(() => loops++)
            .SetLoops(-1);

        // 450 frames are 5 s, ten loops of 0.5 s, so the callback at the end of the last loop has
        // just run.
        Host.RunFrames(450);
        Assert.Equal(10, loops);

        sequence.Kill();
        var position = _node.LocalPosition;
        Host.RunFrames(90);

        Assert.Equal(10, loops);
        // The child finished ten times while looping, yet its OnKill waits for the end of the
        // whole sequence.
        Assert.Equal(1, childKilled);
        Assert.Equal(position, _node.LocalPosition);
    }

    [Fact]
    public void Completing_a_sequence_plays_the_rest_of_it_at_once()
    {
        var other = new Node("other");
        var sequence = Tween.Sequence()
            .Append(_node.LocalMoveTo(new Vector3(1, 0, 0), 1f))
            .AppendCallback(Note("middle"))
            .Append(other.LocalMoveBy(new Vector3(0, 2, 0), 1f).OnComplete(Note("child done")))
            .SetDelay(0.5f)
            .OnStart(Note("start"))
            .OnComplete(Note("done"));
        // Still inside the 0.5 s delay, so not even OnStart has run.
        Host.RunFrames(10);
        Assert.Empty(_events);

        // Removes the first child alone. The node therefore stays at zero while the rest of the
        // timeline still plays.
        Tweens.Kill(_node);
        // Skips the delay and runs the remaining entries in timeline order within this call, so
        // they share the stamp of frame 10.
        sequence.Kill(complete: true);

        Assert.Equal(["start @0.11", "middle @0.11", "child done @0.11", "done @0.11"], _events);
        Assert.Equal(Vector3.Zero, _node.LocalPosition);
        Assert.Equal(new Vector3(0, 2, 0), other.LocalPosition);
        Assert.True(sequence.IsComplete);
    }

    [Fact]
    public void A_sequence_refuses_tweens_it_cannot_own()
    {
        var running = Tween.To(() => 0f, _ => { }, 1f, 1f);
        var owned = Tween.To(() => 0f, _ => { }, 1f, 1f);
        var sequence = Tween.Sequence().Append(owned);
        // This frame starts both the free tween and the sequence. The endless tween is made
        // afterwards, so that it is refused for its loops and not for having started.
        Host.Step();
        var endless = Tween.To(() => 0f, _ => { }, 1f, 1f).SetLoops(-1);

        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(running));
        Assert.Throws<ArgumentException>(() => Tween.Sequence().Append(endless));
        Assert.Throws<InvalidOperationException>(() => Tween.Sequence().Append(owned));
        // The sequence is already playing, so its timeline can no longer grow.
        Assert.Throws<InvalidOperationException>(() => sequence.AppendInterval(1f));
        Assert.Throws<InvalidOperationException>(() => owned.SetLoops(2));
    }
}
