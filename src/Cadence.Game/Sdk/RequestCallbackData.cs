using System.Globalization;
using System.Text.Json;

namespace Cadence.Game.Sdk;

/// <summary>The envelope a game server wraps every answer to an upload in.</summary>
public struct RequestCallbackData
{
    /// <summary>What the server hands back, as text (an object or list as its JSON text); null when absent.</summary>
    public string? data;

    /// <summary>The server's verdict; 200 means the upload was taken. 0 when the answer could not be read.</summary>
    public int code;

    public string? message;

    /// <summary>
    /// Reads "data", "code" and "message" of a JSON object; other members are ignored. A code may
    /// come as a number or as the text of one.
    /// </summary>
    /// <exception cref="JsonException">The text is not a JSON object, or a member is of a kind it cannot be.</exception>
    internal static RequestCallbackData Parse(string text)
    {
        using var document = JsonDocument.Parse(text);
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new JsonException($"The answer is a JSON {root.ValueKind.ToString().ToLowerInvariant()}, not an object: {Clip(text)}");
        }

        var read = default(RequestCallbackData);
        foreach (var member in root.EnumerateObject())
        {
            switch (member.Name)
            {
                case "data":
                    read.data = AsText(member.Value);
                    break;
                case "code":
                    read.code = AsCode(member.Value);
                    break;
                case "message":
                    read.message = AsText(member.Value);
                    break;
            }
        }

        return read;
    }

    private static string? AsText(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Null => null,
        JsonValueKind.String => value.GetString(),
        _ => value.GetRawText(),
    };

    private static int AsCode(JsonElement value)
    {
        if (value.ValueKind == JsonValueKind.Number && value.TryGetInt32(out var number))
        {
            return number;
        }

        if (value.ValueKind == JsonValueKind.String
            && int.TryParse(value.GetString(), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out number))
        {
            return number;
        }

        if (value.ValueKind == JsonValueKind.Null)
        {
            return 0;
        }

        throw new JsonException($"The answer's \"code\" {Clip(value.GetRawText())} is not a 32-bit whole number.");
    }

    private static string Clip(string text) => text.Length <= 80 ? text : text[..80] + "…";
}
