/*
 * Turns a picture's sidecar JSON into an immutable settings record. Parse opens the document and
 * hands it to Read, which starts from Default and replaces one value per recognised key, so absent
 * keys keep their defaults. Malformed JSON, undecodable text, unknown keys and unusable values
 * surface as InvalidDataException.
 */
using System.Numerics;
using System.Text.Json;

namespace Cadence.Engine.Layouts;

/// <summary>
/// What a picture's sidecar file ("bg.png.sprite.json") says about it as a sprite:
/// <c>{"pivot": [0.5, 0.5], "pixelsPerUnit": 1, "border": [left, bottom, right, top]}</c>, every key optional.
/// </summary>
public sealed record SpriteSettings(Vector2 Pivot, float PixelsPerUnit, Vector4 Border)
{
    public static SpriteSettings Default { get; } = new(new Vector2(0.5f, 0.5f), 1f, Vector4.Zero);

    /// <summary>
    /// Comments and trailing commas are tolerated, but a repeated key is refused during parsing;
    /// otherwise the loop in Read would silently let the last one win.
    /// </summary>
    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        AllowDuplicateProperties = false,
    };

    private static readonly string[] s_pivotKeys = ["x", "y"];
    private static readonly string[] s_borderKeys = ["left", "bottom", "right", "top"];

    /// <summary>Reads a sidecar file's text; problems are an <see cref="InvalidDataException"/> naming <paramref name="source"/>.</summary>
    public static SpriteSettings Parse(string json, string source)
    {
        try
        {
            // The returned record holds only plain numbers, so the document can be disposed as
            // soon as Read is done.
            using var document = JsonDocument.Parse(json, s_options);
            return Read(document, source);
        }
        catch (JsonException exception)
        {
            throw new InvalidDataException($"Sprite settings {source} are not valid JSON: {exception.Message}", exception);
        }
        catch (InvalidOperationException exception) when (JsonValues.IsUnreadableText(exception))
        {
            // Well-formed JSON can still hold text that cannot be decoded; the filter lets an
            // InvalidOperationException with another cause pass through unconverted.
            throw new InvalidDataException($"Sprite settings {source} hold a key or a string that is not valid text: {exception.Message}", exception);
        }
    }

    private static SpriteSettings Read(JsonDocument document, string source)
    {
        var root = document.RootElement;
        if (root.ValueKind != JsonValueKind.Object)
        {
            throw new InvalidDataException($"Sprite settings {source}: expected an object, got {JsonValues.Describe(root)}.");
        }

        var settings = Default;
        // One buffer serves both array keys: pivot uses the first two slots, border all four.
        Span<float> values = stackalloc float[4];
        foreach (var property in root.EnumerateObject())
        {
            switch (property.Name)
            {
                case "pivot" when JsonValues.TryReadFloats(property.Value, values[..2], s_pivotKeys):
                    settings = settings with { Pivot = new Vector2(values[0], values[1]) };
                    break;
                // The comparison with 0 rejects zero, negatives and NaN; IsFinite is still needed
                // to reject positive infinity.
                case "pixelsPerUnit" when JsonValues.TryReadFloat(property.Value, out var ppu) && ppu > 0 && float.IsFinite(ppu):
                    settings = settings with { PixelsPerUnit = ppu };
                    break;
                case "border" when JsonValues.TryReadFloats(property.Value, values, s_borderKeys):
                    settings = settings with { Border = new Vector4(values[0], values[1], values[2], values[3]) };
                    break;
                // Reached when a known key failed its guard above, so a pixelsPerUnit of 0 is
                // reported as a bad value and not as an unknown key.
                case "pivot" or "pixelsPerUnit" or "border":
                    throw new InvalidDataException($"Sprite settings {source}: '{property.Name}' cannot be {JsonValues.Describe(property.Value)} "
                        + "(pivot is [x, y], pixelsPerUnit a number above 0, border [left, bottom, right, top]).");
                default:
                    throw new InvalidDataException($"Sprite settings {source}: unknown key '{property.Name}' (expected pivot, pixelsPerUnit and border).");
            }
        }

        return settings;
    }
}
