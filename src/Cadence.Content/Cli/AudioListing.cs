/*
 * Prints a text table of built audio: a header, then one row per item in the order given. Write
 * reads the measurements from each item and passes its chart events to Density for the tap rate.
 * Numbers are formatted with the invariant culture, so the decimal sign is a point on every
 * machine.
 */
using System.Globalization;
using Cadence.Content.Audio;
using Cadence.Content.Audio.Charts;
using Cadence.Engine.Timeline;

namespace Cadence.Content.Cli;

/// <summary>The table "cadence-content audio" prints: one line per item with its length, tempo, chart and levels.</summary>
internal static class AudioListing
{
    /// <summary>Regular notes per second from the first regular note to the last.</summary>
    public static double Density(IReadOnlyList<ChartEvent> events)
    {
        var regular = events.Where(e => e.PayloadKind == ChartPayloadKind.Int).Select(e => e.StartSample).ToList();
        // Three notes at 0, 1 and 2 seconds give 3 / 2 = 1.5. First and last go by list position,
        // so the events must be in start order.
        return regular.Count < 2 ? 0 : regular.Count / ((regular[^1] - regular[0]) / (double)AudioFormat.SampleRate);
    }

    public static void Write(TextWriter output, IReadOnlyList<BuiltAudio> items)
    {
        var culture = CultureInfo.InvariantCulture;
        // The column widths here must match those of the row format below.
        output.WriteLine(string.Format(culture, "{0,-11} {1,-30} {2,8} {3,6} {4,8} {5,9} {6,7} {7,9} {8,9} {9}", "id", "title", "seconds", "bpm", "regular", "forbidden", "taps/s", "peak dBFS", "LUFS", "source"));
        foreach (var item in items)
        {
            // An item without a chart shows a dash in its three chart columns; otherwise the first
            // track alone is read.
            var events = item.Chart?.Tracks[0].Events ?? [];
            var forbidden = events.Count(e => e.PayloadKind == ChartPayloadKind.Other && e.OtherKind == ChartDeriver.ForbiddenKind);
            output.WriteLine(string.Format(
                culture,
                "{0,-11} {1,-30} {2,8:F1} {3,6:0.#} {4,8} {5,9} {6,7} {7,9:F2} {8,9:F2} {9}",
                item.Source.Id,
                item.Source.Score.Title,
                item.Audio.Seconds,
                item.Source.Score.Bpm,
                item.Chart is null ? "-" : (events.Count - forbidden).ToString(culture),
                item.Chart is null ? "-" : forbidden.ToString(culture),
                item.Chart is null ? "-" : Density(events).ToString("F2", culture),
                item.Audio.PeakDbfs(),
                item.Audio.LoudnessLufs(),
                item.FromCache ? "cache" : "rendered"));
        }
    }
}
