/*
 * Checks when animation events fire, in which order, and which component methods they call. Most
 * tests attach an EventRecorder to the animator's node, step the host and compare the journal with
 * the exact list expected, so a missing, repeated or misplaced call fails. The cases cover long
 * and zero length frames, loops, state changes, overloads and methods nobody has. The last two use
 * the recorder's After hook to change the animator from inside an event, while the frame's time is
 * still being worked through.
 */
using Cadence.Engine.Animation;

namespace Cadence.Engine.Tests.Animation;

public sealed class AnimationEventTests : AnimationTestBase
{
    /// <summary>
    /// The recorder goes on the animator's own node, where events look for their methods, and is
    /// added before any step so that events at time 0 find it.
    /// </summary>
    private static (Animator Animator, EventRecorder Recorder) Record(AnimationClip clip, params AnimationClip[] others)
    {
        var animator = Animate(clip, others);
        var recorder = animator.Node.AddComponent<EventRecorder>();
        return (animator, recorder);
    }

    [Fact]
    public void A_long_frame_fires_every_event_it_passes_in_time_order()
    {
        // Events are added out of time order on purpose. The two at 0.5 s must keep the order in
        // which they were added.
        var clip = new AnimationClip("hit", 1f)
            .Event(1f, "Mark", "end")
            .Event(0.5f, "Mark", "middle")
            .Event(0f, "Mark", "start")
            .Event(0.25f, "Mark", "quarter")
            .Event(0.5f, "Mark", "middle again");
        var (_, recorder) = Record(clip);

        Host.Step(3f);
        // The clip is already over, so these frames must add nothing.
        Host.RunFrames(5);

        Assert.Equal(["start", "quarter", "middle", "middle again", "end"], recorder.Journal);
    }

    [Fact]
    public void Events_at_the_start_fire_when_the_state_starts_even_in_a_frame_of_no_time()
    {
        var clip = new AnimationClip("hit", 1f).Event(0f, "Mark", "start").Event(0.5f, "Mark", "middle");
        var (animator, recorder) = Record(clip);

        Host.Step(0f);
        Assert.Equal(["start"], recorder.Journal);

        Host.Step(0.25f);
        animator.Play("hit", 0, 0f);
        Host.Step(0f);
        Assert.Equal(["start", "start"], recorder.Journal);

        // Entering at 0.5 fires the event lying exactly there but not the one at 0 that was jumped
        // over.
        animator.Play("hit", 0, 0.5f);
        Host.Step(0f);
        Assert.Equal(["start", "start", "middle"], recorder.Journal);
    }

    /// <summary>
    /// Each row adds up to 2.5 s, which is two full loops and half of a third: 3 + 3 + 2 = 8 calls,
    /// however the time is cut into frames.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 10)]
    [InlineData(0.125f, 20)]
    [InlineData(2.5f, 1)]
    public void A_looping_clip_fires_its_events_every_loop_the_end_before_the_next_start(float delta, int frames)
    {
        var clip = new AnimationClip("idle", 1f) { Loop = true }
            .Event(0f, "Mark", "start")
            .Event(0.5f, "Mark", "middle")
            .Event(1f, "Mark", "end");
        var (_, recorder) = Record(clip);

        Host.RunFrames(frames, delta);

        Assert.Equal(["start", "middle", "end", "start", "middle", "end", "start", "middle"], recorder.Journal);
    }

    [Fact]
    public void An_event_at_the_end_of_a_clip_that_holds_fires_once()
    {
        var clip = new AnimationClip("LoadingPanelClose", 0.5f).Event(0.5f, "Mark", "closed");
        var (animator, recorder) = Record(clip);

        Host.RunFrames(45);

        Assert.Equal(["closed"], recorder.Journal);
        Assert.False(animator.IsPlaying("LoadingPanelClose"));
    }

    [Fact]
    public void Events_of_a_state_and_the_one_it_moves_on_to_fire_in_order_within_one_frame()
    {
        var attack = new AnimationClip("attack", 0.5f).Event(0.25f, "Mark", "swing").Event(0.5f, "Mark", "attack over");
        var back = new AnimationClip("return", 0.5f).Event(0f, "Mark", "return starts").Event(0.25f, "Mark", "halfway back");
        var controller = new AnimatorController().AddLayer(new AnimatorLayer("Base")
            .AddState("attack", attack, next: "return", isDefault: true)
            .AddState("return", back));
        var animator = Animate(controller);
        var recorder = animator.Node.AddComponent<EventRecorder>();

        // The attack uses up 0.5 s and the remaining 0.3 s carries over into the return state, far
        // enough to pass its events at 0 and 0.25 s.
        Host.Step(0.8f);

        Assert.Equal(["swing", "attack over", "return starts", "halfway back"], recorder.Journal);
    }

    [Fact]
    public void Every_component_of_the_node_with_the_method_is_called()
    {
        var clip = new AnimationClip("hit", 1f).Event(0.5f, "Hit").Event(0.5f, "Shout");
        var (animator, recorder) = Record(clip);
        var listener = animator.Node.AddComponent<Listener>();
        // Sharing one list makes the order across both components visible. Shout reaches the
        // recorder first, as it was added first, and Hit is no error although only the listener
        // has it.
        listener.Journal = recorder.Journal;

        Host.Step(1f);

        Assert.Equal(["Listener.Hit", "Shout", "Listener.Shout"], recorder.Journal);
        Assert.Empty(Errors);
    }

