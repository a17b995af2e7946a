/*
 * Drives a real level through LevelTestBed and stops it, either with the pause button or by
 * tapping a forbidden note. From a halt, broadcasting OnRevive starts the countdown, and play runs
 * again once that is over. The tests take a snapshot of clock, music, notes or score before the
 * halt and compare it afterwards, so anything that moves in between shows. The last test closes
 * the level during a halt and checks that nothing left over from it still acts.
 */
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;

namespace Cadence.Game.Tests.Level;

/// <summary>Halts by the pause button and by a fail, the countdown, and play going on from where it stopped.</summary>
public sealed class HaltTests : IDisposable
{
    private const float Frame = LevelTestBed.Frame;
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one gets its own bed and
    /// Dispose takes it down afterwards.
    /// </summary>
    private readonly LevelTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private GamePanel Level => _bed.Level;

    [Fact]
    public void Pausing_at_thirty_seconds_freezes_clock_notes_and_song_and_the_countdown_goes_on_from_there()
    {
        _bed.RegisterSong(45f);
        // The level clock runs two seconds ahead of the song, so these notes are due at 30.3, 31.5
        // and 42. At clock 30 the first is on its way and the last is still waiting to spawn.
        _bed.SetChart(28.3, 29.5, 40.0);
        var audio = _bed.Game.Runtime.Audio;
        _bed.OpenAndRunTo(30f);
        var live = Level.attackList[0];
        var waiting = Level.attackDataList.Count;

        Level.OnStopBtnClick();
        // A frame goes by before the snapshot, so the values compared later were read with the
        // halt already in force.
        _bed.Host.Step(Frame);
        var (clock, sample, at) = (Level.startGameTime, audio.MusicPosition, live.Node.LocalPosition);
        Assert.InRange(clock, 30f, 30f + Frame);
        // The music position is in samples at 8000 a second. At clock 30 the song should be 28 s
        // in, about sample 224,000, give or take 0.05 s.
        Assert.InRange((sample / 8000f) - (clock - 2f), -0.05f, 0.05f);
        Assert.True(LevelTestBed.Panels.IsOpenPanel(nameof(GameStopPanel)));
        Assert.True(Level.simpleMusic.IsPaused);

        _bed.Host.RunFor(5f, Frame);
        // The comparison is exact: a single frame of drift in the clock, the music, the note or
        // the waiting list would fail it.
        Assert.Equal((clock, sample, at, waiting), (Level.startGameTime, audio.MusicPosition, live.Node.LocalPosition, Level.attackDataList.Count));
        Assert.True(audio.IsMusicPaused);

        // The same event leads out of a pause and out of a fail. With no fail before it the revive
        // count stays at 0.
        EventCenter.Broadcast(GameEvent.OnRevive);
        Assert.True(Level.countdownNode.ActiveSelf);
        Assert.Equal(GamePanel.ReturnState, _bed.FigureState);
        Assert.Equal(0, Level.reviveCount);
        // Stopping two frames short of the end shows that the clock holds through the countdown
        // and not just at its start.
        _bed.Host.RunFor(LevelTestBed.CountdownSeconds - (2 * Frame), Frame);
        Assert.Equal(clock, Level.startGameTime);
        // The few spare frames keep the test from depending on the exact frame in which the
        // countdown ends.
        _bed.Host.RunUntil(() => Level.isStartGame, maxFrames: 5, delta: Frame);
        Assert.False(Level.countdownNode.ActiveSelf);
        Assert.Equal(clock, Level.startGameTime, 4);

        _bed.Host.RunFor(1f, Frame);
        Assert.InRange(Level.startGameTime - clock, 1f - Frame, 1f + Frame);
        // Clock and song must still be two seconds apart after the resume, or the notes would no
        // longer fall on the music.
        Assert.InRange((audio.MusicPosition / 8000f) - (Level.startGameTime - 2f), -0.05f, 0.05f);
        Assert.True(live.Node.LocalPosition.X < at.X - 800f);
        Assert.False(Level.simpleMusic.IsPaused);
    }

