/*
 * Checks the timing, count and cancelling of the delayed calls made by Tools.RepeatInterval. Each
 * test schedules actions that write to one list through Record, drives the host with chosen frame
 * lengths, and compares the time-stamped entries.
 */
using Cadence.Engine;
using Cadence.Engine.Tweening;
using Cadence.Game.Frame;

namespace Cadence.Game.Tests.Frame;

public sealed class RepeatIntervalTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly List<string> _calls = [];

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The stamp is the game time of the frame that makes the call, not the moment the call was
    /// due.
    /// </summary>
    private void Record(string what) => _calls.Add($"{what}@{Time.GameTimeAsDouble:0.00}");

    [Fact]
    public void A_single_delay_calls_the_end_action_once_after_the_interval()
    {
        Tools.Instance.RepeatInterval(false, 1, 0.4f, null, () => Record("end"));
        _game.Host.RunFor(2f, 0.1f);

        Assert.Equal(["end@0.40"], _calls);
    }

    [Fact]
    public void A_triggered_repeat_runs_at_once_then_every_interval_and_ends_after_the_last()
    {
        Record("start");
        Tools.Instance.RepeatInterval(true, 3, 1f, () => Record("repeat"), () => Record("end"));
        _game.Host.RunFor(5f, 0.25f);

        // The immediate call comes on top of the three intervals, giving four repeats; the end
        // action follows the last one in the same frame.
        Assert.Equal(["start@0.00", "repeat@0.00", "repeat@1.00", "repeat@2.00", "repeat@3.00", "end@3.00"], _calls);
    }

    [Fact]
    public void A_long_frame_still_makes_every_call()
    {
        Tools.Instance.RepeatInterval(false, 3, 0.5f, () => Record("repeat"), () => Record("end"));
        _game.Host.Step(2f);

        // Calls due at 0.5, 1.0 and 1.5 s all fall inside one 2 s frame and share its time.
        Assert.Equal(["repeat@2.00", "repeat@2.00", "repeat@2.00", "end@2.00"], _calls);
    }

    [Fact]
    public void Killing_the_handle_stops_the_remaining_calls()
    {
        var handle = Tools.Instance.RepeatInterval(false, 3, 1f, () => Record("repeat"), () => Record("end"));
        _game.Host.RunFor(1.5f, 0.25f);
        handle.Kill();
        _game.Host.RunFor(3f, 0.25f);

        // Killing at 1.5 s drops the repeats due at 2 and 3 s and the end action as well.
        Assert.Equal(["repeat@1.00"], _calls);
    }

    [Fact]
    public void A_handle_kept_after_its_calls_ended_cannot_stop_a_later_delay()
    {
        var old = Tools.Instance.RepeatInterval(false, 1, 0.25f, null, () => Record("first"));
        _game.Host.RunFor(0.5f, 0.25f);
        // Without a pooled timer to reuse, the old handle could not reach the second delay and the
        // test would prove nothing.
        Assert.True(Tweens.For(_game.Host.Runtime).PooledCount > 0, "the first delay's timer should be waiting for reuse");
        Tools.Instance.RepeatInterval(false, 1, 0.5f, null, () => Record("second"));

        old.Kill();
        _game.Host.RunFor(1f, 0.25f);

        Assert.False(old.IsActive);
        // The second delay starts at 0.5 s and lasts 0.5 s, hence 1.00.
        Assert.Equal(["first@0.25", "second@1.00"], _calls);
    }

    [Fact]
    public void Fewer_than_one_interval_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Tools.Instance.RepeatInterval(false, 0, 1f, null, null));
    }
}
