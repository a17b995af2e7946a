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
    private const int MaxNameLength = 256;

    public static bool TryRead(ReadOnlySpan<byte> body, int maxEvents, out List<AnalyticsEvent> events, out string problem)
    {
        events = [];
        var number = 0;
        while (body.Length > 0)
        {
            var end = body.IndexOf((byte)'\n');
            var line = end < 0 ? body : body[..end];
            body = end < 0 ? [] : body[(end + 1)..];
            number++;
            if (line.Length > 0 && line[^1] == (byte)'\r')
            {
                line = line[..^1];
            }

            if (line.IsEmpty)
            {
                continue;
            }

            if (events.Count == maxEvents)
            {
                problem = $"more than {maxEvents} events in one batch";
                return false;
            }

            if (!TryReadLine(line, out var read, out var what))
            {
                problem = $"line {number}: {what}";
                return false;
            }

            events.Add(read);
        }

        if (events.Count == 0)
        {
            problem = "the batch holds no events";
            return false;
        }

        problem = "";
        return true;
    }

    private static bool TryReadLine(ReadOnlySpan<byte> line, out AnalyticsEvent read, out string problem)
    {
        read = null!;
        try
        {
            using var document = JsonDocument.Parse(line.ToArray(), new JsonDocumentOptions { AllowDuplicateProperties = false });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "not a JSON object";
                return false;
            }

            if (!root.TryGetProperty("time", out var time) || time.ValueKind != JsonValueKind.String || !time.TryGetDateTimeOffset(out var at))
            {
                problem = "\"time\" must be a date and time";
                return false;
            }

            if (!root.TryGetProperty("seq", out var seq) || !seq.TryGetInt64(out var sequence))
            {
                problem = "\"seq\" must be a whole number";
                return false;
            }

            var isEvent = root.TryGetProperty("event", out var name);
            if (isEvent == root.TryGetProperty("property", out var property))
            {
                problem = "a line names one \"event\" or one \"property\"";
                return false;
            }

            name = isEvent ? name : property;
            if (name.ValueKind != JsonValueKind.String || name.GetString()!.Length > MaxNameLength)
            {
                problem = $"the name must be text of at most {MaxNameLength} characters";
                return false;
            }

            if (!root.TryGetProperty("properties", out var properties) || properties.ValueKind != JsonValueKind.Object
                || properties.EnumerateObject().Any(p => p.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array or JsonValueKind.Null))
            {
                problem = "\"properties\" must be an object of numbers, true/false and text";
                return false;
            }

            read = new AnalyticsEvent(at, sequence, isEvent ? "event" : "property", name.GetString()!, properties.GetRawText());
            problem = "";
            return true;
        }
        catch (JsonException)
        {
            problem = "not valid JSON";
            return false;
        }
    }
}
