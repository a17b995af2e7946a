/*
 * Drives ClockDriftMeter with made-up clocks, so its arithmetic is checked without audio or a
 * running level. The meter receives a delegate that says where the listener is in a song, is given
 * the Song to follow, and is then sampled once per frame with the level's position. The tests read
 * the outcome through Result and Summary. Drift is the level's position less the heard one, so it
 * is positive when the notes lead the sound.
 */
using Cadence.Engine.Audio;
using Cadence.Game.Gameplay;
using Cadence.Game.Gameplay.Level;

namespace Cadence.Game.Tests.Level;

/// <summary>The meter fed frame by frame with where the level places the song and where the listener is in it.</summary>
public sealed class ClockDriftMeterTests
{
    /// <summary>
    /// One frame at 90 per second, in seconds, or about 11.1 ms.
    /// </summary>
    private const double Frame = 1.0 / 90;
    private static readonly SoundHandle s_song = new(7);

    // Each frame: where the level's clock places the song, and where the listener is (null: not heard).
    public static TheoryData<string, (double Level, double? Heard)[], int, double, double> Sequences => new()
    {
        // name, frames, frames measured, mean ms, largest ms
        { "steady and in step", Frames(300, i => (i * Frame, i * Frame)), 300, 0, 0 },
        { "a steady lead of the notes over the sound", Frames(300, i => (i * Frame, (i * Frame) - 0.012)), 300, 12, 12 },
        { "a sound ahead of the notes", Frames(300, i => (i * Frame, (i * Frame) + 0.004)), 300, -4, -4 },
        { "a jump halfway through that stays", Frames(200, i => (i * Frame, (i * Frame) - (i < 100 ? 0 : 0.040))), 200, 20, 40 },
        { "a short spike the other way is the largest by size", Frames(100, i => (i * Frame, (i * Frame) - (i == 50 ? -0.030 : 0.005))), 100, (99 * 5 - 30) / 100.0, -30 },
        { "a drift that grows", Frames(101, i => (i * Frame, i * Frame * 0.999)), 101, 0.5 * 100 * Frame, 100 * Frame },
        {
            "a pause: the song not heard for a while, the level clock held",
            [.. Frames(100, i => (i * Frame, (i * Frame) - 0.010)), .. Frames(200, _ => (100 * Frame, null)), .. Frames(100, i => ((100 + i) * Frame, ((100 + i) * Frame) - 0.010))],
            200, 10, 10
        },
        { "a lead-in before the song is heard", [.. Frames(180, i => (-2 + (i * Frame), null)), .. Frames(90, i => (i * Frame, i * Frame))], 90, 0, 0 },
        { "a song never heard", Frames(90, i => (i * Frame, null)), 0, 0, 0 },
    };

    /// <summary>
    /// Frames with a null position count towards neither the samples nor the mean, so the pause
    /// case runs 400 frames but measures 200. The largest is chosen by size and keeps its sign: 99
    /// frames at 5 ms and one at -30 ms give a mean of 4.65 and a largest of -30.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sequences))]
    public void Frames_in_which_the_song_is_heard_are_averaged_and_the_largest_keeps_its_sign(string name, (double Level, double? Heard)[] frames, int measured, double meanMs, double maxMs)
    {
        // Shared by the loop and the delegate: the loop advances it, and the delegate reads it to
        // answer for the frame being sampled.
        var next = 0;
        var asked = new List<SoundHandle>();
        var meter = new ClockDriftMeter(song =>
        {
            asked.Add(song);
            return frames[next].Heard;
        });
        meter.Song = s_song;

        for (next = 0; next < frames.Length; next++)
        {
            meter.Sample(frames[next].Level);
        }

        var result = meter.Result;
        Assert.True(result.Samples == measured, $"{name}: {result.Samples} frames measured");
        // The figures come from sums of doubles, so they are compared within a millionth of a
        // millisecond.
        Assert.True(Math.Abs(result.MeanMs - meanMs) < 1e-6, $"{name}: mean {result.MeanMs}");
        Assert.True(Math.Abs(result.MaxMs - maxMs) < 1e-6, $"{name}: largest {result.MaxMs}");
        Assert.Equal(measured > 0, result.IsMeasured);
        Assert.All(asked, song => Assert.Equal(s_song, song));
    }

    [Fact]
    public void Before_the_level_starts_its_song_nothing_is_asked_or_measured()
    {
        var asked = 0;
        var meter = new ClockDriftMeter(_ =>
        {
            asked++;
            return 0;
        });

        // With no Song set, Sample must return without calling the delegate, which the zero count
        // below proves.
        meter.Sample(1.0);
        meter.Sample(2.0);

        Assert.Equal((0, default(ClockDrift)), (asked, meter.Result));
        Assert.Contains("nothing was measured", meter.Summary(), StringComparison.Ordinal);

        // Setting the song is enough to start measuring, and the two earlier samples are not
        // counted afterwards.
        meter.Song = s_song;
        meter.Sample(3.0);
        Assert.Equal((1, 1), (asked, meter.Result.Samples));
    }

    [Fact]
    public void The_summary_is_one_line_with_the_signed_figures()
    {
        // Captured by the delegate, so changing it between samples moves the listener.
        var heard = 0.9875;
        var meter = new ClockDriftMeter(_ => heard) { Song = s_song };
        meter.Sample(1.0);
        heard = 2.0035;
        meter.Sample(2.0);

        var line = meter.Summary();

        // The drifts are 1.0 - 0.9875 = +12.5 ms and 2.0 - 2.0035 = -3.5 ms, so the mean is +4.5
        // and the largest +12.5. The plus signs are part of the expected text.
        Assert.Equal("Clock drift over 2 frames of the song: mean +4.50 ms, largest +12.50 ms (the level's clock less the song as heard).", line);
    }

    /// <summary>
    /// Builds the frames from an index that starts at 0, so sequences can be joined by spreading
    /// several calls into one array.
    /// </summary>
    private static (double Level, double? Heard)[] Frames(int count, Func<int, (double, double?)> frame) =>
        [.. Enumerable.Range(0, count).Select(frame)];
}
