/*
 * Checks the reuse of tween objects that were marked recyclable, and that old references cannot
 * disturb the next user. Tests let a marked tween finish or kill it, look at the engine's pool,
 * then build a new tween and compare object identity and behaviour. Because an object can come
 * back with a new role, the handle, and not the tween reference, tells one life from the next.
 */
using System.Numerics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;

namespace Cadence.Engine.Tests.Tweening;

public sealed class RecycleTests : TweenTestBase
{
    private readonly Node _node;

    /// <summary>
    /// The node is made in the constructor body because field initializers run before the base
    /// constructor, and so before the base class has done its setup.
    /// </summary>
    public RecycleTests()
    {
        _node = new Node("effect");
    }

    /// <summary>
    /// Builds a sequence with three children: move and rotate share the first 0.5 s, scaling takes
    /// the next 0.25 s. One burst thus uses four tween objects and lasts 0.75 s.
    /// </summary>
    private Sequence Burst(float rise, Action done) => Tween.Sequence()
        .Append(_node.LocalMoveBy(new Vector3(0, rise, 0), 0.5f))
        .Join(_node.LocalRotateTo(new Vector3(0, 0, 90), 0.5f))
        .Append(_node.ScaleTo(2f, 0.25f))
        .OnComplete(done);

    [Fact]
    public void A_recyclable_sequence_and_its_tweens_are_reused_by_the_next_one_and_play_as_new()
    {
        var done = 0;
        var first = Burst(100, () => done++).SetRecyclable();
        Host.RunFor(1f);
        var engine = Tweens.For(Host.Runtime);
        var pooled = engine.PooledCount;

        // Puts the node back, so that the second burst's relative move starts from zero and must
        // end at -40.
        _node.LocalPosition = Vector3.Zero;
        _node.LocalEulerAngles = Vector3.Zero;
        _node.LocalScale = Vector3.One;
        var second = Burst(-40, () => done += 10);

        // The pool holds the sequence and its three children. It was read before the second burst,
        // which takes all four out again.
        Assert.Equal(4, pooled);
        Assert.Same(first, second);
        Assert.Equal(0, engine.PooledCount);
        Assert.True(second.IsActive);
        Host.RunFor(0.5f);
        AssertNear(new Vector3(0, -40, 0), _node.LocalPosition);
        Host.RunFor(0.5f);
        AssertNear(new Vector3(2f), _node.LocalScale);

        // The second life is not recyclable unless asked again: it stays complete, and inert.
        Assert.Equal(11, done);
        Assert.True(second.IsComplete);
        Assert.Equal(0, engine.PooledCount);
    }

    [Fact]
    public void A_handle_goes_inert_with_its_tween_and_never_reaches_the_tween_that_reuses_the_object()
    {
        var killed = 0;
        var old = Tween.Interval(0.2f).OnKill(() => killed++).SetRecyclable();
        var handle = old.Handle;
        Assert.True(handle.IsActive);
        // The interval ends by itself within this time, which also runs OnKill, so the counter is
        // 1 before the object is reused.
        Host.RunFor(0.5f);
        Assert.False(handle.IsActive);

        var reused = Tween.Interval(1f).OnKill(() => killed += 10);
        handle.Kill();
        handle.Complete();
        Host.RunFrames(1);

        Assert.Same(old, reused);
        Assert.True(reused.IsActive);
        Assert.False(handle.IsComplete);
        Assert.NotEqual(handle, reused.Handle);
        // Had the stale handle reached the new tween, its OnKill would have made this 11.
        Assert.Equal(1, killed);
    }

    [Fact]
    public void Killed_tweens_go_back_too_but_tweens_not_marked_are_never_reused()
    {
        var kept = _node.LocalMoveBy(Vector3.One, 0.1f);
        var killed = Tween.Sequence().Append(_node.ScaleTo(3f, 1f)).SetRecyclable();
        Host.RunFrames(2);
        killed.Kill();
        Host.RunFor(0.5f);

        var engine = Tweens.For(Host.Runtime);
        // The killed sequence and its child. The unmarked move has also finished by now, but stays
        // out of the pool, so its caller can still read IsComplete.
        Assert.Equal(2, engine.PooledCount);
        Assert.NotSame(kept, _node.LocalMoveBy(Vector3.One, 0.1f));
        Assert.True(kept.IsComplete);
    }

    [Fact]
    public void Only_a_tween_the_engine_drives_can_be_marked()
    {
        // Once appended, the child is driven by its sequence, so the mark belongs on the sequence
        // and is refused here.
        var child = _node.LocalMoveBy(Vector3.One, 1f);
        Tween.Sequence().Append(child);

        Assert.Throws<InvalidOperationException>(() => child.SetRecyclable());
    }
}
