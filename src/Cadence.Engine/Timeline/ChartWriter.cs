/*
 * Turns a chart into JSON by walking it top down: WriteUtf8 writes the root object and passes each
 * track to WriteTrack, which passes each event to WriteEvent. They share one Utf8JsonWriter, and
 * each helper closes what it opens, so the nesting stays balanced. Write decodes the bytes of
 * WriteUtf8, so both forms hold the same content.
 */
using System.Text;
using System.Text.Json;

namespace Cadence.Engine.Timeline;

/// <summary>
/// Writes a chart in the form <see cref="ChartReader"/> reads, indented, so that a
/// chart stays easy to read and to compare in version control.
/// </summary>
public static class ChartWriter
{
    /// <summary>The chart file as UTF-8 bytes, ending in a newline.</summary>
    public static byte[] WriteUtf8(Chart chart)
    {
        ArgumentNullException.ThrowIfNull(chart);
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its pending JSON into the buffer; the
        // newline and ToArray must come after that.
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteNumber(ChartFormat.VersionKey, ChartFormat.Version);
            writer.WriteNumber(ChartFormat.SampleRateKey, chart.SampleRate);
            writer.WriteStartArray(ChartFormat.TracksKey);
            foreach (var track in chart.Tracks)
            {
                WriteTrack(writer, track);
            }

            writer.WriteEndArray();
            writer.WriteEndObject();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>The chart file as text, ending in a newline.</summary>
    public static string Write(Chart chart) => Encoding.UTF8.GetString(WriteUtf8(chart));

    private static void WriteTrack(Utf8JsonWriter writer, ChartTrack track)
    {
        writer.WriteStartObject();
        writer.WriteString(ChartFormat.IdKey, track.Id);
        writer.WriteStartArray(ChartFormat.EventsKey);
        // Events come sorted by start sample, ties in their given order, and the array keeps that
        // order.
        foreach (var chartEvent in track.Events)
        {
            WriteEvent(writer, chartEvent);
        }

        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    private static void WriteEvent(Utf8JsonWriter writer, ChartEvent chartEvent)
    {
        writer.WriteStartObject();
        writer.WriteNumber(ChartFormat.StartKey, chartEvent.StartSample);
        var payload = chartEvent.Payload;
        switch (payload.Kind)
        {
            // A 0 is written too, so a regular note stays distinct from an event without a
            // payload.
            case ChartPayloadKind.Int:
                writer.WriteNumber(ChartFormat.IntKey, payload.IntValue);
                break;
            case ChartPayloadKind.Other:
                writer.WriteString(ChartFormat.KindKey, payload.OtherKind);
                // A null value leaves the key out; an empty string is still written.
                if (payload.OtherValue is not null)
                {
                    writer.WriteString(ChartFormat.ValueKey, payload.OtherValue);
                }

                break;
            // Only the start sample is written.
            case ChartPayloadKind.None:
            default:
                break;
        }

        writer.WriteEndObject();
    }
}
