/*
 * Checks two pieces of the delay calibration apart from any level. The first feeds tables of tap
 * offsets in milliseconds to DelayEstimator.Estimate and checks the suggestion, the taps kept and
 * rejected, the median and the spread. The second gives ClickTrack.OffsetMs times in seconds and
 * checks which measured beat each tap is set against, or that it gets none. One test joins the
 * two, passing offsets from the click track on to the estimator as a calibration round would.
 */
using Cadence.Game.Gameplay.Level;

namespace Cadence.Game.Tests.Level;

/// <summary>The calibration's estimate from tables of tap offsets, and where a tap falls against the clicks.</summary>
public sealed class DelayEstimatorTests
{
    // Sixteen taps around a centre, their median exactly on it, spread ±12 ms, in no particular order.
    private static double[] Around(double centre) =>
        [.. new[] { 0, 4, -4, 8, -8, 12, -12, 2, -2, 6, -6, 10, -10, 1, -1, 0 }.Select(d => centre + d)];

    /// <summary>
    /// The rows pin three rules: offsets more than 150 ms out are dropped, then those far from the
    /// rest, and twelve must remain for a suggestion, which is the median rounded to ten. The row
    /// with exactly twelve has middle values 40 and 42, so its median of 41 gives 40. In the
    /// one-frame rows the taps hardly differ, yet 44.4 stays because it is only 11.1 ms from 33.3,
    /// while 77.7 goes at 44.4 ms away.
    /// </summary>
    public static TheoryData<string, double[], int?, int, int> Rounds => new()
    {
        // name, offsets (ms), suggestion, used, rejected
        { "steady taps 40 ms late", Around(40), 40, 16, 0 },
        { "steady taps 30 ms early", Around(-30), -30, 16, 0 },
        { "on the beat", Around(0), 0, 16, 0 },
        { "a wild tap beyond 150 ms is left out", [.. Around(40), 149.9 + 100], 40, 16, 1 },
        { "taps far past the limit either way", [.. Around(-30), -160, 170, -151], -30, 16, 3 },
        { "a slip inside 150 ms but far from the others", [.. Around(20), 120, -90], 20, 16, 2 },
        { "too few taps: eleven kept", [.. Around(40).Take(11)], null, 11, 0 },
        { "too few once the outliers go", [.. Around(40).Take(11), 400, -300, 160], null, 11, 3 },
        { "exactly twelve is enough", [.. Around(40).Take(12)], 40, 12, 0 },
        { "no taps at all", [], null, 0, 0 },
        { "a median of 35 rounds away from zero", [.. Around(35)], 40, 16, 0 },
        { "a median of −35 rounds away from zero", [.. Around(-35)], -40, 16, 0 },
        { "a median of 34 rounds down", [.. Around(34)], 30, 16, 0 },
        { "a median of −44.9 rounds to −40", [.. Around(-44.9)], -40, 16, 0 },
        { "taps that sit on one frame keep the odd one a frame off", [.. Enumerable.Repeat(33.3, 14), 44.4, 22.2], 30, 16, 0 },
        { "taps that sit on one frame still lose one far off", [.. Enumerable.Repeat(33.3, 14), 77.7], 30, 14, 1 },
    };

    [Theory]
    [MemberData(nameof(Rounds))]
    public void The_suggestion_is_the_rounded_median_of_the_taps_kept(string name, double[] offsets, int? suggestion, int used, int rejected)
    {
        // One estimate serves all four checks, so the counts, the suggestion and the returned
        // offsets have to agree with each other.
        var estimate = DelayEstimator.Estimate(offsets);

        // Assert.True with a message is used in place of Assert.Equal so that a failure names the
        // row; a missing suggestion prints as "nothing".
        Assert.True(suggestion == estimate.SuggestedDelayMs, $"{name}: suggested {estimate.SuggestedDelayMs?.ToString() ?? "nothing"}");
        // Both counts are filled in even when there is no suggestion: eleven good taps and three
        // outliers give 11 and 3.
        Assert.True((used, rejected) == (estimate.Used, estimate.Rejected), $"{name}: {estimate.Used} used, {estimate.Rejected} rejected");
        // The offsets come back whole and in their given order, rejected ones included.
        Assert.Equal(offsets, estimate.OffsetsMs);
        Assert.Equal(suggestion is not null, estimate.IsEnough);
    }

