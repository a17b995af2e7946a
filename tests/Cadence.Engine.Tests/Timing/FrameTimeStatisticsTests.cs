/*
 * Checks two ways of summing up frame times, both fed intervals in seconds and reporting
 * percentiles in milliseconds. FrameTimeHistogram counts a whole run in bins, so its percentiles
 * carry the bin's rounding; RecentFrameTimes keeps the latest few intervals and gives exact ones.
 * Rows hold the intervals in milliseconds and the tests convert.
 */
using Cadence.Engine.Timing;

namespace Cadence.Engine.Tests.Timing;

public sealed class FrameTimeStatisticsTests
{
    /// <summary>
    /// For 11.0 ms frames the bin runs from 11.00 to 11.01, so the median is 11.005; 11.111 would
    /// give 11.115 but is held to the longest frame. Of 100 frames the p99 is the 99th shortest, so
    /// one slow frame leaves it at 11.005 and two move it to 20.005. At 90 fps the target is 11.11
    /// ms and late starts past 12.22, which 12.3 and 12.5 exceed and 12.0 does not.
    /// </summary>
    public static TheoryData<string, double[], int, FrameTimeSummary> Runs => new()
    {
        // name, intervals in ms, target fps, summary (median, p99, max, late, frames, seconds); a
        // percentile is the middle of its 10 µs bin, kept within the shortest and longest frame
        { "no frames", [], 90, new FrameTimeSummary(0, 0, 0, 0, 0, 0) },
        { "even frames report their interval exactly", [11.111, 11.111, 11.111], 90, new FrameTimeSummary(11.111, 11.111, 11.111, 0, 3, 0.033333) },
        { "one slow frame in a hundred sets the p99 only", [.. Enumerable.Repeat(11.0, 99), 30.0], 90, new FrameTimeSummary(11.005, 11.005, 30.0, 1, 100, 1.119) },
        { "two slow frames in a hundred set the p99", [.. Enumerable.Repeat(11.0, 98), 20.0, 30.0], 90, new FrameTimeSummary(11.005, 20.005, 30.0, 2, 100, 1.128) },
        { "late is past 1.1 times the target", [12.0, 12.3, 12.5, 11.0], 90, new FrameTimeSummary(12.005, 12.5, 12.5, 2, 4, 0.0478) },
        { "an unlimited rate has no late frames", [5.0, 50.0], 0, new FrameTimeSummary(5.005, 50.0, 50.0, 0, 2, 0.055) },
        { "frames past the last bin still count, at their length", [11.0, 250.0], 90, new FrameTimeSummary(11.005, 250.0, 250.0, 1, 2, 0.261) },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void A_run_is_summarized_by_median_p99_longest_and_late_frames(string name, double[] intervalsMs, int fps, FrameTimeSummary expected)
    {
        var histogram = new FrameTimeHistogram();
        foreach (var ms in intervalsMs)
        {
            histogram.Record(ms / 1000.0);
        }

        var summary = histogram.Summarize(fps);

        Assert.True(Math.Abs(summary.MedianMs - expected.MedianMs) < 1e-6, $"{name}: median {summary.MedianMs}");
        Assert.True(Math.Abs(summary.P99Ms - expected.P99Ms) < 1e-6, $"{name}: p99 {summary.P99Ms}");
        Assert.True(Math.Abs(summary.MaxMs - expected.MaxMs) < 1e-9, $"{name}: max {summary.MaxMs}");
        Assert.Equal((expected.Over, expected.Frames), (summary.Over, summary.Frames));
        Assert.True(Math.Abs(summary.Seconds - expected.Seconds) < 1e-6, $"{name}: seconds {summary.Seconds}");
    }

    [Fact]
    public void Recording_and_summarizing_allocate_nothing_and_clearing_starts_over()
    {
        var histogram = new FrameTimeHistogram();
        // One call of each before measuring keeps any first-call allocation out of the count.
        histogram.Record(0.011);
        histogram.Summarize(90);

        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < 1000; i++)
        {
            histogram.Record(0.010 + (i % 7 * 0.001));
        }

        var summary = histogram.Summarize(90);
        // The second reading is taken before the assert itself runs, so the assert's own
        // allocations do not count.
        Assert.Equal(before, GC.GetAllocatedBytesForCurrentThread());
        Assert.Equal(1001, summary.Frames);

        histogram.Clear();
        Assert.Equal(new FrameTimeSummary(0, 0, 0, 0, 0, 0), histogram.Summarize(90));
    }

    /// <summary>
    /// Four kept intervals of 10, 10, 10 and 20 ms take 50 ms, hence 80 fps; the two of 100 ms have
    /// dropped out. With 10 and 20 the median is the lower one, not their mean.
    /// </summary>
    public static TheoryData<string, int, double[], double, double, double> Recent => new()
    {
        // name, capacity, intervals in ms, fps, median, p99
        { "nothing yet", 4, [], 0, 0, 0 },
        { "fewer than it keeps", 4, [10, 20], 66.667, 10, 20 },
        { "only the latest count", 4, [100, 100, 10, 10, 10, 20], 80, 10, 20 },
    };

    [Theory]
    [MemberData(nameof(Recent))]
    public void The_recent_frames_give_the_rate_and_percentiles_of_the_latest_intervals(string name, int capacity, double[] intervalsMs, double fps, double median, double p99)
    {
        var recent = new RecentFrameTimes(capacity);
        foreach (var ms in intervalsMs)
        {
            recent.Record(ms / 1000.0);
        }

        var (gotMedian, gotP99) = recent.Percentiles();
        Assert.True(Math.Abs(recent.FramesPerSecond() - fps) < 0.001, $"{name}: {recent.FramesPerSecond()} fps");
        Assert.True(Math.Abs(gotMedian - median) < 1e-9 && Math.Abs(gotP99 - p99) < 1e-9, $"{name}: {gotMedian}, {gotP99}");
    }
}