    [Theory]
    [InlineData(AnimationEventArgument.None, "Ping", "Ping")]
    [InlineData(AnimationEventArgument.Int, "Take", "Take(int 7)")]
    [InlineData(AnimationEventArgument.Float, "Take", "Take(float 0.5)")]
    [InlineData(AnimationEventArgument.String, "Take", "Take(string go)")]
    public void The_argument_picks_the_overload_it_matches(AnimationEventArgument argument, string method, string expected)
    {
        var clip = new AnimationClip("hit", 1f);
        // All three values are filled in, so only Argument can decide which Take overload is
        // called.
        clip.Events.Add(new AnimationEvent { Time = 0.5f, Method = method, Argument = argument, IntValue = 7, FloatValue = 0.5f, StringValue = "go" });
        var (_, recorder) = Record(clip);

        Host.Step(1f);

        Assert.Equal([expected], recorder.Journal);
    }

    [Fact]
    public void A_method_no_component_has_is_logged_once_per_clip_and_method()
    {
        var clip = new AnimationClip("idle", 0.5f) { Loop = true }
            .Event(0.25f, "Vanish")
            .Event(0.25f, "Ping", 3)
            .Event(0.4f, "Ping");
        var (_, recorder) = Record(clip);

        // Three seconds are six loops. Vanish and Ping with an int each fail six times but are
        // logged once, while the plain Ping at 0.4 s still gets through six times.
        Host.RunFor(3f);

        var errors = Errors;
        Assert.Equal(2, errors.Count);
        Assert.Contains(errors, e => e.Contains("'idle'", StringComparison.Ordinal) && e.Contains("Vanish()", StringComparison.Ordinal) && e.Contains("0.25 s", StringComparison.Ordinal));
        Assert.Contains(errors, e => e.Contains("Ping(int)", StringComparison.Ordinal));
        Assert.Equal(6, recorder.Journal.Count(e => e == "Ping"));
    }

    [Fact]
    public void A_component_added_later_starts_receiving_events()
    {
        var clip = new AnimationClip("idle", 0.5f) { Loop = true }.Event(0.25f, "Hit");
        var animator = Animate(clip);
        // The first loop finds no Hit method and logs the one error expected below; that failed
        // lookup must not stop the listener from being found in the next loop.
        Host.Step(0.5f);

        var listener = animator.Node.AddComponent<Listener>();
        Host.Step(0.5f);

        Assert.Equal(["Listener.Hit"], listener.Journal);
        Assert.Single(Errors);
    }

    [Fact]
    public void A_countdown_ticks_each_second_and_ends_after_the_last_tick()
    {
        var countdown = new AnimationClip("countdown", 3.5f)
            .Event(0f, "PlaySound", 3)
            .Event(1f, "PlaySound", 2)
            .Event(2f, "PlaySound", 1)
            .Event(3f, "PlaySound", 0)
            .Event(3.2f, "CountDownEnd");
        var animator = Animate(countdown);
        var probe = animator.Node.AddComponent<CountdownProbe>();

        // Running past the 3.5 s clip also shows that no call is repeated after the end.
        Host.RunFor(4f);

        Assert.Equal(["PlaySound(3)", "PlaySound(2)", "PlaySound(1)", "PlaySound(0)", "CountDownEnd"], probe.Calls.Select(c => c.Call));
        double[] due = [0, 1, 2, 3, 3.2];
        for (var i = 0; i < due.Length; i++)
        {
            // Each call comes in the first frame whose time reaches the event's.
            Assert.InRange(probe.Calls[i].At, due[i] - 1e-3, due[i] + HeadlessHost.DefaultDelta + 1e-3);
        }
    }

    [Fact]
    public void Playing_from_an_event_switches_state_and_drops_the_rest_of_the_old_clip()
    {
        var attack = new AnimationClip("attack", 1f).Event(0.25f, "Mark", "miss").Event(0.5f, "Mark", "never");
        var error = new AnimationClip("errorAttack", 1f).Event(0f, "Mark", "error starts");
        var (animator, recorder) = Record(attack, error);
        // After runs inside the event call, so Play is called while the animator still has the 0.5
        // s event ahead of it in the same frame.
        recorder.After = entry =>
        {
            if (entry == "miss")
            {
                animator.Play("errorAttack");
            }
        };

        Host.Step(1f);
        // The new state is already current, but its event at 0 waits for the next step.
        Assert.Equal(["miss"], recorder.Journal);
        Assert.Equal("errorAttack", animator.GetCurrentStateInfo(0).Name);

        Host.Step(0.1f);
        Assert.Equal(["miss", "error starts"], recorder.Journal);
    }

    [Fact]
    public void An_event_that_disables_the_animator_stops_it_there_without_firing_again_later()
    {
        var clip = new AnimationClip("hit", 1f).Event(0.25f, "Mark", "stop").Event(0.5f, "Mark", "after");
        var (animator, recorder) = Record(clip);
        // Switches the animator off on "stop" and leaves Enabled as it is for other entries.
        recorder.After = entry => animator.Enabled = entry != "stop" && animator.Enabled;

        Host.Step(1f);
        Assert.Equal(["stop"], recorder.Journal);
        // Time must stand at the event, 0.25, and not at the 1 s the frame asked for. Otherwise
        // "after" would be skipped once the animator is enabled again.
        AssertNear(0.25f, animator.GetCurrentStateInfo(0).NormalizedTime);

        recorder.After = null;
        animator.Enabled = true;
        // Playback resumes exactly on the "stop" event, which has already fired and must not fire
        // twice.
        Host.Step(1f);
        Assert.Equal(["stop", "after"], recorder.Journal);
    }
}
