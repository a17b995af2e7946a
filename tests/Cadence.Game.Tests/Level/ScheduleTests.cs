/*
 * Checks when things happen on the level's own clock, startGameTime. Chart time zero lies two
 * seconds after the start, and a note spawns its travel time before it is due; travel is one
 * second unless a test sets a longer distance. Tests either run to a fixed time or step until a
 * state appears, then compare the clock with the planned times. Each test builds its own bed,
 * because travel distance, group, delay and saved plays are fixed when the bed is made.
 */
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;

namespace Cadence.Game.Tests.Level;

/// <summary>The level's time line: the schedule, spawning, the song's start, the guide and the end.</summary>
public sealed class ScheduleTests
{
    private const float Frame = LevelTestBed.Frame;

    [Fact]
    public void A_note_spawns_at_its_create_time_as_far_past_the_spawn_point_as_its_frame_was_late_and_is_due_at_the_hit_point_at_two_seconds_plus_its_time()
    {
        using var bed = new LevelTestBed();
        bed.SetChart(3.0);
        var level = bed.Open();

        var planned = Assert.Single(level.chartNotes);
        // Two seconds of lead plus chart time 3 makes the note due at 5; less one second of travel
        // it is created at 4.
        Assert.Equal(2f + 3f - 1f, planned.createTime, 4);
        Assert.Equal(5f, planned.hitTime, 4);

        bed.Host.RunUntil(() => level.attackList.Count == 1, delta: Frame);
        var note = level.attackList[0];
        // A spawn can only happen on a frame, so it comes up to one frame after the planned time.
        // The note must start that much further along.
        var late = level.startGameTime - planned.createTime;
        Assert.InRange(late, 0f, Frame);
        Assert.Equal(late * note.Speed, note.hasMoveDis, 3);
        Assert.Equal(level.createPos.Position.X - (late * note.Speed), note.Node.Position.X, 3);
        Assert.Same(level.attackNode, note.Node.Parent);
        Assert.Empty(level.attackDataList);

        // The clock's overshoot at the spawn is made up: the note is on the hit point on its moment.
        bed.RunTo(4.5f);
        Assert.Equal(planned.hitTime, level.startGameTime + note.SecondsToHitPoint, 3);
    }

    [Fact]
    public void Two_events_at_one_sample_spawn_in_the_same_frame_in_chart_order()
    {
        using var bed = new LevelTestBed();
        // The forbidden note sits in the middle, so any reordering by kind would show.
        bed.SetNotes((3.0, false), (3.0, true), (3.0, false));
        var level = bed.Open();

        bed.Host.RunUntil(() => level.attackList.Count > 0, delta: Frame);

        Assert.Equal([false, true, false], level.attackList.Select(n => n.isnotAttack));
        Assert.All(level.attackList, n => Assert.Equal(level.createPos.Position, n.Node.Position));
    }

    [Theory]
    [InlineData("A", 1, 3)]
    [InlineData("B", 0, 1)]
    public void Only_group_A_meets_forbidden_notes_the_others_are_dropped_as_they_fall_due(string group, int liveAtFirst, int liveAtLast)
    {
        using var bed = new LevelTestBed(group);
        // Create times are 4, 4.5 and 5, so each run below ends just after one of them falls due.
        bed.SetNotes((3.0, true), (3.5, false), (4.0, true));
        var level = bed.Open();

        bed.RunTo(4.02f);
        Assert.Equal(liveAtFirst, level.attackList.Count);
        // Two entries remain in both groups: a forbidden note leaves the schedule when due,
        // whether it is spawned or dropped.
        Assert.Equal(2, level.attackDataList.Count);

        bed.RunTo(5.02f);
        // Group A still has all three, as the first has only just reached the hit point. The
        // others have just the regular note.
        Assert.Equal(liveAtLast, level.attackList.Count);
        Assert.Empty(level.attackDataList);
        Assert.Equal(group == "A", level.attackList.Any(n => n.isnotAttack));
    }

    [Fact]
    public void An_event_earlier_than_the_travel_allows_spawns_on_the_first_frame_and_arrives_a_travel_time_after_the_start()
    {
        // 2700 units at 900 a second is three seconds of travel, so chart time 0.5 would need a
        // spawn half a second before the clock starts.
        using var bed = new LevelTestBed(travel: 2700f);
        bed.SetChart(0.5, 4.0);
        var level = bed.Open();
        Assert.Equal(2f + 0.5f - 3f, level.chartNotes[0].createTime, 4);

        bed.Host.Step(Frame);

        var note = Assert.Single(level.attackList);
        Assert.Equal(Frame, level.startGameTime, 5);
        // The late spawn is not made up here: the note takes its full travel and arrives at 3, not
        // at the 2.5 the chart asks for.
        Assert.Equal(3f, level.startGameTime + note.SecondsToHitPoint, 3);
    }

