/*
 * Turns an uploaded batch of JSON lines into analytics events, or into one message naming the
 * first line at fault. BatchLines.TryRead cuts the body into lines and gives each to GameLine, a
 * single pass over the bytes. When GameLine answers Unusual it has judged nothing, and AnyLine
 * decides from a parsed document. Both readers take their messages from Problems and check in the
 * same order, so a rule changed in one must be changed in the other.
 */
using System.Text;
using System.Text.Json;
using Cadence.Services.Storage;

namespace Cadence.Services.Analytics;

/// <summary>
/// Reads a batch as the game writes it: lines of {"time", "seq", "event" or "property", "properties"},
/// the properties flat (numbers, true/false, text). The whole batch is refused for one bad line, so a
/// batch is either kept whole or not at all.
/// </summary>
public static class BatchLines
{
    /// <summary>
    /// Counted in UTF-16 characters of the decoded event or property name; names inside
    /// "properties" are not measured.
    /// </summary>
    internal const int MaxNameLength = 256;

    /// <summary>
    /// On false, events may still hold the lines read before the bad one, so use the list only when
    /// the result is true.
    /// </summary>
    public static bool TryRead(ReadOnlySpan<byte> body, int maxEvents, out List<AnalyticsEvent> events, out string problem)
    {
        events = [];
        var number = 0;
        while (body.Length > 0)
        {
            // A last line without a newline counts too: for "a\nb" the first turn yields "a" and
            // leaves "b", the second finds no newline, takes "b" whole and empties the body, which
            // ends the loop.
            var end = body.IndexOf((byte)'\n');
            var line = end < 0 ? body : body[..end];
            body = end < 0 ? [] : body[(end + 1)..];
            // Blank lines are numbered as well, so the number in a message matches the line's
            // place in the body.
            number++;
            if (line.Length > 0 && line[^1] == (byte)'\r')
            {
                line = line[..^1];
            }

            if (line.IsEmpty)
            {
                continue;
            }

            // Tested after blank lines are skipped and before parsing: with a limit of 2, two
            // events and trailing blank lines pass, while a third filled line is refused unread.
            if (events.Count == maxEvents)
            {
                problem = $"more than {maxEvents} events in one batch";
                return false;
            }

            // The game's own lines take one pass of the reader; anything it does not write goes the
            // general way, which gives the same verdicts.
            // A NUL can only arrive escaped; PostgreSQL keeps no NUL in text and none in JSON, so such
            // a line goes the general way, which refuses it.
            AnalyticsEvent? read = null;
            var what = "";
            // The search is for the six typed characters, so it also catches an escaped backslash
            // followed by u0000, which is no NUL. AnyLine looks at the decoded text and lets that
            // one through.
            var verdict = line.IndexOf("\\u0000"u8) >= 0 ? GameLine.Verdict.Unusual : GameLine.TryRead(line, out read, out what);
            if (verdict == GameLine.Verdict.Unusual)
            {
                // AnyLine's answer is final and overwrites both read and what, so Unusual never
                // gets past this point.
                verdict = AnyLine.TryRead(line, out read, out what) ? GameLine.Verdict.Read : GameLine.Verdict.Refused;
            }

            if (verdict != GameLine.Verdict.Read)
            {
                problem = $"line {number}: {what}";
                return false;
            }

            events.Add(read!);
        }

        if (events.Count == 0)
        {
            problem = "the batch holds no events";
            return false;
        }

        problem = "";
        return true;
    }

    internal static class Problems
    {
        public const string NotJson = "not valid JSON";
        public const string NotObject = "not a JSON object";
        public const string Time = "\"time\" must be a date and time";
        public const string Seq = "\"seq\" must be a whole number";
        public const string OneName = "a line names one \"event\" or one \"property\"";
        public const string Properties = "\"properties\" must be an object of numbers, true/false and text";
        /// <summary>
        /// Not a const like the others, because C# allows no number in a constant interpolated
        /// string.
        /// </summary>
        public static readonly string Name = $"the name must be text of at most {MaxNameLength} characters";
        public const string Nul = "the line holds a NUL character (\\u0000)";
    }

