/*
 * Holds one language's terms and reads them from UTF-8 JSON in a single forward pass. Parse drives
 * one reader through the top-level object and passes it by ref, so the helpers share its position.
 * Next advances and turns an early end into a failure, while Text and ReadTerms start from the
 * token the reader already stands on. Fields may come in any order, because completeness is
 * checked only after the loop.
 */
using System.Text.Json;

namespace Cadence.Engine.Localization;

/// <summary>
/// The translated terms of one language: its name as the game's language table spells it ("English",
/// "Chinese (Simplified)"), its culture code ("en", "zh-Hans"), whether it may be chosen, and every term
/// by key. Read from one JSON file per language.
/// </summary>
public sealed class TermSet
{
    /// <summary>
    /// The dictionary is kept by reference, not copied, so a caller that changes it afterwards
    /// changes this set too.
    /// </summary>
    public TermSet(string language, string code, IReadOnlyDictionary<string, string> terms, bool enabled = true)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(language);
        ArgumentException.ThrowIfNullOrWhiteSpace(code);
        ArgumentNullException.ThrowIfNull(terms);
        Language = language;
        Code = code;
        Terms = terms;
        Enabled = enabled;
    }

    public string Language { get; }

    public string Code { get; }

    public bool Enabled { get; }

    public IReadOnlyDictionary<string, string> Terms { get; }

    /// <summary>
    /// Reads <c>{"language": "...", "code": "...", "enabled": true, "terms": {"key": "text", ...}}</c>.
    /// A damaged file is an <see cref="InvalidDataException"/> naming <paramref name="name"/>: a term
    /// given twice, a term that is not text, a missing name or code.
    /// </summary>
    public static TermSet Parse(ReadOnlySpan<byte> json, string name)
    {
        // Checked outside the try because ArgumentNullException is an ArgumentException, which the
        // catch below would turn into InvalidDataException.
        ArgumentNullException.ThrowIfNull(name);
        try
        {
            var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
            string? language = null, code = null;
            // Stands when the file has no "enabled" field, so a language can be chosen unless it
            // is switched off.
            var enabled = true;
            Dictionary<string, string>? terms = null;
            Expect(ref reader, JsonTokenType.StartObject, name);
            // Once a value has been read whole, the next token is either another property name or
            // the closing brace, which ends the loop.
            while (Next(ref reader, name) == JsonTokenType.PropertyName)
            {
                var property = reader.GetString()!;
                // Steps from the name to its value, which the branches below expect as the current
                // token.
                Next(ref reader, name);
                switch (property)
                {
                    case "language":
                        language = Text(ref reader, name, property);
                        break;
                    case "code":
                        code = Text(ref reader, name, property);
                        break;
                    case "enabled":
                        enabled = reader.TokenType switch
                        {
                            JsonTokenType.True => true,
                            JsonTokenType.False => false,
                            _ => throw Fail(name, "\"enabled\" must be true or false"),
                        };
                        break;
                    case "terms":
                        terms = ReadTerms(ref reader, name);
                        break;
                    default:
                        throw Fail(name, $"unknown field \"{property}\"");
                }
            }

            // The checks run in order, so a file lacking several fields is reported for the first
            // one only.
            return string.IsNullOrWhiteSpace(language) ? throw Fail(name, "it names no \"language\"")
                : string.IsNullOrWhiteSpace(code) ? throw Fail(name, "it gives no \"code\"")
                : terms is null ? throw Fail(name, "it has no \"terms\"")
                : new TermSet(language, code, terms, enabled);
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or ArgumentException)
        {
            // Fail's own InvalidDataException matches none of the filtered types, so messages
            // thrown inside the try pass through without a second wrapping.
            throw Fail(name, exception.Message, exception);
        }
    }

    /// <summary>
    /// Enters on the value's first token and leaves on the closing brace of "terms", so the next
    /// step in Parse lands on the following field.
    /// </summary>
    private static Dictionary<string, string> ReadTerms(ref Utf8JsonReader reader, string name)
    {
        if (reader.TokenType != JsonTokenType.StartObject)
        {
            throw Fail(name, "\"terms\" must be an object of texts");
        }

        // Ordinal keys are case-sensitive: "Play" and "play" are two terms, not a duplicate.
        var terms = new Dictionary<string, string>(StringComparer.Ordinal);
        while (Next(ref reader, name) == JsonTokenType.PropertyName)
        {
            var key = reader.GetString()!;
            Next(ref reader, name);
            // Text runs before TryAdd, so a repeated key whose second value is a number is
            // reported as not being text.
            if (!terms.TryAdd(key, Text(ref reader, name, $"terms.{key}")))
            {
                throw Fail(name, $"the term \"{key}\" is given twice");
            }
        }

        return terms;
    }

    private static string Text(ref Utf8JsonReader reader, string name, string what) =>
        reader.TokenType == JsonTokenType.String ? reader.GetString()! : throw Fail(name, $"\"{what}\" must be text");

    private static void Expect(ref Utf8JsonReader reader, JsonTokenType type, string name)
    {
        if (Next(ref reader, name) != type)
        {
            throw Fail(name, "it is not a JSON object");
        }
    }

    /// <summary>
    /// Read itself throws JsonException on malformed or truncated input, and Parse converts that
    /// one.
    /// </summary>
    private static JsonTokenType Next(ref Utf8JsonReader reader, string name) =>
        reader.Read() ? reader.TokenType : throw Fail(name, "it ends too early");

    private static InvalidDataException Fail(string name, string why, Exception? inner = null) =>
        new($"The terms \"{name}\" cannot be read: {why}.", inner);
}
