using System.Globalization;
using System.Text.Unicode;
using Cadence.Engine.Timing;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Cadence.Engine.Raylib;

/// <summary>
/// The frame read-out in the window's corner: frames per second and the median and 99th-percentile
/// frame time over about the last second, and how far the game's clock runs from the music as heard
/// when the game says. Off until shown; drawing it allocates nothing, and its
/// text changes a few times a second so it can be read.
/// </summary>
internal sealed class FrameOverlay
{
    private const int FontSize = 20;
    private const double RefreshSeconds = 0.25;

    private readonly RecentFrameTimes _recent;
    private readonly Func<double?>? _musicDriftMs;
    private readonly byte[] _text = new byte[96];
    private double _sinceRefresh = double.PositiveInfinity;

    /// <param name="framesKept">How many of the latest frames the figures cover.</param>
    /// <param name="musicDriftMs">The game's clock against the music as heard, in milliseconds; null (or a null answer) shows none.</param>
    public FrameOverlay(int framesKept, Func<double?>? musicDriftMs)
    {
        _recent = new RecentFrameTimes(framesKept);
        _musicDriftMs = musicDriftMs;
    }

    public bool Visible { get; set; }

    /// <summary>Counts one frame, shown or not, so the figures are current the moment it is shown.</summary>
    public void Record(double seconds)
    {
        _recent.Record(seconds);
        _sinceRefresh += seconds;
    }

    public unsafe void Draw()
    {
        if (!Visible)
        {
            return;
        }

        if (_sinceRefresh >= RefreshSeconds)
        {
            _sinceRefresh = 0;
            Format(_recent, _musicDriftMs?.Invoke(), _text);
        }

        RL.DrawRectangle(6, 6, 560, FontSize + 12, new Color(0, 0, 0, 180));
        fixed (byte* text = _text)
        {
            RL.DrawText((sbyte*)text, 12, 12, FontSize, Color.White);
        }

        // Out of raylib's batch now, as the game's draw list is, so a screenshot read before the
        // swap has it too.
        Rlgl.DrawRenderBatchActive();
    }

    /// <summary>Writes the read-out as NUL-terminated UTF-8 into <paramref name="text"/>; empty if it does not fit.</summary>
    internal static void Format(RecentFrameTimes recent, double? driftMs, Span<byte> text)
    {
        var (median, p99) = recent.Percentiles();
        var room = text[..^1];
        var fits = driftMs is { } drift
            ? Utf8.TryWrite(room, CultureInfo.InvariantCulture, $"{recent.FramesPerSecond():0.0} fps  {median:0.00} ms  p99 {p99:0.00} ms  drift {drift:+0.0;-0.0;0.0} ms", out var written)
            : Utf8.TryWrite(room, CultureInfo.InvariantCulture, $"{recent.FramesPerSecond():0.0} fps  {median:0.00} ms  p99 {p99:0.00} ms", out written);
        if (!fits)
        {
            written = 0;
        }

        text[written] = 0;
    }
}