    /// <summary>Any line, through a parsed document: members the game does not write, escaped names, very many properties.</summary>
    internal static class AnyLine
    {
        /// <summary>
        /// Checks run in a fixed order and the first failure is the one reported. Members it does
        /// not know are ignored, apart from the search for NULs.
        /// </summary>
        public static bool TryRead(ReadOnlySpan<byte> line, out AnalyticsEvent? read, out string problem)
        {
            read = null;
            try
            {
                // The line is copied because the document needs memory, not a span. A repeated
                // member makes Parse throw, so it is reported as invalid JSON.
                using var document = JsonDocument.Parse(line.ToArray(), new JsonDocumentOptions { AllowDuplicateProperties = false });
                var root = document.RootElement;
                if (root.ValueKind != JsonValueKind.Object)
                {
                    problem = Problems.NotObject;
                    return false;
                }

                // The kind is tested first because the TryGet methods throw
                // InvalidOperationException on another kind, which the catch below does not cover.
                if (!root.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String || !time.TryGetDateTimeOffset(out var at))
                {
                    problem = Problems.Time;
                    return false;
                }

                if (!root.TryGetProperty("seq", out var seq) || seq.ValueKind != JsonValueKind.Number || !seq.TryGetInt64(out var sequence))
                {
                    problem = Problems.Seq;
                    return false;
                }

                if (HoldsNul(root))
                {
                    problem = Problems.Nul;
                    return false;
                }

                var isEvent = root.TryGetProperty("event", out var name);
                // Equal answers mean both names are present or neither is; just one of them gives
                // true against false and passes.
                if (isEvent == root.TryGetProperty("property", out var property))
                {
                    problem = Problems.OneName;
                    return false;
                }

                name = isEvent ? name : property;
                if (name.ValueKind != JsonValueKind.String || name.GetString()!.Length > MaxNameLength)
                {
                    problem = Problems.Name;
                    return false;
                }

                if (!root.TryGetProperty("properties", out var properties) || properties.ValueKind != JsonValueKind.Object
                    || properties.EnumerateObject().Any(p => p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array or JsonValueKind.Null))
                {
                    problem = Problems.Properties;
                    return false;
                }

                // GetRawText keeps the properties as they were written, spacing included, just as
                // GameLine's cut does.
                read = new AnalyticsEvent(at, sequence, isEvent ? "event" : "property", name.GetString()!, properties.GetRawText());
                problem = "";
                return true;
            }
            catch (JsonException)
            {
                problem = Problems.NotJson;
                return false;
            }
        }
    }

    /// <summary>
    /// Works on decoded names and values at every depth, so an escaped NUL is found wherever it
    /// sits in the line.
    /// </summary>
    private static bool HoldsNul(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => element.GetString()!.Contains('\0', StringComparison.Ordinal),
        JsonValueKind.Object => element.EnumerateObject().Any(p => p.Name.Contains('\0', StringComparison.Ordinal) || HoldsNul(p.Value)),
        JsonValueKind.Array => element.EnumerateArray().Any(HoldsNul),
        _ => false,
    };

    /// <summary>
    /// A line as the game writes it, read in one pass without a document: the four members, plain
    /// names, a handful of properties. The properties' text is cut from the line as it came.
    /// </summary>
    internal static class GameLine
    {
        // Past this many properties the duplicate check by pairs would cost more than a document.
        private const int MaxQuickProperties = 32;

        /// <summary>
        /// Refused is a final verdict with a message; Unusual carries none and only sends the line
        /// to AnyLine.
        /// </summary>
        public enum Verdict
        {
            Read,
            Refused,
            Unusual,
        }