    [Fact]
    public void The_spread_is_the_standard_deviation_of_the_kept_taps_only()
    {
        // Ten taps at 30 and ten at 50 put the median at (30 + 50) / 2 = 40 with each tap 10 ms
        // from it. If 140 were kept, the middle of 21 values would be 50, so the median check also
        // shows that it was left out.
        double[] offsets = [.. Enumerable.Range(0, 20).Select(i => i % 2 == 0 ? 30.0 : 50.0), 140];

        var estimate = DelayEstimator.Estimate(offsets);

        // 140 is within the limit but 9 deviations out: it is neither kept nor counted in the spread.
        Assert.Equal([.. Enumerable.Repeat(true, 20), false], estimate.Kept);
        Assert.Equal(40, estimate.MedianMs, 6);
        // The divisor is one less than the number kept: twenty squared deviations of 100 over 19
        // give about 10.26 ms.
        Assert.Equal(Math.Sqrt(100 * 20 / 19.0), estimate.SpreadMs, 6);
    }

    /// <summary>
    /// Beats are 600 ms apart, so an offset runs from −300, included, up to 300, not included. A
    /// tap exactly halfway therefore goes to the later beat, and after the last measured beat,
    /// where no later one exists, it gets null.
    /// </summary>
    public static TheoryData<string, double, double?> Taps => new()
    {
        // name, seconds into the clicks, offset (ms) from the nearest measured beat
        { "on the first measured beat", ClickTrack.FirstMeasuredBeat, 0 },
        { "40 ms after a beat", ClickTrack.BeatAt(10) + 0.040, 40 },
        { "30 ms before a beat", ClickTrack.BeatAt(10) - 0.030, -30 },
        { "just before the half-beat counts as late", ClickTrack.BeatAt(10) + 0.299, 299 },
        { "on the half-beat belongs to the next beat", ClickTrack.BeatAt(10) + 0.300, -300 },
        { "just past the half-beat counts as early for the next", ClickTrack.BeatAt(10) + 0.301, -299 },
        { "early for the first measured beat", ClickTrack.FirstMeasuredBeat - 0.100, -100 },
        { "during the count-in, more than half a beat before the first", ClickTrack.FirstMeasuredBeat - 0.301, null },
        { "late for the last measured beat", ClickTrack.LastMeasuredBeat + 0.250, 250 },
        { "after the last beat's half", ClickTrack.LastMeasuredBeat + 0.300, null },
        { "before the clicks start", -0.2, null },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_is_placed_against_its_nearest_measured_beat(string name, double seconds, double? offsetMs)
    {
        var offset = ClickTrack.OffsetMs(seconds);

        // Whether there is an offset at all is settled first, so the Value read further down
        // cannot fail on a null.
        Assert.True(offset.HasValue == offsetMs.HasValue, $"{name}: {offset}");
        if (offsetMs is { } expected)
        {
            // The tolerance absorbs the rounding left by adding fractions of a second and turning
            // them into milliseconds.
            Assert.True(Math.Abs(offset!.Value - expected) < 1e-6, $"{name}: {offset} ms");
        }
    }

    [Fact]
    public void Taps_near_the_half_beat_are_too_far_off_to_count_in_either_direction()
    {
        // The two extra taps come out at +290 ms and at 310 − 600 = −290 ms. Both lie past the 150
        // ms limit, so a tap near the half-beat cannot pull the median to either side.
        double[] offsets = [.. Around(20), ClickTrack.OffsetMs(ClickTrack.BeatAt(8) + 0.29)!.Value, ClickTrack.OffsetMs(ClickTrack.BeatAt(9) + 0.31)!.Value];

        var estimate = DelayEstimator.Estimate(offsets);

        Assert.Equal((20, 16, 2), (estimate.SuggestedDelayMs, estimate.Used, estimate.Rejected));
    }

    [Fact]
    public void The_clicks_span_a_count_in_and_the_measured_beats_at_100_bpm()
    {
        Assert.Equal(0.6, ClickTrack.BeatSeconds, 12);
        // Four beats of 0.6 s pass as the count-in before the first beat that is measured.
        Assert.Equal(2.4, ClickTrack.FirstMeasuredBeat, 12);
        // Measured beats run from 2.4 s to 16.2 s, which is 23 gaps and so 24 beats, twice the
        // twelve taps a suggestion needs.
        Assert.Equal(27 * 0.6, ClickTrack.LastMeasuredBeat, 12);
    }
}
