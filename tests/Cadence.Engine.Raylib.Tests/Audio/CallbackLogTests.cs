/*
 * Feeds a CallbackLog made-up callback times and frame counts and checks the periods, underrun
 * guesses, latency and rate error it derives. Time is a plain tick count passed to Record, so no
 * real clock or sound card is involved and a minute of playback runs at once. Callbacks that come
 * almost together count as one wake-up of the device, and most expectations here rest on that
 * grouping.
 */
using static Cadence.Engine.Raylib.Tests.Audio.AudioFixtures;

namespace Cadence.Engine.Raylib.Tests.Audio;

public sealed class CallbackLogTests
{
    // Each callback: milliseconds since the previous one, and the frames it asked for.
    public static TheoryData<string, (double Gap, int Frames)[], double, double, int, long, double> Patterns => new()
    {
        // name, callbacks, median period, max period, frames per period, underrun guesses, latency
        { "steady", Repeat(40, (7.5, 360)), 7.5, 7.5, 360, 0, 7.5 },
        { "one wake-up split over two callbacks", Repeat(40, (18.7, 512), (0.05, 388)), 18.75, 18.75, 900, 0, 18.75 },
        { "a late wake-up", [.. Repeat(20, (7.5, 360)), (40, 360), .. Repeat(20, (7.5, 360))], 7.5, 40, 360, 1, 7.5 },
        { "a device that ran dry and then fell behind", [.. Repeat(20, (7.5, 360)), (60, 360), .. Repeat(10, (7.5, 360)), (60, 360), .. Repeat(30, (7.5, 360))], 7.5, 60, 360, 2, 7.5 },
        { "a queue that builds up at the start", [(0, 360), (0.01, 360), (0.01, 360), .. Repeat(40, (7.5, 360))], 7.5, 7.52, 360, 0, 22.5 },
        { "periods that vary around their length", Repeat(20, (6.5, 360), (8.5, 360)), 7.5, 8.5, 360, 0, 7.5 },
    };

    /// <summary>
    /// In the split row, 512 and 388 frames arrive 0.05 ms apart and count as one wake-up of 900
    /// frames, with a period of 18.7 + 0.05 = 18.75 ms. In the row with the early queue, three
    /// callbacks form the first wake-up and the longest period is 0.01 + 0.01 + 7.5 = 7.52 ms, so a
    /// period runs from first callback to first callback. Its latency is three periods, 22.5 ms.
    /// </summary>
    [Theory]
    [MemberData(nameof(Patterns))]
    public void Callbacks_are_summarised_per_device_wake_up(string name, (double Gap, int Frames)[] callbacks, double medianMs, double maxMs, int frames, long underruns, double latencyMs)
    {
        var log = new CallbackLog(Rate);
        long now = 1_000_000;
        foreach (var (gap, count) in callbacks)
        {
            // The gap is added before recording, so the first gap of a pattern only shifts the
            // start and is not measured.
            now += Ticks(gap);
            log.Record(count, now);
        }

        var stats = log.Summarize(faults: 3);

        // Counts single callbacks, not wake-ups, so a split wake-up adds two.
        Assert.Equal(callbacks.Length, stats.Callbacks);
        Assert.True(Math.Abs(stats.MedianPeriodMs - medianMs) < 0.01, $"{name}: median {stats.MedianPeriodMs}");
        Assert.True(Math.Abs(stats.MaxPeriodMs - maxMs) < 0.01, $"{name}: max {stats.MaxPeriodMs}");
        Assert.Equal(frames, stats.FramesPerPeriod);
        Assert.Equal(underruns, stats.UnderrunGuesses);
        Assert.True(Math.Abs(stats.EstimatedLatencyMs - latencyMs) < 0.1, $"{name}: latency {stats.EstimatedLatencyMs}");

        Assert.Equal(3, stats.Faults);
    }

    [Fact]
    public void Once_the_ring_wraps_only_the_recent_periods_count()
    {
        var log = new CallbackLog(Rate);
        long now = 0;
        // Runs three times the ring's capacity, so the slow first third is fully overwritten. Both
        // phases deliver 48 frames per millisecond (960 in 20, 240 in 5), so only the length of
        // the period changes, not the rate.
        for (var i = 0; i < 3 * CallbackLog.Capacity; i++)
        {
            // A slow start, then the device settles on a short period.
            var (gap, frames) = i < CallbackLog.Capacity ? (20.0, 960) : (5.0, 240);
            now += Ticks(gap);
            log.Record(frames, now);
        }

        var stats = log.Summarize(faults: 0);

        Assert.Equal(3 * CallbackLog.Capacity, stats.Callbacks);
        // Totals go on counting past the ring, and the first callback completes no period, hence
        // one less. The longest period and the frames below come from what the ring still holds.
        Assert.Equal(3 * CallbackLog.Capacity - 1, stats.Periods);
        Assert.Equal(5.0, stats.MaxPeriodMs, 3);
        Assert.Equal(240, stats.FramesPerPeriod);
        Assert.Equal(0, stats.UnderrunGuesses);
    }

    [Fact]
    public void Before_a_period_completes_there_is_nothing_to_measure()
    {
        var log = new CallbackLog(Rate);
        Assert.Equal(default, log.Summarize(faults: 0));

        log.Record(512, 100);
        // Only 0.05 ms after the first, so it joins the same wake-up: two callbacks, but still no
        // completed period.
        log.Record(388, 100 + Ticks(0.05));
        var stats = log.Summarize(faults: 0);

        Assert.Equal((2L, 0L, 0.0, 0), (stats.Callbacks, stats.Periods, stats.MedianPeriodMs, stats.FramesPerPeriod));
    }

    [Theory]
    [InlineData(0.001)]
    [InlineData(-0.001)]
    [InlineData(0.003)]
    public void A_device_off_its_nominal_rate_is_measured_and_its_queue_stays_true(double rateError)
    {
        // The device is handed two periods at the start, then wakes whenever one period is left to play
        // at its own rate, for a minute, a little late now and then; a queue counted at the nominal
        // rate would end 60 ms * error per ms off.
        var log = new CallbackLog(Rate);
        // The real length of a period in seconds: at an error of 0.001 the device plays 48,048
        // frames a second, so 360 frames last about 7.49 ms instead of 7.5.
        var period = 360 / (Rate * (1 + rateError));
        // The fixed seed repeats the same lateness, up to 0.5 ms, on each run.
        var jitter = new Random(7);
        // Together with the loop's first round, which falls at almost the same moment, this gives
        // the two periods queued at the start.
        log.Record(360, 1_000_000);
        for (var i = 0; i < (int)(60 / period); i++)
        {
            var at = (i * period) + (jitter.NextDouble() * 0.0005);
            log.Record(360, 1_000_000 + Ticks(at * 1000));
        }

        var stats = log.Summarize(faults: 0);

        Assert.InRange(log.RateError, rateError - 0.00005, rateError + 0.00005);
        // Two periods are about 15 ms; the wider margin below leaves room for the 0.5 ms of
        // jitter.
        Assert.InRange(stats.EstimatedLatencyMs, (2 * period * 1000) - 0.6, (2 * period * 1000) + 0.1);
    }
}
