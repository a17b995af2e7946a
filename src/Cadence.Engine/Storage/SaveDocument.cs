using System.Buffers;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;

namespace Cadence.Engine.Storage;

/// <summary>
/// The on-disk form of a key-value store: a UTF-8 JSON document that a person can read and diff.
/// <code>
/// {
///   "format": "cadence-save",
///   "version": 1,
///   "entries": {
///     "SavePlayNum": { "type": "int", "value": 3 },
///     "SaveUnlockMusicList": { "type": "list&lt;int&gt;", "value": [ 1, 4 ] }
///   }
/// }
/// </code>
/// Entries are written in ordinal key order and map keys in key order, so equal stores give equal
/// bytes. Every value carries its type tag, so it reads back as the type it was written as.
/// </summary>
internal static class SaveDocument
{
    public const int Version = 1;

    private static ReadOnlySpan<byte> ByteOrderMark => [0xEF, 0xBB, 0xBF];

    // Relaxed escaping keeps non-Latin text readable; the file is never embedded in a web page.
    private static readonly JsonWriterOptions s_indented = new() { Indented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonWriterOptions s_compact = new() { Indented = false, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };
    private static readonly JsonDocumentOptions s_reading = new() { AllowTrailingCommas = false, CommentHandling = JsonCommentHandling.Disallow, MaxDepth = 16 };

    public static byte[] Write(string format, Dictionary<string, SaveEntry> entries, bool indented)
    {
        var keys = new string[entries.Count];
        entries.Keys.CopyTo(keys, 0);
        Array.Sort(keys, StringComparer.Ordinal);

        var buffer = new ArrayBufferWriter<byte>(256 + (64 * keys.Length));
        using (var writer = new Utf8JsonWriter(buffer, indented ? s_indented : s_compact))
        {
            writer.WriteStartObject();
            writer.WriteString("format", format);
            writer.WriteNumber("version", Version);
            writer.WriteStartObject("entries");
            foreach (var key in keys)
            {
                var entry = entries[key];
                writer.WriteStartObject(key);
                writer.WriteString("type", entry.Codec.Tag);
                writer.WritePropertyName("value");
                entry.WriteValue(writer);
                writer.WriteEndObject();
            }

            writer.WriteEndObject();
            writer.WriteEndObject();
        }

        if (indented)
        {
            buffer.Write("\n"u8);
        }

        return buffer.WrittenSpan.ToArray();
    }

    /// <summary>
    /// Reads a document written by <see cref="Write"/>. Anything else (not UTF-8, not JSON, another
    /// format, a newer version, an unknown type tag, a value that does not fit its tag, a key given
    /// twice) throws <see cref="FormatException"/> saying what is wrong.
    /// </summary>
    public static Dictionary<string, SaveEntry> Read(ReadOnlyMemory<byte> bytes, string format)
    {
        // Text editors may add a byte-order mark when a player opens the file by hand.
        if (bytes.Span.StartsWith(ByteOrderMark))
        {
            bytes = bytes[ByteOrderMark.Length..];
        }

        if (bytes.IsEmpty)
        {
            throw new FormatException("the file is empty");
        }

        if (!Utf8.IsValid(bytes.Span))
        {
            throw new FormatException("the file is not UTF-8 text");
        }

        try
        {
            using var document = JsonDocument.Parse(bytes, s_reading);
            return ReadRoot(document.RootElement, format);
        }
        catch (JsonException exception)
        {
            throw new FormatException($"the file is not a JSON document ({exception.Message})", exception);
        }
        catch (InvalidOperationException exception)
        {
            // An escaped unpaired surrogate in a key or a text: JSON allows it, a .NET string cannot hold it faithfully.
            throw new FormatException($"the document holds a text that cannot be read ({exception.Message})", exception);
        }
    }

    private static Dictionary<string, SaveEntry> ReadRoot(JsonElement root, string format)
    {
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new FormatException($"the document is a JSON {root.ValueKind}, not an object");
        }

        string? foundFormat = null;
        int? version = null;
        JsonElement? entries = null;
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "format" when foundFormat is null && property.Value.ValueKind == JsonValueKind.String:
                    foundFormat = property.Value.GetString();
                    break;
                case "version" when version is null && property.Value.ValueKind == JsonValueKind.Number && property.Value.TryGetInt32(out var v):
                    version = v;
                    break;
                case "entries" when entries is null && property.Value.ValueKind == JsonValueKind.Object:
                    entries = property.Value;
                    break;
                case "format" or "version" or "entries":
                    throw new FormatException($"\"{property.Name}\" is given twice or has the wrong kind of value");
                default:
                    break;
            }
        }

        if (foundFormat != format)
        {
            throw new FormatException(foundFormat is null ? "the document names no format" : $"the document is a \"{foundFormat}\", not a \"{format}\"");
        }

        if (version is not { } known || known < 1)
        {
            throw new FormatException("the document has no valid version");
        }

        if (known > Version)
        {
            throw new FormatException($"the document was written by a newer version of the game (format version {known}, this one reads {Version})");
        }

        if (entries is not { } table)
        {
            throw new FormatException("the document has no entries");
        }

        return ReadEntries(table);
    }

    private static Dictionary<string, SaveEntry> ReadEntries(JsonElement table)
    {
        var result = new Dictionary<string, SaveEntry>(StringComparer.Ordinal);
        foreach (var property in table.EnumerateObject())
        {
            var key = property.Name;
            var entry = property.Value;
            if (entry.ValueKind != JsonValueKind.Object
                || !entry.TryGetProperty("type", out var tag) || tag.ValueKind != JsonValueKind.String
                || !entry.TryGetProperty("value", out var value))
            {
                throw new FormatException($"the entry \"{key}\" is not a type and a value");
            }

            var tagText = tag.GetString()!;
            var codec = ValueCodecs.ForTag(tagText) ?? throw new FormatException($"the entry \"{key}\" has the unknown type \"{tagText}\"");
            SaveEntry read;
            try
            {
                read = codec.ReadEntry(value);
            }
            catch (FormatException exception)
            {
                throw new FormatException($"the entry \"{key}\" cannot be read: {exception.Message}", exception);
            }

            if (!result.TryAdd(key, read))
            {
                throw new FormatException($"the entry \"{key}\" is given twice");
            }
        }

        return result;
    }
}
