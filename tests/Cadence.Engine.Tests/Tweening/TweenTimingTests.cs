/*
 * Pins down when tweens start, step, loop and complete, counted in host frames. A test builds a
 * tween with local variables as its target, steps the host by hand, then compares the value and
 * the frame numbers its callbacks recorded. The default frame is 1/90 second, so 0.5 seconds is 45
 * frames. Tween.To takes no host: it uses the current runtime, which the base constructor has just
 * set up.
 */
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;

namespace Cadence.Engine.Tests.Tweening;

public sealed class TweenTimingTests : TweenTestBase
{
    [Theory]
    [InlineData(0.5f, 45)]
    [InlineData(1f, 90)]
    [InlineData(1f / 3f, 30)]
    [InlineData(2.5f, 225)]
    public void Completes_on_the_first_frame_that_reaches_its_duration_with_the_exact_end_value(float duration, int frames)
    {
        var value = 0f;
        long completedAt = -1;
        var tween = Tween.To(() => value, v => value = v, 0.7f, duration)
            .SetEase(Ease.InOutSine)
            .OnComplete(() => completedAt = FrameCount);

        // Stopping one frame short proves the tween doesn't finish early: 0.5 seconds is 45
        // frames, so after 44 it must still be running.
        Host.RunFrames(frames - 1);
        Assert.False(tween.IsComplete);
        Assert.NotEqual(0.7f, value);

        Host.Step();
        Assert.True(tween.IsComplete);
        // Exact equality is intended: the last step must write the end value itself, not an eased
        // result that is merely close to it.
        Assert.Equal(0.7f, value);
        Assert.Equal(frames, completedAt);
    }

    [Fact]
    public void A_tween_created_inside_a_frame_counts_from_that_frame_s_end()
    {
        var maker = new Node("maker").AddComponent<TweenOnFirstUpdate>();
        var value = 0f;
        maker.Make = () => Tween.To(() => value, v => value = v, 1f, 0.5f);

        // Frame 1 runs Update, which creates the tween, but none of that frame's time counts
        // towards it. The 45 frames of its 0.5 seconds are therefore frames 2 to 46.
        Host.Step();
        Assert.NotNull(maker.Tween);
        Assert.Equal(0f, value);

        Host.RunFrames(44);
        Assert.False(maker.Tween.IsComplete);
        Host.Step();
        Assert.True(maker.Tween.IsComplete);
        Assert.Equal(46, FrameCount);
    }

    [Fact]
    public void A_tween_created_by_a_callback_during_the_pass_is_first_stepped_the_next_frame()
    {
        var second = 0f;
        Tween? follow = null;
        Tween.To(() => 0f, _ => { }, 0f, Frame)
            .OnComplete(() => follow = Tween.To(() => second, v => second = v, 1f, Frame));

        // The first tween lasts one frame, so this step completes it and its callback creates the
        // second. Stepping the newcomer in the same pass would already have moved its value to 1.
        Host.Step();
        Assert.NotNull(follow);
        Assert.Equal(0f, second);
        Assert.True(follow.IsActive);

        Host.Step();
        Assert.Equal(1f, second);
        Assert.True(follow.IsComplete);
    }

    [Fact]
    public void Long_frames_complete_the_tween_in_the_frame_that_passes_its_end()
    {
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 4f, 1f).SetEase(Ease.Linear);

        // Three frames of 0.3 reach 0.9 of the second, and 0.9 * 4 = 3.6. The fourth reaches 1.2,
        // and the overshoot must be cut off at 4.
        Host.RunFrames(3, delta: 0.3f);
        Assert.False(tween.IsComplete);
        AssertNear(3.6f, value);

