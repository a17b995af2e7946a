/*
 * Plays charts in a real level with taps placed at chosen errors, and follows each error to the
 * three places it ends up. The OnTapJudged event fills a list, the hit-error bar gains a tick, and
 * LevelTiming sums the run into a breakdown. TapAt steps the host to the wanted moment and taps;
 * tests of the bar alone call AddTick and skip the judge. The last test covers the switch that
 * shows or hides the bar and its storage.
 */
using Cadence.Engine.Storage;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Gameplay.Level;

namespace Cadence.Game.Tests.Level;

/// <summary>A scripted level with taps at known errors: what the judge reports, the hit-error bar shows and the run's breakdown adds up to.</summary>
public sealed class HitErrorTests : IDisposable
{
    private const float Frame = LevelTestBed.Frame;
    private readonly LevelTestBed _bed = new();
    private readonly List<TapJudgement> _heard = [];

    /// <summary>
    /// Field initializers run before this body, so the bed exists by the time the listener is
    /// added. Judgements then land in the list in the order of the taps.
    /// </summary>
    public HitErrorTests() => EventCenter.AddListener<GameEvent, TapJudgement>(GameEvent.OnTapJudged, _heard.Add);

    public void Dispose() => _bed.Dispose();

    private GamePanel Level => _bed.Level;

    /// <summary>
    /// The bar can be null, so read it only after the level has been opened.
    /// </summary>
    private HitErrorBar Bar => Level.hitErrorBar!;

    /// <summary>Steps one frame that brings the next unhit note exactly <paramref name="errorMs"/> past its moment, and taps.</summary>
    private void TapAt(float errorMs)
    {
        // The wait ends just under half a second before the note, which leaves room for an early
        // tap: the step below must stay positive even at −100 ms. Notes already hit are passed
        // over because they can still be in the list.
        _bed.Host.RunUntil(() => Level.attackList.Exists(n => !n.isAttack && n.SecondsToHitPoint < 0.5f), what: "a note to come close", delta: Frame);
        var note = Level.attackList.Find(n => !n.isAttack)!;
        // With 0.49 s to go and an error of −30 ms this is one step of 0.46 s. A single step lands
        // on the moment itself, not on the nearest frame.
        _bed.Host.Step(note.SecondsToHitPoint + (errorMs / 1000f));
        _bed.Tap();
    }

    [Fact]
    public void Taps_at_known_errors_are_reported_ticked_on_the_bar_and_added_up_with_the_miss()
    {
        _bed.SetChart(1.0, 2.0, 3.0, 4.0, 5.0);
        _bed.Open();

        TapAt(10f);
        TapAt(-30f);
        TapAt(60f);
        // The fourth note, due at clock 6, goes by untapped and becomes the miss; the fifth is due
        // at 7.
        _bed.RunTo(6.5f);
        TapAt(-100f);
        _bed.Host.RunUntil(() => Level.hasEnded, what: "the level to end", delta: Frame);

        Assert.Equal(
            [(HitWindows.Perfect, 10f), (HitWindows.Great, -30f), (HitWindows.Good, 60f), (HitWindows.Ok, -100f)],
            _heard.Select(j => (j.Grade, MathF.Round(j.ErrorMs, 1))));

        var breakdown = LevelTiming.Current.Breakdown;
        // One note fell in each grade and one was missed, so each of the five counts is 1.
        Assert.Equal([1, 1, 1, 1, 1], breakdown.Counts.ToArray());
        // The miss is not a tap, and it ends a combo of three. Half accuracy agrees with grades
        // worth 4, 3, 2, 1 and 0: 10 points out of 20.
        Assert.Equal((4, 3, 0.5), (breakdown.Taps, breakdown.MaxCombo, Math.Round(breakdown.Accuracy, 6)));
        // The mean is taken over the four taps, (10 − 30 + 60 − 100) / 4 = −15; the miss adds
        // nothing to it.
        Assert.Equal(-15.0, breakdown.MeanMs, 1);
        Assert.Equal(CalibrationHint.None, breakdown.Hint);
        Assert.Equal(-100f, LevelTiming.Current.LastTap!.Value.ErrorMs, 1);
    }

