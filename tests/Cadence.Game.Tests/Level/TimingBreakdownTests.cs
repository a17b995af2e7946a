/*
 * Feeds TimingBreakdown taps and misses by hand and checks the figures it derives. Reset gives it
 * the windows that scale its histogram, then each tap brings a grade, an error in milliseconds and
 * the combo after it. Errors are positive when late, the reverse of the distance still to go that
 * the judge uses.
 */
using Cadence.Game.Gameplay.Level;

namespace Cadence.Game.Tests.Level;

/// <summary>The result breakdown's numbers from a run's taps, as plain sums: no level needed.</summary>
public sealed class TimingBreakdownTests
{
    private static readonly GradeWindows s_windows = GradeWindows.Standard;

    [Fact]
    public void The_windows_are_the_judges_reaches_at_the_notes_speed_and_errors_are_late_positive()
    {
        // Each window is a reach divided by 900 units a second: 20, 40, 60 and 100 units give
        // 22.22, 44.44, 66.67 and 111.11 ms.
        Assert.Equal((22.22f, 44.44f, 66.67f, 111.11f), (R(s_windows.PerfectMs), R(s_windows.GreatMs), R(s_windows.GoodMs), R(s_windows.OkMs)));
        // 9 units past the hit point at 900 a second is 10 ms late; 27 units short of it is 30 ms
        // early.
        Assert.Equal(10f, GradeWindows.ErrorMs(-9f, 900f), 3);
        Assert.Equal(-30f, GradeWindows.ErrorMs(27f, 900f), 3);

        // Every error inside a window grades as that window says.
        foreach (var (ms, grade) in new[] { (-22f, HitWindows.Perfect), (30f, HitWindows.Great), (-60f, HitWindows.Good), (110f, HitWindows.Ok) })
        {
            // The minus sign turns a late-positive error back into distance to go: 30 ms late is
            // -27 units, which is Great.
            Assert.Equal(grade, HitWindows.LevelOf(-ms * NoteSpeed.UnitsPerSecond / 1000f));
        }

        static float R(float v) => MathF.Round(v, 2);
    }

    [Fact]
    public void Counts_accuracy_combo_mean_and_spread_of_a_scripted_run()
    {
        var breakdown = new TimingBreakdown();
        breakdown.Reset(s_windows);
        breakdown.Tap(new TapJudgement(HitWindows.Perfect, 10f), 1);
        breakdown.Tap(new TapJudgement(HitWindows.Great, -30f), 2);
        breakdown.Tap(new TapJudgement(HitWindows.Good, 60f), 3);
        // A miss counts as a note but not as a tap, so it lowers the accuracy and leaves mean and
        // spread alone.
        breakdown.Miss();
        breakdown.Tap(new TapJudgement(HitWindows.Ok, -100f), 1);

        Assert.Equal([1, 1, 1, 1, 1], breakdown.Counts.ToArray());
        // The best combo is the highest value passed in, 3, although the last tap came at 1.
        Assert.Equal((4, 5, 3), (breakdown.Taps, breakdown.Notes, breakdown.MaxCombo));

        // (4 + 3 + 2 + 1 + 0) / (4 × 5)
        Assert.Equal(0.5, breakdown.Accuracy, 9);
        // (10 - 30 + 60 - 100) / 4 = -15, early on the whole.
        Assert.Equal(-15.0, breakdown.MeanMs, 4);

        // Errors 10, -30, 60, -100 about -15: squares 625, 225, 5625, 7225 over 4.
        Assert.Equal(Math.Sqrt(13700.0 / 4), breakdown.SpreadMs, 4);
    }

    [Theory]
    [InlineData(-111.11f, 0)]
    [InlineData(-500f, 0)]
    [InlineData(-100f, 0)]
    [InlineData(-10f, 5)]
    [InlineData(0f, 5)]
    [InlineData(10f, 5)]
    [InlineData(11f, 6)]
    [InlineData(60f, 8)]
    [InlineData(111.11f, 10)]
    [InlineData(500f, 10)]
    public void The_histogram_has_eleven_even_bins_across_the_Ok_window_with_zero_in_the_middle_one(float errorMs, int bin)
    {
        var breakdown = new TimingBreakdown();
        breakdown.Reset(s_windows);
        breakdown.Tap(new TapJudgement(HitWindows.Ok, errorMs), 1);

        // Eleven bins over 222.22 ms are about 20.2 ms wide, so the middle one ends near 10.1: an
        // error of 10 stays in bin 5 and 11 falls in bin 6. Errors beyond the window go to the
        // outermost bins and are not dropped.
        Assert.Equal(bin, breakdown.BinOf(errorMs));
        Assert.Equal(1, breakdown.Bins[bin]);
        Assert.Equal(1, breakdown.Bins.ToArray().Sum());
        Assert.Equal(-s_windows.OkMs, breakdown.BinStartMs(0), 3);
        // Asking for the start of the bin after the last gives the upper edge of the window.
        Assert.Equal(s_windows.OkMs, breakdown.BinStartMs(TimingBreakdown.BinCount), 3);
    }

    /// <summary>
    /// The limit is exclusive, so exactly 15 gives no hint, and four taps are too few even at a
    /// mean of 40.
    /// </summary>
    [Theory]
    [InlineData(-15.5f, 5, CalibrationHint.Early)]
    [InlineData(-15f, 5, CalibrationHint.None)]
    [InlineData(-14.5f, 5, CalibrationHint.None)]
    [InlineData(0f, 5, CalibrationHint.None)]
    [InlineData(15f, 5, CalibrationHint.None)]
    [InlineData(15.5f, 5, CalibrationHint.Late)]
    [InlineData(40f, 5, CalibrationHint.Late)]
    [InlineData(40f, 4, CalibrationHint.None)]
    [InlineData(-40f, 4, CalibrationHint.None)]
    public void The_hint_needs_a_mean_more_than_15_ms_early_or_late_over_enough_taps(float meanMs, int taps, CalibrationHint hint)
    {
        var breakdown = new TimingBreakdown();
        breakdown.Reset(s_windows);

        // Spread about the mean, so only the mean decides.
        for (var i = 0; i < taps; i++)
        {
            // Offsets of +8 and -8 cancel in pairs. With an odd count the last tap gets none, so
            // the mean stays exactly meanMs.
            var offset = i % 2 == 0 ? 8f : -8f;
            breakdown.Tap(new TapJudgement(HitWindows.Great, meanMs + (taps % 2 == 1 && i == taps - 1 ? 0f : offset)), i + 1);
        }

        Assert.Equal(meanMs, breakdown.MeanMs, 3);
        Assert.Equal(hint, breakdown.Hint);
    }

    [Fact]
    public void A_run_without_a_note_judged_reads_zero_and_a_reset_forgets_the_last_run()
    {
        var breakdown = new TimingBreakdown();
        // With no notes and no taps the averages must read zero and not the result of a division
        // by zero.
        Assert.Equal((0.0, 0.0, 0.0, CalibrationHint.None), (breakdown.Accuracy, breakdown.MeanMs, breakdown.SpreadMs, breakdown.Hint));

        // Leaves a best combo of 7 and, with the miss, two notes for the reset to clear.
        breakdown.Tap(new TapJudgement(HitWindows.Perfect, 3f), 7);
        breakdown.Miss();
        breakdown.Reset(s_windows);

        Assert.Equal((0, 0, 0), (breakdown.Notes, breakdown.MaxCombo, breakdown.Bins.ToArray().Sum()));
    }
}