    /// <summary>
    /// The delay is in milliseconds and is taken from the two-second lead: 150 gives 1.85 and -300
    /// gives 2.3. With 2500 the start would be at -0.5, so the song begins at once, half a second
    /// in.
    /// </summary>
    [Theory]
    [InlineData(0, 2.0f, 0f)]
    [InlineData(150, 1.85f, 0f)]
    [InlineData(-300, 2.3f, 0f)]
    [InlineData(2500, 0f, 0.5f)]
    public void The_song_starts_the_input_delay_before_the_notes_reference_or_at_once_and_that_far_in(int delayTime, float startsAt, float startsInto)
    {
        using var bed = new LevelTestBed(delayTime: delayTime);
        bed.RegisterSong(10f);
        bed.SetChart(5.0);
        var audio = bed.Game.Runtime.Audio;
        var level = bed.Open();

        float? songAt = null, chartAt = null;
        long positionAfterStart = -1;
        while (chartAt is null || songAt is null || positionAfterStart < 0)
        {
            // Tested before songAt is set below, so the position is read one step after the song
            // was first seen. That is why the range further down allows two frames.
            if (songAt is not null && positionAfterStart < 0)
            {
                positionAfterStart = audio.MusicPosition;
            }

            songAt ??= audio.CurrentMusicId is null ? null : level.startGameTime;
            chartAt ??= level.simpleMusic.IsPlaying ? level.startGameTime : null;
            // Checked in each frame: the pause button appears together with the chart player,
            // neither earlier nor later.
            Assert.Equal(chartAt is not null, level.stopBtn.Node.ActiveSelf);
            bed.Host.Step(Frame);
        }

        Assert.Equal("music" + LevelTestBed.SongId, audio.CurrentMusicId);
        Assert.InRange(songAt.Value, startsAt - 1e-3f, startsAt + Frame);
        Assert.InRange(positionAfterStart / 8000f, startsInto, startsInto + (2 * Frame) + 1e-3f);

        // The chart player and the pause button wait for the notes' reference whatever the delay.
        Assert.InRange(chartAt.Value, 2f - 1e-3f, 2f + Frame);
        Assert.Equal(0f, level.simpleMusic.Volume);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(2, true)]
    [InlineData(3, false)]
    public void The_guide_shows_on_the_first_three_level_screens_and_holds_the_start_until_its_button(int savedPlays, bool guide)
    {
        using var bed = new LevelTestBed(playNum: savedPlays);
        bed.SetChart(5.0);
        var level = bed.Open();

        // Opening the level counts as a play, so saved counts 0 to 2 become plays 1 to 3, which
        // show the guide.
        Assert.Equal(savedPlays + 1, GameMainManager.Instance.PlayNum);
        Assert.Equal(guide, level.IsGuideShown);
        Assert.Equal(!guide, level.isStartGame);
        if (!guide)
        {
            return;
        }

        bed.Host.RunFor(5f, Frame);
        EventCenter.Broadcast(GameEvent.OnGamePointerDown);
        // Behind the guide the clock stands, the chart is not yet built and taps are not counted,
        // even after five seconds.
        Assert.Equal((0f, 0, 0), (level.startGameTime, level.chartNotes.Count, level.emptyTapCount));

        level.okBtn.OnPointerClick(null!);

        Assert.False(level.IsGuideShown);
        Assert.True(level.isStartGame);
        // The button builds the schedule as well as starting the clock.
        Assert.Single(level.chartNotes);
    }

    [Fact]
    public void An_empty_chart_ends_the_level_at_the_first_frame_with_score_zero_and_opens_the_result()
    {
        using var bed = new LevelTestBed();
        bed.SetChart();
        var level = bed.Open();
        Assert.True(level.isStartGame);

        // With nothing to spawn and nothing on the layer, the end condition holds on the first
        // frame.
        bed.Host.Step(Frame);

        Assert.True(level.hasEnded);
        Assert.False(level.isStartGame);
        Assert.True(LevelTestBed.Panels.IsOpenPanel(nameof(EndRankPanel)));
        // Read from the dictionary itself, so a missing entry would fail: a zero score must be
        // stored too.
        Assert.Equal(0, GameMainManager.Instance.playerScoreDict[LevelTestBed.SongId]);
        // The level screen stays under the result for up to about a second before it closes.
        bed.Host.RunFor(1f + (2 * Frame), Frame);
        Assert.Contains(nameof(GamePanel), bed.Closed);
        Assert.Null(GamePanel.Find());
    }
}
