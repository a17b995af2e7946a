/*
 * Turns the raw bytes of an upload into a checked record, or into one sentence saying what is
 * wrong. TryRead goes through the JSON in a fixed order, the ids, the form in eventInfo, then the
 * device, and stops at the first problem; TryText and TryDeviceFacts check the single values and
 * supply most of the wording. A caller may use the record only after true, as it is null
 * otherwise.
 */
using System.Text.Json;

namespace Cadence.Services.Uploads;

/// <summary>What a feedback upload's body must hold: the project, the device number, the form and the device facts.</summary>
public sealed record SubmitBody(
    string ProjectId,
    string DeviceNum,
    string ProjectChannel,
    string ProjectVersion,
    string Type,
    string Email,
    string Content,
    string DeviceJson)
{
    private const int MaxIdLength = 128;
    private const int MaxDeviceFacts = 64;

    /// <summary>Reads and checks a body; false with the first problem found.</summary>
    public static bool TryRead(byte[] body, out SubmitBody read, out string problem)
    {
        read = null!;
        try
        {
            // A name given twice makes Parse throw JsonException, so it is refused as invalid JSON
            // and the device text passed on can't hold two values for one name.
            using var document = JsonDocument.Parse(body, new JsonDocumentOptions { AllowDuplicateProperties = false });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                problem = "the body is not a JSON object";
                return false;
            }

            if (!TryText(root, "projectId", MaxIdLength, required: true, out var projectId, out problem)
                || !TryText(root, "deviceNum", MaxIdLength, required: true, out var deviceNum, out problem))
            {
                return false;
            }

            if (!root.TryGetProperty("eventInfo", out var info) || info.ValueKind != JsonValueKind.Object)
            {
                problem = "eventInfo must be an object";
                return false;
            }

            if (!TryText(info, "projectChannel", 64, required: false, out var channel, out problem)
                || !TryText(info, "projectVersion", 64, required: false, out var version, out problem)
                || !TryText(info, "type", 64, required: true, out var type, out problem)
                || !TryText(info, "email", 320, required: false, out var email, out problem)
                || !TryText(info, "content", 16_000, required: true, out var content, out problem))
            {
                return false;
            }

            if (!root.TryGetProperty("device", out var device) || !TryDeviceFacts(device, out problem))
            {
                // A device that is absent or not an object arrives here with an empty problem and
                // gets its wording now; too many or nested facts bring their own.
                problem = problem.Length > 0 ? problem : "device must be an object";
                return false;
            }

            // GetRawText copies the device's JSON as sent into a string, which outlives the
            // document disposed on return.
            read = new SubmitBody(projectId, deviceNum, channel, version, type, email, content, device.GetRawText());
            problem = "";
            return true;
        }
        catch (JsonException)
        {
            problem = "the body is not valid JSON";
            return false;
        }
    }

    /// <summary>
    /// An absent optional field passes as empty text, but a present one is checked in full: leaving
    /// out email is fine, while a null email is refused, since null isn't a JSON string. Length
    /// counts UTF-16 units after unescaping.
    /// </summary>
    private static bool TryText(JsonElement parent, string name, int maxLength, bool required, out string text, out string problem)
    {
        text = "";
        problem = "";
        if (!parent.TryGetProperty(name, out var value))
        {
            if (required)
            {
                problem = $"{name} is missing";
            }

            return !required;
        }

        if (value.ValueKind != JsonValueKind.String || value.GetString()!.Length > maxLength)
        {
            problem = $"{name} must be text of at most {maxLength} characters";
            return false;
        }

        text = value.GetString()!;

        // JSON may escape a NUL into a string, but PostgreSQL's text cannot hold one; refused on every
        // engine alike, rather than stored on one and a server fault on the other.
        if (text.Contains('\0', StringComparison.Ordinal))
        {
            problem = $"{name} must not hold a NUL character";
            return false;
        }

        // Only the two ids must hold something; type and content have to be present but may be
        // empty.
        if (required && text.Length == 0 && name is "projectId" or "deviceNum")
        {
            problem = $"{name} is empty";
            return false;
        }

        return true;
    }

    private static bool TryDeviceFacts(JsonElement device, out string problem)
    {
        problem = "";
        if (device.ValueKind != JsonValueKind.Object)
        {
            return false;
        }

        var count = 0;
        foreach (var fact in device.EnumerateObject())
        {
            // Counting before comparing lets 64 facts through and stops at the 65th. Text,
            // numbers, booleans and null pass as plain.
            if (++count > MaxDeviceFacts || fact.Value.ValueKind is JsonValueKind.Object or JsonValueKind.Array)
            {
                problem = $"device must be an object of at most {MaxDeviceFacts} plain facts";
                return false;
            }
        }

        return true;
    }
}
