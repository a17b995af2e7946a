/*
 * Wraps one JSON object of a score so that ScoreReader can pull typed values out of it by name.
 * The constructor settles the object's shape and field names; after that, getters such as Text and
 * Number look a field up, check its kind and range, and return it, use the caller's fallback or
 * throw. Object and OptionalObject make a child reader with a longer path, so an error deep in a
 * file still gives the whole way to it. Values come from a live JsonDocument, so a reader must not
 * be used once that document is disposed.
 */
using System.Globalization;
using System.Text.Json;

namespace Cadence.Content.Audio.Scores;

/// <summary>
/// Reads the fields of one JSON object of a score, refusing fields it does not know and values of
/// the wrong kind or out of range, always saying which file and which field.
/// </summary>
internal sealed class ScoreFields
{
    private readonly JsonElement _element;
    private readonly HashSet<string> _known;

    /// <param name="known">The fields allowed here; null allows any name (maps of instruments or sections).</param>
    public ScoreFields(string file, string path, JsonElement element, params string[]? known)
    {
        // Set before the first check, because Fail puts File into its message.
        File = file;
        Path = path;
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Fail(path, $"expected an object, got {Describe(element)}");
        }

        _element = element;
        // Only null lifts the check of names: a call that lists none passes an empty array, which
        // refuses every field.
        if (known is null)
        {
            _known = [];
            return;
        }

        _known = [.. known];
        // Checking the names up front catches a misspelt optional field, which would otherwise
        // silently take its fallback.
        foreach (var property in element.EnumerateObject())
        {
            if (!_known.Contains(property.Name))
            {
                throw Fail(Join(path, property.Name), $"unknown field (known here: {string.Join(", ", known)})");
            }
        }
    }

    public string File { get; }

    public string Path { get; }

    /// <summary>
    /// Returns the exception instead of throwing it, so callers can write it after ?? or in a
    /// switch. The path must be complete, since Path is not put in front of it.
    /// </summary>
    public ScoreFormatException Fail(string path, string message) => new($"{File}: {(path.Length == 0 ? "(top level)" : path)}: {message}");

    /// <summary>
    /// Leaves out the dot at the top level: "bpm" stays "bpm" there, while "sections.verse" and
    /// "bars" give "sections.verse.bars".
    /// </summary>
    public static string Join(string path, string name) => path.Length == 0 ? name : path + "." + name;

    public static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.String => $"the text \"{element.GetString()}\"",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "a list",
        JsonValueKind.True or JsonValueKind.False => $"{element.GetRawText()}",
        _ => "null",
    };

    /// <summary>
    /// A field written as null counts as present, so the typed getters refuse it rather than use
    /// their fallback.
    /// </summary>
    public bool Has(string name) => _element.TryGetProperty(name, out _);

    /// <summary>The object's fields in the order the file lists them.</summary>
    public IEnumerable<(string Name, JsonElement Value)> Entries() =>
        _element.EnumerateObject().Select(property => (property.Name, property.Value));

    public JsonElement Required(string name)
    {
        if (!_element.TryGetProperty(name, out var value))
        {
            throw Fail(Join(Path, name), "missing");
        }

        return value;
    }

    public string Text(string name, string? fallback = null)
    {
        if (!_element.TryGetProperty(name, out var value))
        {
            return fallback ?? throw Fail(Join(Path, name), "missing");
        }

        if (value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(value.GetString()))
        {
            throw Fail(Join(Path, name), $"expected a non-empty text, got {Describe(value)}");
        }

        return value.GetString()!;
    }

    public double Number(string name, double min, double max, double? fallback = null)
    {
        if (!_element.TryGetProperty(name, out var value))
        {
            return fallback ?? throw Fail(Join(Path, name), "missing");
        }

        // A number too large for a double, such as 1e999, can parse as infinity, so finiteness is
        // tested too.
        if (value.ValueKind != JsonValueKind.Number || !value.TryGetDouble(out var number) || !double.IsFinite(number))
        {
            throw Fail(Join(Path, name), $"expected a number, got {Describe(value)}");
        }

        // Both ends are allowed. A fallback has already been returned by now, so keeping it in
        // range is up to the caller.
        if (number < min || number > max)
        {
            throw Fail(Join(Path, name), $"{number.ToString(CultureInfo.InvariantCulture)} is outside {min.ToString(CultureInfo.InvariantCulture)}..{max.ToString(CultureInfo.InvariantCulture)}");
        }

        return number;
    }

    public float Float(string name, double min, double max, float fallback) => (float)Number(name, min, max, fallback);

    public int Integer(string name, int min, int max, int? fallback = null)
    {
        // Number tests the range first, and as min and max are ints the cast at the end cannot
        // overflow. With 1..8, 4.0 passes as 4, while 4.5 is in range but fails the test for a
        // whole number.
        var number = Number(name, min, max, fallback);
        if (number != Math.Floor(number))
        {
            throw Fail(Join(Path, name), $"expected a whole number, got {number.ToString(CultureInfo.InvariantCulture)}");
        }

        return (int)number;
    }

    public bool Flag(string name, bool fallback)
    {
        if (!_element.TryGetProperty(name, out var value))
        {
            return fallback;
        }

        // Only the JSON literals count; the text "true" or the number 1 is refused.
        return value.ValueKind switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => throw Fail(Join(Path, name), $"expected true or false, got {Describe(value)}"),
        };
    }

    public T Choice<T>(string name, T fallback)
        where T : struct, Enum
    {
        if (!_element.TryGetProperty(name, out _))
        {
            return fallback;
        }

        // Text looks the field up again to refuse blank values and those that are not text.
        var text = Text(name);
        foreach (var option in Enum.GetValues<T>())
        {
            // Comparing names means a number in quotes such as "1" is refused, where Enum.Parse
            // would take it.
            if (string.Equals(option.ToString(), text, StringComparison.OrdinalIgnoreCase))
            {
                return option;
            }
        }

        throw Fail(Join(Path, name), $"\"{text}\" is not one of {string.Join(", ", Enum.GetNames<T>().Select(n => n.ToLowerInvariant()))}");
    }

    public ScoreFields Object(string name, params string[]? known) => new(File, Join(Path, name), Required(name), known);

    public ScoreFields? OptionalObject(string name, params string[] known) =>
        Has(name) ? Object(name, known) : null;

    public List<string> TextList(string name, bool required)
    {
        if (!_element.TryGetProperty(name, out var value))
        {
            // The required argument is about absence alone: an empty list is returned as it is,
            // and the caller decides whether that will do.
            return required ? throw Fail(Join(Path, name), "missing") : [];
        }

        if (value.ValueKind != JsonValueKind.Array)
        {
            throw Fail(Join(Path, name), $"expected a list of texts, got {Describe(value)}");
        }

        var list = new List<string>();
        var index = 0;
        foreach (var item in value.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(item.GetString()))
            {
                throw Fail($"{Join(Path, name)}[{index}]", $"expected a non-empty text, got {Describe(item)}");
            }

            list.Add(item.GetString()!);
            index++;
        }

        return list;
    }
}
