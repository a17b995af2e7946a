/*
 * Feeds keys and pointer taps into the host, as a desktop player would, and checks what the level
 * makes of them. A press is queued and takes effect in the next Step, so each test presses first,
 * steps a frame and then asserts. The last test has a loop play a whole song and checks score,
 * stored result and ending time. Settings hold the tap and pause keys, so a test that changes them
 * does so before opening the level.
 */
using System.Numerics;
using Cadence.Engine.Input;
using Cadence.Game.Gameplay;

namespace Cadence.Game.Tests.Level;

/// <summary>The desktop's ways in: tap keys, pause keys, the touch area, and a whole song played by a driver.</summary>
public sealed class InputTests : IDisposable
{
    private const float Frame = LevelTestBed.Frame;
    private readonly LevelTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private GamePanel Level => _bed.Level;

    [Theory]
    [InlineData(Key.Space)]
    [InlineData(Key.Z)]
    [InlineData(Key.X)]
    public void A_tap_key_taps_down_and_up(Key key)
    {
        _bed.SetChart(3.0, 20.0);
        OpenUntilNoteIsClose();

        _bed.Host.PressKey(key);
        _bed.Host.Step(Frame);

        Assert.Equal((1, 1), (Level.PerfectCount, Level.combo));
        // This state shows that the pointer up arrived too, not just the down that scored.
        Assert.Equal(GamePanel.ReturnState, _bed.FigureState);
    }

    [Fact]
    public void The_keys_come_from_the_settings_and_other_keys_do_nothing()
    {
        GameSettings.Current = new GameSettings { TapKeys = [Key.J], PauseKey = Key.P };
        _bed.SetChart(3.0, 20.0);
        // The first note is due at clock 5, so half a second earlier a tap reaches no note and
        // counts as empty.
        _bed.OpenAndRunTo(4.5f);

        _bed.Host.PressKey(Key.Space);
        _bed.Host.Step(Frame);
        Assert.Equal(0, Level.emptyTapCount);
        _bed.Host.PressKey(Key.J);
        _bed.Host.Step(Frame);
        Assert.Equal(1, Level.emptyTapCount);
        _bed.Host.PressKey(Key.P);
        _bed.Host.Step(Frame);
        Assert.True(Level.IsHalted);
    }

    [Fact]
    public void Escape_pauses_only_once_the_pause_button_is_shown_and_while_play_runs()
    {
        // The only note is due at clock 12, so nothing but the pause key can change play during
        // this test.
        _bed.SetChart(10.0);
        _bed.OpenAndRunTo(1f);
        _bed.Host.PressKey(Key.Escape);
        _bed.Host.Step(Frame);
        // At clock 1 the key is ignored; by 2.1 it works, so the pause button appears somewhere
        // between the two.
        Assert.False(Level.IsHalted);

        _bed.RunTo(2.1f);
        _bed.Host.PressKey(Key.Escape);
        _bed.Host.Step(Frame);
        Assert.True(Level.IsHalted);
        Assert.True(LevelTestBed.Panels.IsOpenPanel(nameof(GameStopPanel)));
        var clock = Level.startGameTime;

        // Esc on the pause screen goes back in; another during the countdown does not pause again.
        _bed.Host.PressKey(Key.Escape);
        _bed.Host.Step(Frame);
        _bed.Host.PressKey(Key.Escape);
        _bed.Host.RunFor(LevelTestBed.CountdownSeconds, Frame);
        // Had the second Escape paused again, play would not be running after the countdown.
        Assert.True(Level.isStartGame);
        // The clock has stood still through pause and countdown and may have gained two frames at
        // most since.
        Assert.InRange(Level.startGameTime - clock, 0f, 2 * Frame);
    }

    [Fact]
    public void Pointer_down_and_up_on_the_touch_area_are_the_levels_two_pointer_events()
    {
        _bed.SetChart(3.0, 20.0);
        OpenUntilNoteIsClose();
        var screen = _bed.Game.Runtime.ScreenSize;

        // The middle of the screen lies in the touch area, whatever the screen's size.
        _bed.Host.Tap(new Vector2(screen.X / 2, screen.Y / 2));
        _bed.Host.Step(Frame);

        Assert.Equal(1, Level.PerfectCount);
        Assert.Equal(GamePanel.ReturnState, _bed.FigureState);
    }

    // Keys and touches are read at the start of the next frame, before anything moves.
    private void OpenUntilNoteIsClose()
    {
        _bed.Open();
        // Ten is well inside the Perfect reach of 20, and as input is read before notes move, the
        // tap is judged at this distance.
        _bed.Host.RunUntil(() => Level.attackList.Count > 0 && Level.attackList[0].DistanceToGo <= 10f, delta: Frame);
    }

    [Fact]
    public void A_driver_that_taps_every_note_on_its_moment_plays_a_hundred_note_song_to_the_result()
    {
        // The notes are half a second apart, from 1.0 s to 50.5 s of song time.
        var seconds = Enumerable.Range(0, 100).Select(i => 1.0 + (i * 0.5)).ToArray();
        _bed.SetChart(seconds);
        _bed.Open();

        while (!Level.hasEnded)
        {
            // Notes already hit can still be in the list, so the driver looks for the first one
            // not yet hit.
            var next = Level.attackList.FirstOrDefault(n => !n.isAttack);
            if (next is not null && next.DistanceToGo <= 5f)
            {
                _bed.Tap();
            }

            _bed.Host.Step(Frame);
        }

        Assert.Equal((100, 0, 0), (Level.PerfectCount, Level.MissCount, Level.emptyTapCount));
        // Each perfect is worth 25 × 4 = 100 times the combo. With an unbroken combo that is 100 ×
        // (1 + 2 + … + 100) = 505,000.
        Assert.Equal(25 * 4 * (100 * 101 / 2), Level.score);
        Assert.Equal(Level.score, GameMainManager.Instance.GetPlayerMusicScore());
        Assert.True(LevelTestBed.Panels.IsOpenPanel(nameof(EndRankPanel)));
        // The last note is due at 2 + 50.5 = 52.5, and the level ends 1 to 1.2 s after it.
        Assert.InRange(Level.startGameTime, 2f + 50.5f + 1f, 2f + 50.5f + 1.2f);
    }
}
