using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Cadence.Services.Load;

/// <summary>
/// Batches of event lines in the game's own shape: {"time", "seq", "event" or "property",
/// "properties"}, one a line, the properties flat. Each batch's lines carry sequence numbers of their
/// own, so no two batches are byte for byte the same and none is taken for a resend.
/// </summary>
internal sealed class EventBatches(DateTime start)
{
    private static readonly JsonWriterOptions s_options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private long _sequence;

    /// <summary>A batch of <paramref name="count"/> lines, the last without a line end as the game sends it.</summary>
    public byte[] Next(int count)
    {
        var first = Interlocked.Add(ref _sequence, count) - count;
        var buffer = new ArrayBufferWriter<byte>(count * 240);
        using var writer = new Utf8JsonWriter(buffer, s_options);
        for (var i = 0; i < count; i++)
        {
            if (i > 0)
            {
                buffer.Write("\n"u8);
            }

            var seq = first + i + 1;
            writer.Reset(buffer);
            writer.WriteStartObject();
            writer.WriteString("time", start.AddMilliseconds(seq * 37));
            writer.WriteNumber("seq", seq);
            Write(writer, seq);
            writer.WriteEndObject();
            writer.Flush();
        }

        return buffer.WrittenSpan.ToArray();
    }

    // A mix like a session's: levels started and ended, an ad now and then, a user property.
    private static void Write(Utf8JsonWriter writer, long seq)
    {
        var level = (int)(seq % 40) + 1;
        switch (seq % 8)
        {
            case 0:
                writer.WriteString("property", "_current_level");
                writer.WriteStartObject("properties");
                writer.WriteNumber("_current_level", level);
                break;
            case 1:
            case 4:
                writer.WriteString("event", "game_start");
                writer.WriteStartObject("properties");
                writer.WriteNumber("mode_level", level);
                writer.WriteString("mode_level_difficulty", "normal");
                writer.WriteNumber("model_level_param1", 2);
                writer.WriteBoolean("model_level_param2", seq % 3 == 0);
                break;
            case 2:
            case 5:
                writer.WriteString("event", "game_complete");
                writer.WriteStartObject("properties");
                writer.WriteNumber("mode_level", level);
                writer.WriteString("mode_level_difficulty", "normal");
                writer.WriteBoolean("model_level_param2", false);
                writer.WriteNumber("model_level_param3", 1);
                writer.WriteNumber("model_level_param4", seq % 3);
                writer.WriteNumber("mode_level_score", 1000 + (seq % 9000));
                writer.WriteString("player_rank", "A");
                writer.WriteNumber("_duration", 93.5);
                break;
            case 3:
                writer.WriteString("event", "game_fail");
                writer.WriteStartObject("properties");
                writer.WriteNumber("mode_level", level);
                writer.WriteNumber("_duration", 41.25);
                break;
            case 6:
                writer.WriteString("event", "ad_impression");
                writer.WriteStartObject("properties");
                writer.WriteString("ad_platform", "house");
                writer.WriteString("ad_source", "house");
                writer.WriteString("ad_format", "rewarded");
                writer.WriteString("ad_unit_name", "revive");
                writer.WriteNumber("value", 0.0125);
                writer.WriteString("currency", "USD");
                break;
            default:
                writer.WriteString("event", "activity_start");
                writer.WriteStartObject("properties");
                writer.WriteString("activity_name", "继续");
                break;
        }

        writer.WriteEndObject();
    }
}
