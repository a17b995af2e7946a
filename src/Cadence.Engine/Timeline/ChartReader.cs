/*
 * Turns chart JSON into a Chart from the outside in. The Read overloads end in the one that takes
 * UTF-8 memory, which checks the encoding, parses the document and hands its root to ReadChart;
 * ReadTrack and ReadEvent then go down one level each. The first problem found ends the read, so a
 * caller gets a whole chart or an exception. Text saying where the reader is gets passed down and
 * lengthened at each level, and Fail puts it in front of the complaint. Parser and encoder errors
 * are wrapped in ChartFormatException, while null arguments raise ArgumentNullException. Nothing
 * is kept between calls.
 */
using System.Text;
using System.Text.Json;
using System.Text.Unicode;

namespace Cadence.Engine.Timeline;

/// <summary>
/// Reads a chart file. Charts are edited by hand, so everything is checked: unknown keys, values of
/// the wrong kind, negative starts and duplicate track ids all fail with a message that names the
/// chart, the track and the event index. Events listed out of order are accepted and sorted
/// stably, because hand edits often append a note at the end of a track.
/// </summary>
public static class ChartReader
{
    /// <summary>
    /// Comments and trailing commas are allowed for hand editing. A repeated key is refused while
    /// parsing, because a lookup by name could return only one of the two values. A valid chart
    /// nests five deep (root, tracks, track, events, event), so the depth limit of 16 stops only
    /// files that are wrong anyway.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
        MaxDepth = 16,
    };

    /// <summary>
    /// These lists decide which keys are accepted at each level, and their order is the order shown
    /// in the unknown-key message. A key added to the format must be added here too, or files that
    /// use it are rejected.
    /// </summary>
    private static readonly string[] s_chartKeys = [ChartFormat.VersionKey, ChartFormat.SampleRateKey, ChartFormat.TracksKey];
    private static readonly string[] s_trackKeys = [ChartFormat.IdKey, ChartFormat.EventsKey];
    private static readonly string[] s_eventKeys = [ChartFormat.StartKey, ChartFormat.IntKey, ChartFormat.KindKey, ChartFormat.ValueKey];

    /// <summary>Reads a chart from UTF-8 bytes; <paramref name="name"/> is what error messages call the chart.</summary>
    public static Chart Read(ReadOnlyMemory<byte> utf8, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The parser checks structure but leaves the bytes inside strings and keys alone until they are read.
        if (!Utf8.IsValid(utf8.Span))
        {
            throw new ChartFormatException($"Chart '{name}': the file is not valid UTF-8.");
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8, s_options);
        }
        catch (JsonException exception)
        {
            throw new ChartFormatException($"Chart '{name}': the file is not valid JSON: {exception.Message}", exception);
        }
        catch (InvalidOperationException exception)
        {
            // The parser reads every key to refuse repeated ones, and a key written with a lone
            // surrogate escape is valid JSON but not a string .NET can hold.
            throw new ChartFormatException($"Chart '{name}': the file holds a key that is not valid text: {exception.Message}", exception);
        }

        // The document reads from the caller's buffer and its elements stop working once it is
        // disposed, so the chart must be completely built, with its strings and numbers copied
        // out, before this block ends.
        using (document)
        {
            // ChartFormatException does not derive from InvalidOperationException, so the precise
            // errors raised further down pass this catch unchanged.
            try
            {
                return ReadChart(document.RootElement, name);
            }
            catch (InvalidOperationException exception)
            {
                // A key written with a lone surrogate escape is valid JSON but not a string .NET can hold.
                throw new ChartFormatException($"Chart '{name}': the file holds text that is not valid: {exception.Message}", exception);
            }
        }
    }

    /// <summary>Reads a chart from UTF-8 bytes; <paramref name="name"/> is what error messages call the chart.</summary>
    public static Chart Read(byte[] utf8, string name)
    {
        ArgumentNullException.ThrowIfNull(utf8);
        return Read(utf8.AsMemory(), name);
    }

    /// <summary>Reads a chart from JSON text; <paramref name="name"/> is what error messages call the chart.</summary>
    public static Chart Read(string json, string name)
    {
        ArgumentNullException.ThrowIfNull(json);
        byte[] utf8;
        try
        {
            // Strict encoding makes a lone surrogate in the text throw; the default encoder would
            // silently replace it and change an id or a value. No byte order mark is written.
            utf8 = new UTF8Encoding(false, throwOnInvalidBytes: true).GetBytes(json);
        }
        catch (EncoderFallbackException exception)
        {
            throw new ChartFormatException($"Chart '{name}': the text cannot be encoded as UTF-8: {exception.Message}", exception);
        }

        return Read(utf8.AsMemory(), name);
    }

    private static Chart ReadChart(JsonElement root, string name)
    {
        var where = $"Chart '{name}'";
        RequireKind(root, JsonValueKind.Object, where, "the file");
        // Unknown keys are looked for before missing ones, so a misspelt 'sampelRate' is reported
        // by the name the editor typed and not as a missing 'sampleRate'.
        CheckKeys(root, where, s_chartKeys);

        var version = RequireInt(root, ChartFormat.VersionKey, where);
        if (version != ChartFormat.Version)
        {
            throw Fail(where, $"version {version} is not supported; this build reads version {ChartFormat.Version}");
        }

        var sampleRate = RequireInt(root, ChartFormat.SampleRateKey, where);
        // The Chart constructor refuses such a rate as well, but with an argument exception that
        // does not name the chart.
        if (sampleRate <= 0)
        {
            throw Fail(where, $"'{ChartFormat.SampleRateKey}' must be positive, not {sampleRate}");
        }

        if (!root.TryGetProperty(ChartFormat.TracksKey, out var tracksElement))
        {
            throw Fail(where, $"'{ChartFormat.TracksKey}' is missing");
        }

        RequireKind(tracksElement, JsonValueKind.Array, where, $"'{ChartFormat.TracksKey}'");

        var tracks = new List<ChartTrack>();
        // Ids are compared ordinally, as Chart's own lookup does, so 'music1' and 'Music1' are two
        // different tracks. Catching a repeat here keeps it from reaching the Chart constructor,
        // which would throw an ArgumentException.
        var ids = new HashSet<string>(StringComparer.Ordinal);
        var trackIndex = 0;
        foreach (var trackElement in tracksElement.EnumerateArray())
        {
            var track = ReadTrack(trackElement, name, trackIndex);
            if (!ids.Add(track.Id))
            {
                // The zero-based index is added because two tracks share this id, so the id alone
                // would not say which one to change.
                throw Fail($"Chart '{name}', track '{track.Id}' (index {trackIndex})", "another track already has this id");
            }

            tracks.Add(track);
            trackIndex++;
        }

        return new Chart(sampleRate, tracks);
    }

    /// <summary>
    /// Until the id is known, messages can only give the track's zero-based index; after that they
    /// use the id.
    /// </summary>
    private static ChartTrack ReadTrack(JsonElement element, string name, int trackIndex)
    {
        var where = $"Chart '{name}', track {trackIndex}";
        RequireKind(element, JsonValueKind.Object, where, "the track");

        // The id comes first so that every other complaint about the track can name it.
        var id = RequireString(element, ChartFormat.IdKey, where);
        if (id.Length == 0)
        {
            throw Fail(where, $"'{ChartFormat.IdKey}' is empty");
        }

        where = $"Chart '{name}', track '{id}'";
        CheckKeys(element, where, s_trackKeys);
        if (!element.TryGetProperty(ChartFormat.EventsKey, out var eventsElement))
        {
            throw Fail(where, $"'{ChartFormat.EventsKey}' is missing");
        }

        RequireKind(eventsElement, JsonValueKind.Array, where, $"'{ChartFormat.EventsKey}'");

        var events = new List<ChartEvent>(eventsElement.GetArrayLength());
        var eventIndex = 0;
        foreach (var eventElement in eventsElement.EnumerateArray())
        {
            events.Add(ReadEvent(eventElement, where, eventIndex));
            eventIndex++;
        }

        // Events are handed over in file order; no sorting happens in this class. ChartPlayer's
        // binary search relies on the track's events having ascending starts.
        return new ChartTrack(id, events);
    }

    /// <summary>
    /// Builds one event from a start and at most one payload: 'int' alone, 'kind' with an optional
    /// 'value', or none of them.
    /// </summary>
    private static ChartEvent ReadEvent(JsonElement element, string trackWhere, int index)
    {
        // Charts hold thousands of events: the event's name in messages is only built for a message.
        string Where() => $"{trackWhere}, event {index}";

        // The kind is tested here first so that Where() runs only on failure; the RequireKind call
        // inside then always throws.
        if (element.ValueKind != JsonValueKind.Object)
        {
            RequireKind(element, JsonValueKind.Object, Where(), "the event");
        }

        if (FindUnknownKey(element, s_eventKeys) is { } unknown)
        {
            throw UnknownKey(Where(), unknown, s_eventKeys);
        }

        if (!element.TryGetProperty(ChartFormat.StartKey, out var startElement))
        {
            throw Fail(Where(), $"'{ChartFormat.StartKey}' is missing");
        }

        // The kind test must come first, because TryGetInt64 throws on an element that is not a
        // number. It returns false for a fraction or an overflow, so 48000.5 is refused and quoted
        // in the message as written.
        if (startElement.ValueKind != JsonValueKind.Number || !startElement.TryGetInt64(out var start))
        {
            throw Fail(Where(), $"'{ChartFormat.StartKey}' must be a whole number of samples, not {Describe(startElement)}");
        }

        if (start < 0)
        {
            throw Fail(Where(), $"'{ChartFormat.StartKey}' must not be negative, not {start}");
        }

        // A key whose value is null still counts as present, so "int": null fails the type check
        // below and is not taken as an event without payload.
        var hasInt = element.TryGetProperty(ChartFormat.IntKey, out var intElement);
        var hasKind = element.TryGetProperty(ChartFormat.KindKey, out var kindElement);
        var hasValue = element.TryGetProperty(ChartFormat.ValueKey, out var valueElement);

        if (hasInt && (hasKind || hasValue))
        {
            throw Fail(Where(), $"an event has either '{ChartFormat.IntKey}' or '{ChartFormat.KindKey}', not both");
        }

        if (hasValue && !hasKind)
        {
            throw Fail(Where(), $"'{ChartFormat.ValueKey}' needs a '{ChartFormat.KindKey}'");
        }

        if (hasInt)
        {
            if (intElement.ValueKind != JsonValueKind.Number || !intElement.TryGetInt32(out var value))
            {
                throw Fail(Where(), $"'{ChartFormat.IntKey}' must be a 32-bit integer, not {Describe(intElement)}");
            }

            return new ChartEvent(start, ChartPayload.FromInt(value));
        }

        if (hasKind)
        {
            var kind = AsString(kindElement, ChartFormat.KindKey, trackWhere, index);
            if (kind.Length == 0)
            {
                throw Fail(Where(), $"'{ChartFormat.KindKey}' is empty");
            }

            // A missing 'value' becomes null while "" stays an empty string, so the two remain
            // distinct in the payload.
            var value = hasValue ? AsString(valueElement, ChartFormat.ValueKey, trackWhere, index) : null;
            return new ChartEvent(start, ChartPayload.FromOther(kind, value));
        }

        return new ChartEvent(start);
    }

    // ---------------------------------------------------------------- helpers

    private static void CheckKeys(JsonElement element, string where, string[] known)
    {
        if (FindUnknownKey(element, known) is { } unknown)
        {
            throw UnknownKey(where, unknown, known);
        }
    }

    /// <summary>
    /// Gives the first unknown key in file order, or null when the keys are all known. An empty key
    /// "" is not null, so callers still report it.
    /// </summary>
    private static string? FindUnknownKey(JsonElement element, string[] known)
    {
        foreach (var property in element.EnumerateObject())
        {
            if (!IsKnown(property, known))
            {
                return property.Name;
            }
        }

        return null;
    }

    private static bool IsKnown(JsonProperty property, string[] known)
    {
        foreach (var key in known)
        {
            // NameEquals is case-sensitive and compares without creating a string for the key;
            // 'Start' is therefore unknown where 'start' is expected.
            if (property.NameEquals(key))
            {
                return true;
            }
        }

        return false;
    }

    private static ChartFormatException UnknownKey(string where, string key, string[] known) =>
        Fail(where, $"unknown key '{key}' (expected {string.Join(", ", known)})");

    private static int RequireInt(JsonElement element, string key, string where)
    {
        if (!element.TryGetProperty(key, out var value))
        {
            throw Fail(where, $"'{key}' is missing");
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var result))
        {
            throw Fail(where, $"'{key}' must be a 32-bit integer, not {Describe(value)}");
        }

        return result;
    }

    private static string RequireString(JsonElement element, string key, string where)
    {
        if (!element.TryGetProperty(key, out var value))
        {
            throw Fail(where, $"'{key}' is missing");
        }

        return AsString(value, key, where);
    }

    /// <summary>
    /// Tries the read without building the event's name. If that fails, the other overload repeats
    /// it, meets the same problem and throws with the full position.
    /// </summary>
    private static string AsString(JsonElement value, string key, string trackWhere, int eventIndex)
    {
        if (value.ValueKind == JsonValueKind.String && TryGetString(value, out var text))
        {
            return text;
        }

        // Only a failure pays for naming the event.
        return AsString(value, key, $"{trackWhere}, event {eventIndex}");
    }

    /// <summary>
    /// The exception is dropped here because the caller reads the value again to report it; text
    /// means nothing when the result is false.
    /// </summary>
    private static bool TryGetString(JsonElement value, out string text)
    {
        try
        {
            text = value.GetString()!;
            return true;
        }
        catch (InvalidOperationException)
        {
            text = string.Empty;
            return false;
        }
    }

    private static string AsString(JsonElement value, string key, string where)
    {
        if (value.ValueKind != JsonValueKind.String)
        {
            throw Fail(where, $"'{key}' must be a string, not {Describe(value)}");
        }

        try
        {
            return value.GetString()!;
        }
        catch (InvalidOperationException exception)
        {
            // A lone surrogate written as an escape is valid JSON but not a string .NET can hold.
            throw new ChartFormatException($"{where}: '{key}' is not a valid string: {exception.Message}", exception);
        }
    }

    /// <summary>
    /// Only Object and Array may be passed as kind, since the message calls anything other than
    /// Object "an array".
    /// </summary>
    private static void RequireKind(JsonElement element, JsonValueKind kind, string where, string what)
    {
        if (element.ValueKind != kind)
        {
            throw Fail(where, $"{what} must be {(kind == JsonValueKind.Object ? "an object" : "an array")}, not {Describe(element)}");
        }
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Number => element.GetRawText(),
        JsonValueKind.String => "a string",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.True or JsonValueKind.False => "a boolean",
        JsonValueKind.Null => "null",
        _ => "nothing",
    };

    /// <summary>
    /// Returns the exception for the caller to throw, which lets the compiler see that the path
    /// ends there. The final full stop is added here, so messages come without one.
    /// </summary>
    private static ChartFormatException Fail(string where, string message) => new($"{where}: {message}.");
}