        public static Verdict TryRead(ReadOnlySpan<byte> line, out AnalyticsEvent? read, out string problem)
        {
            read = null;
            problem = "";
            // The span is taken as the complete input, so a line cut short throws JsonException
            // instead of making Read return false.
            var reader = new Utf8JsonReader(line, new JsonReaderOptions { AllowMultipleValues = false });
            try
            {
                if (!reader.Read() || reader.TokenType != JsonTokenType.StartObject)
                {
                    return Verdict.Unusual;
                }

                DateTimeOffset? time = null;
                long? seq = null;
                string? eventName = null, propertyName = null;
                // Kept apart from the values because a member with a bad value leaves null behind,
                // and its repetition must still be noticed.
                bool timeSeen = false, seqSeen = false, eventSeen = false, propertySeen = false, propertiesSeen = false;
                // Faults are noted rather than returned at once: a line with bad properties and no
                // time must be refused for its time, and broken JSON further on outranks both.
                var badName = false;
                var badProperties = false;
                string? properties = null;
                while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
                {
                    // ValueSpan holds the raw bytes, so an escaped spelling of "time" would not
                    // match below though it means the same.
                    if (reader.ValueIsEscaped)
                    {
                        return Verdict.Unusual;
                    }

                    // Taken before the next Read moves the reader to the value; the span points
                    // into the line and stays valid.
                    var member = reader.ValueSpan;
                    reader.Read();
                    if (member.SequenceEqual("time"u8))
                    {
                        if (Seen(ref timeSeen))
                        {
                            return Verdict.Unusual;
                        }

                        time = reader.TokenType == JsonTokenType.String && reader.TryGetDateTimeOffset(out var at) ? at : null;
                    }
                    else if (member.SequenceEqual("seq"u8))
                    {
                        if (Seen(ref seqSeen))
                        {
                            return Verdict.Unusual;
                        }

                        seq = reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out var number) ? number : null;
                    }
                    else if (member.SequenceEqual("event"u8) || member.SequenceEqual("property"u8))
                    {
                        var isEvent = member[0] == (byte)'e';
                        if (isEvent ? Seen(ref eventSeen) : Seen(ref propertySeen))
                        {
                            return Verdict.Unusual;
                        }

                        var text = reader.TokenType == JsonTokenType.String ? reader.GetString() : null;
                        // GetString is called on text alone, so null here stands for a value of
                        // another kind.
                        badName |= text is null || text.Length > MaxNameLength;
                        if (isEvent)
                        {
                            eventName = text;
                        }
                        else
                        {
                            propertyName = text;
                        }
                    }
                    else if (member.SequenceEqual("properties"u8))
                    {
                        if (Seen(ref propertiesSeen))
                        {
                            return Verdict.Unusual;
                        }

                        if (reader.TokenType != JsonTokenType.StartObject)
                        {
                            badProperties = true;
                            // Steps over a whole array; on a simple value Skip does nothing.
                            // Properties stays null, which the refusal below keeps from being
                            // used.
                            reader.Skip();
                            continue;
                        }

                        // In {"properties":{"a":1}} the inner brace is at byte 14 and
                        // BytesConsumed is 21 once its end is read, so the cut 14..21 is {"a":1}.
                        var start = (int)reader.TokenStartIndex;
                        switch (ReadProperties(ref reader, line))
                        {
                            case Verdict.Unusual:
                                return Verdict.Unusual;
                            case Verdict.Refused:
                                badProperties = true;
                                break;
                        }

                        properties = Encoding.UTF8.GetString(line[start..(int)reader.BytesConsumed]);
                    }
                    else
                    {
                        // An unknown member is no fault: AnyLine may still accept the line.
                        return Verdict.Unusual;
                    }
                }

                // Anything after the object is a fault of the line.
                if (reader.Read())
                {
                    return Verdict.Unusual;
                }

                // The same order of checks as the general way, so one line gets one answer.
                problem = time is null ? Problems.Time
                    : seq is null ? Problems.Seq
                    : eventSeen == propertySeen ? Problems.OneName
                    : badName ? Problems.Name
                    : !propertiesSeen || badProperties ? Problems.Properties
                    : "";
                if (problem.Length > 0)
                {
                    return Verdict.Refused;
                }

                // The checks above leave exactly one name seen, and that one not null, so the ??
                // picks the right one.
                read = new AnalyticsEvent(time!.Value, seq!.Value, eventSeen ? "event" : "property", (eventName ?? propertyName)!, properties!);
                return Verdict.Read;
            }
            catch (JsonException)
            {
                problem = Problems.NotJson;
                return Verdict.Refused;
            }
        }

        /// <summary>
        /// Marks the member as seen and tells whether it already was, so true means a duplicate.
        /// </summary>
        private static bool Seen(ref bool seen)
        {
            var before = seen;
            seen = true;
            return before;
        }

        // The reader is on the object's start; it is left on its end.
        private static Verdict ReadProperties(ref Utf8JsonReader reader, ReadOnlySpan<byte> line)
        {
            // Holds positions in the line instead of strings, so comparing names allocates nothing
            // on the heap.
            Span<Range> names = stackalloc Range[MaxQuickProperties];
            var count = 0;
            var verdict = Verdict.Read;
            while (reader.Read() && reader.TokenType == JsonTokenType.PropertyName)
            {
                // With 32 names stored, the thirty-third sends the line to AnyLine.
                if (reader.ValueIsEscaped || count == MaxQuickProperties)
                {
                    return Verdict.Unusual;
                }

                // TokenStartIndex is the opening quote and ValueSpan leaves the quotes out: a name
                // "ab" with its quote at 15 gives 16..18.
                var at = (int)reader.TokenStartIndex + 1;
                var name = new Range(at, at + reader.ValueSpan.Length);
                for (var i = 0; i < count; i++)
                {
                    // Comparing raw bytes is enough because escaped names have already left
                    // through Unusual.
                    if (line[names[i]].SequenceEqual(line[name]))
                    {
                        return Verdict.Unusual;
                    }
                }

                names[count++] = name;
                reader.Read();
                if (reader.TokenType is JsonTokenType.StartObject or JsonTokenType.StartArray or JsonTokenType.Null)
                {
                    // Reading goes on after the fault, since a later duplicate or syntax error
                    // must still be found and the caller needs the reader on the closing brace.
                    // Skip passes over the nested value, whose end would otherwise stop the loop
                    // early.
                    verdict = Verdict.Refused;
                    reader.Skip();
                }
            }

            return verdict;
        }
    }
}
