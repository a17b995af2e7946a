/*
 * Sends taps into a running level and checks what the level makes of them. Most tests broadcast
 * the pointer event directly; others go through the bed's Tap. A tap takes the first note in spawn
 * order that is within reach, and ends as a hit, an empty tap or, on a forbidden note, a failed
 * run. Each outcome is read from the score, the labels, the figure's animation and the effects on
 * the layers. A far note at 20.0 keeps the level from ending in the middle of a check.
 */
using Cadence.Engine.Mathematics;
using Cadence.Engine.UI;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;

namespace Cadence.Game.Tests.Level;

/// <summary>Taps from the bus: which note they grade, score and combo, a tap at nothing, and a forbidden tap.</summary>
public sealed class TapTests : IDisposable
{
    private const float Frame = LevelTestBed.Frame;
    private readonly LevelTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private GamePanel Level => _bed.Level;

    [Fact]
    public void Of_two_notes_in_their_windows_the_one_spawned_first_is_graded_even_when_the_later_is_closer()
    {
        _bed.SetChart(3.0, 3.05, 20.0);
        _bed.OpenAndRunTo(4.5f);
        var (first, second) = (Level.attackList[0], Level.attackList[1]);
        // 36 past the hit point is Great; the later note, 9 short of it, would be Perfect. A rule
        // that took the closest note would therefore give another grade.
        first.needMoveDis = first.hasMoveDis - 36f;
        second.needMoveDis = second.hasMoveDis + 9f;

        EventCenter.Broadcast(GameEvent.OnGamePointerDown);

        Assert.True(first.isAttack);
        Assert.False(second.isAttack);
        Assert.True(second.isNeedMove);
        // Great is worth 75, times the new combo of 1.
        Assert.Equal((1, 75, 1), (Level.combo, Level.score, Level.GreatCount));
        Assert.Equal(GamePanel.AttackState, _bed.FigureState);
        // Releasing is what sends the figure into its return animation.
        EventCenter.Broadcast(GameEvent.OnGamePointerUp);
        Assert.Equal(GamePanel.ReturnState, _bed.FigureState);
    }

    [Fact]
    public void Three_perfects_in_a_row_from_no_combo_give_100_200_300()
    {
        _bed.SetChart(3.0, 4.0, 5.0, 20.0);
        _bed.Open();
        var shown = new List<string>();
        for (var i = 0; i < 3; i++)
        {
            // The notes are due at 5, 6 and 7, so each tap falls on its moment.
            _bed.RunTo(5f + i);
            _bed.Tap();
            // Reads the labels, not the fields, so a label that was not refreshed would fail.
            // Totals run 100, 100 + 200, 300 + 300.
            shown.Add(Level.scoreNum.Content + " " + Level.comboNum.Content);
        }

        Assert.Equal(["100 1x", "300 2x", "600 3x"], shown);
        Assert.Equal(3, Level.PerfectCount);
    }

    [Fact]
    public void A_tap_at_nothing_breaks_the_combo_keeps_the_score_flashes_red_and_throws_the_miss_word_at_the_character()
    {
        _bed.SetChart(3.0, 20.0);
        // The note is due at 5 and still about 720 units away, so nothing is within reach.
        _bed.OpenAndRunTo(4.2f);
        Level.combo = 12;
        Level.score = 5000;

        EventCenter.Broadcast(GameEvent.OnGamePointerDown);

        Assert.Equal((0, 5000, "5000", "0x", 1), (Level.combo, Level.score, Level.scoreNum.Content, Level.comboNum.Content, Level.emptyTapCount));
        Assert.False(Level.attackList[0].isAttack);
        Assert.Equal(GamePanel.ErrorAttackState, _bed.FigureState);
        Assert.Equal(Color.Red, Level.bgImg.Color);
        var word = Level.flyNode.Children.Single();
        Assert.Equal(Level.cha.Position, word.Position);
        Assert.EndsWith("font_0.png", word.GetComponent<Image>()!.Sprite!.Name, StringComparison.Ordinal);
        // The burst shape belongs to hits only.
        Assert.Empty(Level.attacktu.Children);

        // One frame past the flash the background must have its own colour back.
        _bed.Host.RunFor(GamePanel.ErrorFlashSeconds + Frame, Frame);
        Assert.True(HtmlColor.TryParse(GamePanel.BackgroundHtml, out var background));
        Assert.Equal(background, Level.bgImg.Color);
    }

    [Fact]
    public void Tapping_a_forbidden_note_that_came_first_halts_the_run_stores_the_score_and_opens_the_fail_screen_after_a_fifth_of_a_second()
    {
        _bed.SetNotes((3.0, true), (3.05, false), (20.0, false));
        // Both notes are within reach: the forbidden one about 18 units short, the regular one
        // about 63. Spawn order alone decides which is tapped.
        _bed.OpenAndRunTo(4.98f);
        Level.score = 1234;
        Level.combo = 4;
        var (forbidden, regular) = (Level.attackList[0], Level.attackList[1]);
        Assert.True(forbidden.isnotAttack);

        _bed.Tap();

        Assert.True(forbidden.isAttack);
        Assert.False(regular.isAttack);
        Assert.Equal((false, true, 1), (Level.isStartGame, Level.IsHalted, Level.failCount));
        // The halt stops the untouched note too, not just the tapped one.
        Assert.All(Level.attackList, n => Assert.False(n.isNeedMove));
        // A forbidden hit neither pays nor breaks the combo; the score is stored as it stood.
        Assert.Equal((4, 1234), (Level.combo, Level.score));
        Assert.Equal(1234, GameMainManager.Instance.GetPlayerMusicScore());
        Assert.Equal(GamePanel.ErrorAttackState, _bed.FigureState);
        Assert.Empty(Level.flyNode.Children);
        // Kept to prove below that the clock stays still through the halt.
        var clock = Level.startGameTime;

        _bed.Host.RunFor(GamePanel.FailPanelDelay - (2 * Frame), Frame);
        Assert.False(LevelTestBed.Panels.IsOpenPanel(nameof(GameFailPanel)));
        _bed.Host.RunFor(3 * Frame, Frame);
        Assert.True(LevelTestBed.Panels.IsOpenPanel(nameof(GameFailPanel)));

        // Still halted a second on: the forbidden note has played out, the clock has not moved.
        _bed.Host.RunFor(1f, Frame);
        Assert.Equal([regular], Level.attackList);
        Assert.Equal(clock, Level.startGameTime);
    }

    [Fact]
    public void Taps_before_the_start_and_after_the_end_count_for_nothing()
    {
        _bed.SetChart(3.0);
        // Opened directly, so that the test can tap while the level is still waiting to start.
        var level = LevelTestBed.Panels.Open<GamePanel>()!;
        // The labels are read next, so the wait lasts until the layout is there and scoreNum is
        // set.
        _bed.Host.RunUntil(() => level.HasLayout && level.scoreNum is not null, delta: Frame);
        EventCenter.Broadcast(GameEvent.OnGamePointerDown);
        Assert.Equal((0, "0", "0x"), (level.emptyTapCount, level.scoreNum.Content, level.comboNum.Content));

        _bed.Host.RunUntil(() => level.isStartGame, delta: Frame);
        _bed.Host.RunUntil(() => level.hasEnded, delta: Frame);
        EventCenter.Broadcast(GameEvent.OnGamePointerDown);
        // The one miss is the untouched note, which also ended the level; neither tap left a
        // trace.
        Assert.Equal((0, 1), (level.emptyTapCount, level.MissCount));
    }
}
