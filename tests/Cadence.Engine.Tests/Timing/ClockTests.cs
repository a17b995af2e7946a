/*
 * Steps a headless host by chosen deltas and checks what the static Time values report: frame
 * count, scaled game time, unscaled time and real time, plus the host's RunUntil helper. Each test
 * creates its own host before reading Time, so the counts start from zero.
 */
namespace Cadence.Engine.Tests.Timing;

public sealed class ClockTests
{
    [Fact]
    public void Each_frame_advances_game_and_real_time_by_its_delta()
    {
        var host = TestHost.Create();
        host.Step(0.25f);
        host.Step(0.5f);

        Assert.Equal(2, Time.FrameCount);
        Assert.Equal(0.75f, Time.GameTime);
        Assert.Equal(0.5f, Time.DeltaTime);
        Assert.Equal(0.75f, Time.RealtimeSinceStartup);
    }

    [Fact]
    public void Time_scale_scales_game_time_but_not_unscaled_time()
    {
        var host = TestHost.Create();
        host.Runtime.Clock.TimeScale = 0.5f;
        host.Step(1f);

        Assert.Equal(0.5f, Time.DeltaTime);
        Assert.Equal(1f, Time.UnscaledDeltaTime);
        Assert.Equal(1f, Time.UnscaledTime);
    }

    [Fact]
    public void Real_time_that_passes_between_frames_is_seen_at_the_next_frame()
    {
        var host = TestHost.Create();
        host.Step(0.1f);
        host.PassRealTime(5);

        // The five seconds stay unseen until the next step: 0.1 + 5 + 0.1 = 5.2, while game time
        // gets only the two deltas.
        Assert.Equal(0.1f, Time.RealtimeSinceStartup);
        host.Step(0.1f);
        Assert.Equal(5.2f, Time.RealtimeSinceStartup, 4);
        Assert.Equal(0.2f, Time.GameTime, 4);
    }

    [Fact]
    public void Run_until_reports_frames_taken_and_fails_clearly_when_the_condition_never_holds()
    {
        var host = TestHost.Create();
        // The condition holds after nine frames; the 1e-6 allows for rounding in the summed float
        // deltas.
        Assert.Equal(9, host.RunUntil(() => Time.GameTime >= 0.1f - 1e-6f));

        var failure = Assert.Throws<TimeoutException>(() => host.RunUntil(() => false, maxFrames: 5, what: "the door opening"));
        Assert.Contains("the door opening", failure.Message, StringComparison.Ordinal);
    }
}