        Host.Step(0.3f);
        Assert.True(tween.IsComplete);
        Assert.Equal(4f, value);
    }

    [Fact]
    public void A_zero_duration_tween_completes_on_its_first_step()
    {
        var value = 0f;
        var completions = 0;
        var tween = Tween.To(() => value, v => value = v, 3f, 0f).OnComplete(() => completions++);

        // Creating the tween writes nothing, even with no duration; the end value arrives with the
        // first step.
        Assert.Equal(0f, value);
        Host.Step();

        Assert.True(tween.IsComplete);
        Assert.Equal(3f, value);
        Assert.Equal(1, completions);
    }

    [Fact]
    public void A_delay_holds_the_start_until_it_has_passed()
    {
        var value = 5f;
        long startedAt = -1;
        long completedAt = -1;
        var tween = Tween.To(() => value, v => value = v, 10f, 0.5f)
            .SetDelay(0.5f)
            .OnStart(() => startedAt = FrameCount)
            .OnComplete(() => completedAt = FrameCount);

        Host.RunFrames(30);
        Assert.Equal(5f, value);
        // Changes the target during the delay, at frame 30 of 45. The tween must still start at
        // frame 45 and end on 10.
        value = 7f;
        Host.RunFrames(15);
        Assert.Equal(45, startedAt);

        Host.RunFrames(45);
        Assert.Equal(90, completedAt);
        Assert.Equal(10f, value);
        // Elapsed leaves the delay out: 90 frames have passed, yet it reads 0.5 and not 1.
        AssertNear(0.5f, tween.Elapsed);
    }

    [Fact]
    public void A_zero_to_zero_delay_looped_three_times_fires_a_step_each_second_then_completes()
    {
        var events = new List<string>();
        var remaining = 3;
        Tween.To(() => 0f, _ => { }, 0f, 1f)
            .SetLoops(3)
            .OnStepComplete(() => events.Add($"step {--remaining} @{FrameCount}"))
            .OnComplete(() => events.Add($"complete @{FrameCount}"));

        // Runs 30 frames past the expected end at 270, so an extra loop event or a second
        // completion would show up in the list. On the last loop the step event comes before the
        // completion.
        Host.RunFrames(300);

        Assert.Equal(["step 2 @90", "step 1 @180", "step 0 @270", "complete @270"], events);
    }

    [Fact]
    public void One_long_frame_fires_step_complete_for_every_loop_it_passes()
    {
        var steps = 0;
        var completions = 0;
        Tween.To(() => 0f, _ => { }, 0f, 0.1f)
            .SetLoops(5)
            .OnStepComplete(() => steps++)
            .OnComplete(() => completions++);

        // 0.35 seconds passes the ends of three 0.1 second loops, so three events fire in one
        // frame. The next step has time for ten more, but just the two remaining loops count.
        Host.Step(0.35f);
        Assert.Equal((3, 0), (steps, completions));

        Host.Step(1f);
        Assert.Equal((5, 1), (steps, completions));
    }

    [Fact]
    public void OnUpdate_sees_the_value_already_written()
    {
        var value = 0f;
        var seen = new List<float>();
        var written = new List<float>();
        Tween.To(() => value, v => { value = v; written.Add(v); }, 1f, 0.1f).OnUpdate(() => seen.Add(value));

        Host.RunFrames(20);

        // Equal lists mean one OnUpdate per write, raised after the setter; a callback raised
        // before it would lag one value behind.
        Assert.Equal(written, seen);
        Assert.Equal(1f, seen[^1]);
    }

    [Fact]
    public void A_paused_tween_holds_its_value_and_resumes_where_it_was()
    {
        var value = 0f;
        var tween = Tween.To(() => value, v => value = v, 1f, 1f).SetEase(Ease.Linear);
        // 0.125 is exact in binary, so four frames make exactly 0.5 and the value can be compared
        // without a tolerance.
        Host.RunFrames(4, delta: 0.125f);
        tween.Pause();
        Host.RunFrames(10, delta: 0.125f);
        Assert.Equal(0.5f, value);
        Assert.False(tween.IsPlaying);

        tween.Play();
        Host.RunFrames(4, delta: 0.125f);
        Assert.True(tween.IsComplete);
        Assert.Equal(1f, value);
    }

    [Fact]
    public void A_new_runtime_starts_with_no_tweens()
    {
        Tween.To(() => 0f, _ => { }, 0f, 1f).SetLoops(-1);
        Assert.Equal(1, Tweens.ActiveCount);

        // Building a second host makes its runtime the current one, which the static ActiveCount
        // then reads. The first runtime keeps its own tween.
        var next = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });

        Assert.Equal(0, Tweens.ActiveCount);
        Assert.Equal(0, Tweens.For(next.Runtime).ActiveCount);
        Assert.Equal(1, Tweens.For(Host.Runtime).ActiveCount);
    }

    private sealed class TweenOnFirstUpdate : Component
    {
        public Func<Tween>? Make { get; set; }

        public Tween? Tween { get; private set; }

        /// <summary>
        /// The ??= stops Make from running again once a tween exists. While Make is null the
        /// property stays null and the next Update tries again.
        /// </summary>
        protected override void Update() => Tween ??= Make?.Invoke();
    }
}
