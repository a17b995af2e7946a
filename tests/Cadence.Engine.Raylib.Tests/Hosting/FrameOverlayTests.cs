/*
 * Feeds known frame intervals to RecentFrameTimes, has FrameOverlay.Format write the readout into
 * a byte buffer, and compares the text up to the first NUL with what is expected.
 */
using System.Text;
using Cadence.Engine.Timing;

namespace Cadence.Engine.Raylib.Tests.Hosting;

public sealed class FrameOverlayTests
{
    /// <summary>
    /// The rate comes from the mean and the middle figure from the median: 10, 10, 10 and 30 ms are
    /// four frames in 60 ms, so 66.7 fps, yet the median stays 10.00 ms. A null drift leaves its
    /// field out, while 0.0 is shown.
    /// </summary>
    public static TheoryData<string, double[], double?, int, string> Readouts => new()
    {
        // name, intervals in ms, the drift in ms, room for the text in bytes, the text
        { "steady frames", [11.111, 11.111, 11.111], null, 96, "90.0 fps  11.11 ms  p99 11.11 ms" },
        { "a slow frame shows in the p99", [10, 10, 10, 30], null, 96, "66.7 fps  10.00 ms  p99 30.00 ms" },
        { "no frames yet", [], null, 96, "0.0 fps  0.00 ms  p99 0.00 ms" },
        { "the drift when there is one", [11.111], -1.26, 96, "90.0 fps  11.11 ms  p99 11.11 ms  drift -1.3 ms" },
        { "no drift shows as none", [11.111], 0.0, 96, "90.0 fps  11.11 ms  p99 11.11 ms  drift 0.0 ms" },
        { "too little room leaves it empty rather than cut", [11.111], null, 9, "" },
    };

    [Theory]
    [MemberData(nameof(Readouts))]
    public void The_readout_shows_the_rate_and_the_median_and_p99_frame_time(string name, double[] intervalsMs, double? driftMs, int room, string text)
    {
        var recent = new RecentFrameTimes(90);
        foreach (var ms in intervalsMs)
        {
            // The rows are in milliseconds, but the recorder takes seconds.
            recent.Record(ms / 1000.0);
        }

        var buffer = new byte[room];
        FrameOverlay.Format(recent, driftMs, buffer);

        // The text ends at the first NUL, so a buffer too small for it must have one at index 0.
        // Trailing spaces are trimmed below, so padding by the formatter is accepted.
        var end = Array.IndexOf(buffer, (byte)0);
        Assert.True(end >= 0, $"{name}: no terminating NUL");
        Assert.Equal(text, Encoding.UTF8.GetString(buffer, 0, end).TrimEnd());
    }
}