    [Fact]
    public void Ticks_sit_inside_their_grades_band_fade_with_stepped_time_and_the_newest_is_brightest()
    {
        _bed.SetChart(1.0, 2.0, 3.0, 4.0);
        _bed.Open();
        Assert.True(Bar.Node.ActiveInHierarchy);

        TapAt(10f);
        TapAt(-30f);
        TapAt(60f);

        Assert.Equal(3, Bar.LiveTicks);
        // Index 0 is the latest tick and higher indexes go back in time.
        var newest = Bar.TickAt(0)!.Value;
        var older = Bar.TickAt(1)!.Value;
        // A position is the error as a signed share of the outer window, about 111.1 ms, so 60 ms
        // late sits near 0.54 and early taps are negative.
        Assert.Equal(60f / GradeWindows.Standard.OkMs, newest.Position, 3);
        Assert.Equal(-30f / GradeWindows.Standard.OkMs, older.Position, 3);
        Assert.True(newest.Alpha > older.Alpha, "the newest tick is the brightest");

        // Each tick lies inside the band of the grade it earned and outside the narrower one.
        foreach (var (tick, grade) in new[] { (Bar.TickAt(2)!.Value, HitWindows.Perfect), (older, HitWindows.Great), (newest, HitWindows.Good) })
        {
            // Grades rise towards Perfect, so grade + 1 is the next narrower band. Perfect has
            // none inside it and starts at 0.
            Assert.InRange(MathF.Abs(tick.Position), grade == HitWindows.Perfect ? 0f : Bar.BandShare(grade + 1), Bar.BandShare(grade));
        }

        var before = newest.Alpha;
        _bed.Host.Step(1f);
        Assert.InRange(Bar.TickAt(0)!.Value.Alpha, before * 0.5f, before * 0.7f);
        // With the second already stepped, each tick is now older than the fade time, so none is
        // live and index 0 gives null.
        _bed.Host.Step(HitErrorBar.FadeSeconds);
        Assert.Equal((0, null), (Bar.LiveTicks, Bar.TickAt(0)));
    }

    [Theory]
    [InlineData(-500f, -1f)]
    [InlineData(-111.12f, -1f)]
    [InlineData(0f, 0f)]
    [InlineData(55.555f, 0.5f)]
    [InlineData(500f, 1f)]
    public void A_tick_past_the_outer_window_is_held_at_the_bars_edge(float errorMs, float position)
    {
        _bed.Open();
        // The tick is added directly, so errors no judged tap could have, such as 500 ms, reach
        // the bar as well.
        Bar.AddTick(errorMs);

        Assert.Equal(position, Bar.TickAt(0)!.Value.Position, 3);
        Assert.Equal(1f, Bar.BandShare(HitWindows.Ok));
        Assert.Equal(0.2f, Bar.BandShare(HitWindows.Perfect), 3);
    }

    [Fact]
    public void The_pool_of_ticks_is_fixed_and_reuses_the_oldest()
    {
        _bed.Open();
        // The values 0 to capacity + 4 go in, and the five extra overwrite 0 to 4. The newest is
        // then capacity + 4 and the oldest left is 5.
        for (var i = 0; i < HitErrorBar.TickCapacity + 5; i++)
        {
            Bar.AddTick(i);
        }

        Assert.Equal(HitErrorBar.TickCapacity, Bar.LiveTicks);
        Assert.Equal(HitErrorBar.TickCapacity + 4, Bar.TickAt(0)!.Value.ErrorMs);
        Assert.Equal(5, Bar.TickAt(HitErrorBar.TickCapacity - 1)!.Value.ErrorMs);
        // Asking for a tick past the live ones gives null and does not throw.
        Assert.Null(Bar.TickAt(HitErrorBar.TickCapacity));
    }

    [Fact]
    public void Switched_off_the_bar_is_hidden_a_switch_mid_level_shows_at_once_and_the_choice_survives_a_restart()
    {
        HitErrorBarChoice.Current.Set(false);
        _bed.Open();
        Assert.False(Bar.Node.ActiveSelf);

        HitErrorBarChoice.Current.Set(true);
        Assert.True(Bar.Node.ActiveSelf);
        HitErrorBarChoice.Current.Set(false);
        Assert.False(Bar.Node.ActiveSelf);

        var store = Engine.Preferences.Store;
        store.Flush();
        // A second store on the same path has to read what the flush wrote, so the choice is
        // checked from disk and not from memory.
        using var restarted = new PreferenceStore(store.Path);
        Assert.False(new HitErrorBarChoice(restarted).Shown);
    }
}