    [Fact]
    public void While_halted_and_counting_down_taps_pointer_ups_and_the_pause_button_change_nothing()
    {
        _bed.SetChart(3.0, 20.0);
        _bed.OpenAndRunTo(5f);
        // The note at song time 3.0 is due at clock 5, so this tap hits it. The next is due at 22,
        // which makes the following pointer down an empty tap.
        _bed.Tap();
        // Only the down is sent, so the figure stays in its error state and a pointer up that got
        // through would show as a change.
        EventCenter.Broadcast(GameEvent.OnGamePointerDown);
        Assert.Equal(GamePanel.ErrorAttackState, _bed.FigureState);
        var before = (Level.score, Level.combo, Level.emptyTapCount);

        Level.OnStopBtnClick();
        EventCenter.Broadcast(GameEvent.OnGamePointerUp);
        Assert.Equal(GamePanel.ErrorAttackState, _bed.FigureState);
        EventCenter.Broadcast(GameEvent.OnGamePointerDown);

        EventCenter.Broadcast(GameEvent.OnRevive);
        _bed.Host.RunFor(1f, Frame);
        EventCenter.Broadcast(GameEvent.OnGamePointerDown);
        EventCenter.Broadcast(GameEvent.OnGamePointerUp);
        Level.OnStopBtnClick();
        // The revive puts the figure in this state, not the pointer up sent during the halt.
        Assert.Equal(GamePanel.ReturnState, _bed.FigureState);
        Assert.Equal(before, (Level.score, Level.combo, Level.emptyTapCount));
        Assert.True(Level.countdownNode.ActiveSelf);

        // The countdown must still finish by itself; had the button press paused again, play would
        // not be running here.
        _bed.Host.RunFor(LevelTestBed.CountdownSeconds, Frame);
        Assert.True(Level.isStartGame);
    }

    [Fact]
    public void A_revive_after_a_fail_keeps_score_and_combo_counts_and_a_second_fail_fails_again()
    {
        // The flag marks a forbidden note, which fails the run when tapped. With the two-second
        // lead the notes are due at 5, 7, 11, 14 and 22, and the RunTo calls below stop on those
        // moments.
        _bed.SetNotes((3.0, false), (5.0, true), (9.0, false), (12.0, true), (20.0, false));
        _bed.OpenAndRunTo(5f);
        _bed.Tap();
        _bed.RunTo(7f);
        _bed.Tap();
        Assert.True(Level.IsHalted);
        var kept = (Level.score, Level.combo);

        _bed.Host.RunFor(0.5f, Frame);
        EventCenter.Broadcast(GameEvent.OnRevive);
        _bed.Host.RunUntil(() => Level.isStartGame, delta: Frame);
        Assert.Equal(kept, (Level.score, Level.combo));
        Assert.Equal(1, Level.reviveCount);

        _bed.RunTo(11f);
        _bed.Tap();
        // A perfect hit is worth 100 times the combo. The second hit earns 200 only because the
        // combo of 1 outlived the fail; a reset would have left the score at 200.
        Assert.Equal((100 + 200, 2, 2), (Level.score, Level.combo, Level.PerfectCount));
        _bed.RunTo(14f);
        _bed.Tap();
        Assert.Equal((true, 2), (Level.IsHalted, Level.failCount));
    }

    [Fact]
    public void A_note_still_playing_out_when_the_level_closes_is_destroyed_with_it_and_its_timer_does_nothing()
    {
        var recycles = 0;
        // Each recycle is counted from before the level opens, so one that comes after the close
        // is caught too.
        EventCenter.AddListener<GameEvent, Cadence.Engine.Scenes.Node>(GameEvent.OnRecycleAttackItem, _ => recycles++);
        _bed.SetChart(3.0, 20.0);
        _bed.OpenAndRunTo(5f);
        _bed.Tap();
        // A note that was hit stays in the list while it plays out, which is why it can still be
        // picked up here.
        var note = Level.attackList[0];

        Level.OnStopBtnClick();
        LevelTestBed.Panels.Close(nameof(GamePanel));
        // Closing takes effect after a delay, so the level counts as destroyed only once that
        // delay and a little more have passed.
        _bed.Host.RunFor(PanelController.LoadingCloseDelaySeconds + (2 * Frame), Frame);
        Assert.True(Level.IsDestroyed);
        Assert.True(note.IsDestroyed);
        // Two more seconds give the note's own timer the time to run out after its node is gone.
        _bed.Host.RunFor(2f, Frame);

        Assert.Equal(0, recycles);
        // A destroyed node in the pool could be handed out again as a note later.
        Assert.DoesNotContain(note.Node, GameMainManager.Instance.attackItemPool[GameMainManager.Instance.ChooseRoleId]);
        // No assert follows: the test passes as long as a tap after the level's end throws
        // nothing.
        EventCenter.Broadcast(GameEvent.OnGamePointerDown);
    }
}
