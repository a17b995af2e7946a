/*
 * Turns analytics properties into compact JSON, either as a string or straight into a caller's
 * writer. Both string encoders wrap a temporary buffer and end in the same per-property step,
 * which picks the JSON type from the value's kind. The file sink instead passes its own reused
 * writer, set up with the same options, and nests the map inside a larger record.
 */
using System.Buffers;
using System.Text;
using System.Text.Json;

namespace Cadence.Game.Sdk.Analytics;

/// <summary>Property maps as one flat JSON object, keys in insertion order.</summary>
public static class AnalyticsJson
{
    /// <summary>
    /// Indentation stays off and line breaks inside text are escaped, so an object never spans
    /// lines; the sink's one-record-per-line files depend on that.
    /// </summary>
    private static readonly JsonWriterOptions s_options = new()
    {
        // The names and labels are Chinese and the platform logs them as they are.
        Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static JsonWriterOptions WriterOptions => s_options;

    public static string Encode(EventProperties properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        var buffer = new ArrayBufferWriter<byte>(128);
        // Disposing the writer flushes it, so the buffer is complete only after this block and
        // must be read below it.
        using (var writer = new Utf8JsonWriter(buffer, s_options))
        {
            WriteObject(writer, properties);
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>The one-entry object {key: value}.</summary>
    public static string Encode(string key, PropertyValue value)
    {
        var buffer = new ArrayBufferWriter<byte>(64);
        using (var writer = new Utf8JsonWriter(buffer, s_options))
        {
            writer.WriteStartObject();
            WriteProperty(writer, key, value);
            writer.WriteEndObject();
        }

        return Encoding.UTF8.GetString(buffer.WrittenSpan);
    }

    /// <summary>
    /// Neither flushes the writer nor releases the map; the caller does both, as the sink does
    /// after each record.
    /// </summary>
    public static void WriteObject(Utf8JsonWriter writer, EventProperties properties)
    {
        ArgumentNullException.ThrowIfNull(writer);
        ArgumentNullException.ThrowIfNull(properties);
        writer.WriteStartObject();
        for (var i = 0; i < properties.Count; i++)
        {
            WriteProperty(writer, properties.KeyAt(i), properties.ValueAt(i));
        }

        writer.WriteEndObject();
    }

    /// <summary>
    /// The writer must be inside an open object, since this emits a name with its value.
    /// </summary>
    public static void WriteProperty(Utf8JsonWriter writer, string key, PropertyValue value)
    {
        ArgumentNullException.ThrowIfNull(writer);
        switch (value.Kind)
        {
            case PropertyKind.Int:
                writer.WriteNumber(key, value.Int);
                break;
            case PropertyKind.Bool:
                writer.WriteBoolean(key, value.Bool);
                break;
            case PropertyKind.Float:
                if (float.IsFinite(value.Float))
                {
                    writer.WriteNumber(key, value.Float);
                }
                else
                {
                    // JSON has no infinities; a text keeps the line valid.
                    writer.WriteString(key, value.ToString());
                }

                break;
            default:
                writer.WriteString(key, value.String);
                break;
        }
    }
}
