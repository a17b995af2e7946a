using Cadence.Engine.Timing;

namespace Cadence.Engine.Tests.Timing;

public sealed class FramePacerTests
{
    // A sleeper on a fake clock: every sleep comes back late (or early) by a set amount, every spin takes 10 µs.
    private sealed class FakeSleeper(ManualTimeSource clock, double oversleepMs) : IFrameSleeper
    {
        public List<double> SleptMs { get; } = [];

        public int Spins { get; private set; }

        public void Sleep(TimeSpan duration)
        {
            SleptMs.Add(duration.TotalMilliseconds);
            clock.Advance((duration.TotalMilliseconds + oversleepMs) / 1000.0);
        }

        public void Spin()
        {
            Spins++;
            clock.Advance(10e-6);
        }
    }

    private static (FramePacer Pacer, ManualTimeSource Clock, FakeSleeper Sleeper) Make(double oversleepMs = 0.1)
    {
        var clock = new ManualTimeSource();
        var sleeper = new FakeSleeper(clock, oversleepMs);
        return (new FramePacer(clock, sleeper, TimeSpan.FromMilliseconds(1.5)), clock, sleeper);
    }

    public static TheoryData<string, double[], double> WorkPatterns => new()
    {
        // name, work per frame in ms (repeated), the longest release error allowed in ms
        { "light frames", [2.0], 0.011 },
        { "uneven frames", [1.0, 9.5, 4.0, 10.9, 0.2], 0.011 },
        { "a frame that takes nearly all of its time", [11.0], 0.011 },
    };

    [Theory]
    [MemberData(nameof(WorkPatterns))]
    public void Frames_are_let_go_on_an_absolute_schedule_whatever_each_frame_costs(string name, double[] workMs, double toleranceMs)
    {
        var (pacer, clock, _) = Make();
        var start = pacer.WaitForNextFrame(90);
        for (var frame = 1; frame <= 900; frame++)
        {
            clock.Advance(workMs[frame % workMs.Length] / 1000.0);
            var released = pacer.WaitForNextFrame(90);

            var due = start + (frame / 90.0);
            Assert.True(released >= due - 1e-9 && released - due <= toleranceMs / 1000.0, $"{name}: frame {frame} went at {released * 1000:0.000} ms, due {due * 1000:0.000} ms");
        }
    }

    public static TheoryData<double, double, int> Waits => new()
    {
        // work before the wait (ms), how late each sleep comes back (ms), sleeps expected
        { 2.0, 0.1, 1 },   // 9.1 ms to go: 7 ms slept, the 2 ms left (under the margin and a millisecond) spun
        { 2.0, -0.5, 2 },  // a sleep that comes back early is followed by a shorter one
        { 2.0, 3.0, 1 },   // a sleep that overshoots past the deadline is not followed by anything
        { 9.9, 0.1, 0 },   // within the margin plus a millisecond: spun only
        { 12.0, 0.1, 0 },  // late already: no wait at all
    };

    [Theory]
    [MemberData(nameof(Waits))]
    public void The_bulk_of_a_wait_is_slept_and_only_its_last_fraction_spun(double workMs, double oversleepMs, int sleeps)
    {
        var (pacer, clock, sleeper) = Make(oversleepMs);
        pacer.WaitForNextFrame(90);
        clock.Advance(workMs / 1000.0);
        var spinsBefore = sleeper.Spins;

        pacer.WaitForNextFrame(90);

        Assert.Equal(sleeps, sleeper.SleptMs.Count);
        Assert.All(sleeper.SleptMs, ms => Assert.True(ms >= 1 && ms == Math.Floor(ms), $"slept {ms} ms"));

        // What is spun is never more than the margin plus the millisecond a sleep cannot split.
        Assert.True((sleeper.Spins - spinsBefore) * 0.01 <= 2.5 + 0.011, $"{sleeper.Spins - spinsBefore} spins");
    }

    [Fact]
    public void A_frame_late_by_less_than_a_frame_goes_at_once_and_the_schedule_keeps_its_beat()
    {
        var (pacer, clock, _) = Make();
        var start = pacer.WaitForNextFrame(90);

        clock.Advance(0.015); // 3.9 ms past its deadline
        var late = pacer.WaitForNextFrame(90);
        clock.Advance(0.001);
        var next = pacer.WaitForNextFrame(90);

        Assert.Equal(start + 0.015, late, 9);
        Assert.InRange(next - (start + (2 / 90.0)), 0, 0.000011);
        Assert.Equal(0, pacer.Restarts);
    }

    public static TheoryData<double> LongStalls => new() { 0.0225, 0.1, 2.0 };

    [Theory]
    [MemberData(nameof(LongStalls))]
    public void After_a_stall_of_more_than_a_frame_the_schedule_starts_afresh_instead_of_racing_to_catch_up(double stallSeconds)
    {
        var (pacer, clock, _) = Make();
        pacer.WaitForNextFrame(90);
        clock.Advance(stallSeconds);
        var restart = pacer.WaitForNextFrame(90);

        // The next frames come a whole frame apart again, not back to back.
        var previous = restart;
        for (var frame = 0; frame < 5; frame++)
        {
            clock.Advance(0.001);
            var released = pacer.WaitForNextFrame(90);
            Assert.InRange(released - previous, (1 / 90.0) - 0.000011, (1 / 90.0) + 0.000011);
            previous = released;
        }

        Assert.Equal(1, pacer.Restarts);
    }

    public static TheoryData<int, int> RateChanges => new()
    {
        { 90, 60 },
        { 60, 144 },
        { 90, 0 },
    };

    [Theory]
    [MemberData(nameof(RateChanges))]
    public void A_new_rate_starts_its_schedule_from_the_frame_it_is_asked_for(int before, int after)
    {
        var (pacer, clock, sleeper) = Make();
        pacer.WaitForNextFrame(before);
        clock.Advance(0.002);
        pacer.WaitForNextFrame(before);

        clock.Advance(0.002);
        var sleptBefore = sleeper.SleptMs.Count;
        var changed = pacer.WaitForNextFrame(after);
        Assert.Equal(clock.ElapsedSeconds, changed);
        Assert.Equal(sleptBefore, sleeper.SleptMs.Count);

        clock.Advance(0.001);
        var next = pacer.WaitForNextFrame(after);
        var expected = after > 0 ? 1.0 / after : 0.001;
        Assert.InRange(next - changed, expected - 0.000001, expected + 0.000011);
    }
}
