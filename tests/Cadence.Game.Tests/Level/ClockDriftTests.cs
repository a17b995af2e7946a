using Cadence.Game.Frame;
using Cadence.Game.Gameplay.Level;

namespace Cadence.Game.Tests.Level;

/// <summary>
/// The level's clock measured against its song as the headless output plays it: the output follows
/// the game clock to the sample, so whatever the level measures must hold still for the whole song.
/// </summary>
public sealed class ClockDriftTests
{
    private const float Frame = LevelTestBed.Frame;
    private const double FrameMs = Frame * 1000.0;
    private static readonly double[] s_chart = [1.0, 4.0, 8.0];

    [Fact]
    public void A_level_measures_every_frame_the_song_is_heard_and_the_drift_holds_still()
    {
        using var bed = new LevelTestBed();
        var (drift, frames) = Play(bed);

        // From the song's start at two seconds on the level's clock to the frame the level ends.
        Assert.InRange(drift.Samples, frames - 2, frames + 1);
        Assert.True(Math.Abs(drift.MaxMs - drift.MeanMs) < 0.01, drift.ToString());
        // One line once the level screen has gone, whatever ended it.
        bed.Host.RunUntil(() => bed.Level.IsDestroyed, maxFrames: 600, what: "the level screen to go", delta: Frame);
        var line = Assert.Single(bed.Game.Infos, m => m.StartsWith("Clock drift", StringComparison.Ordinal));
        Assert.Contains($"over {drift.Samples} frames", line, StringComparison.Ordinal);
    }

    [Fact]
    public void Time_spent_halted_and_counting_down_is_not_measured()
    {
        ClockDrift plain, paused;
        using (var bed = new LevelTestBed())
        {
            (plain, _) = Play(bed);
        }

        using (var bed = new LevelTestBed())
        {
            (paused, _) = Play(bed, pauseAt: 5f);
        }

        // Several seconds halted and counting down add nothing; going on again may cost a frame.
        Assert.InRange(paused.Samples, plain.Samples - 1, plain.Samples + 1);
        Assert.InRange(paused.MaxMs - plain.MeanMs, -FrameMs - 0.01, FrameMs + 0.01);
    }

    // The player's delay starts the song that much before the notes' reference, so the notes trail
    // their sound by that much. The song starts on a frame, and the audio of a frame is mixed once it
    // is over, so its first sample lands at the start of the frame it was started in: never after
    // the moment the level placed it, and at most a frame before.
    [Theory]
    [InlineData(0)]
    [InlineData(150)]
    [InlineData(-300)]
    [InlineData(2500)]
    public void A_players_delay_shows_as_that_steady_offset_give_or_take_the_frame_the_song_started_on(int delayTime)
    {
        using var bed = new LevelTestBed(delayTime: delayTime);
        var (drift, _) = Play(bed);

        Assert.InRange(drift.MeanMs + delayTime, -FrameMs - 0.01, 0.01);
        Assert.True(Math.Abs(drift.MaxMs - drift.MeanMs) < 0.01, drift.ToString());
    }

    /// <summary>Plays the chart to the level's end, pausing once if asked; returns the drift and the frames run from the song's start.</summary>
    private static (ClockDrift Drift, int FramesFromSongStart) Play(LevelTestBed bed, float? pauseAt = null)
    {
        bed.RegisterSong(20f);
        bed.SetChart(s_chart);
        var level = bed.Open();
        if (pauseAt is { } at)
        {
            bed.RunTo(at);
            level.OnStopBtnClick();
            bed.Host.RunFor(2f, Frame);
            EventCenter.Broadcast(GameEvent.OnRevive);
        }

        bed.Host.RunUntil(() => level.hasEnded, what: "the level to end", delta: Frame);
        var frames = (int)Math.Round((level.startGameTime - level.musicPlayDelay) / Frame);
        return (level.clockDrift.Result, frames);
    }
}
