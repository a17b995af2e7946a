/*
 * Turns the bytes of a sprite settings file into a checked record of pivot, scale and border. Read
 * starts from Default and replaces one value per key it meets, so a key left out keeps its
 * default. Numbers unpacks a pivot or border from an array or an object, and ToPivot and ToBorder
 * make vectors of the result. Broken JSON, unknown keys and wrongly shaped values end in a
 * ContentBuildException that names the file.
 */
using System.Numerics;
using System.Text.Json;

namespace Cadence.Content.Packing;

/// <summary>
/// A picture's sprite settings file as the game reads it: <c>{"pivot": [x, y], "pixelsPerUnit": 1,
/// "border": [left, bottom, right, top]}</c>, every key optional, vectors also as objects.
/// </summary>
internal sealed record SpriteSettingsFile(Vector2 Pivot, float PixelsPerUnit, Vector4 Border)
{
    public static SpriteSettingsFile Default { get; } = new(new Vector2(0.5f, 0.5f), 1f, Vector4.Zero);

    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// The order matters as well as the names: index 0 ends up in X and 1 in Y, and for a border 2
    /// in Z and 3 in W.
    /// </summary>
    private static readonly string[] s_pivotKeys = ["x", "y"];
    private static readonly string[] s_borderKeys = ["left", "bottom", "right", "top"];

    public static SpriteSettingsFile Read(byte[] json, string file)
    {
        try
        {
            using var document = JsonDocument.Parse(json, s_options);
            var settings = Default;
            foreach (var property in document.RootElement.EnumerateObject())
            {
                // Names are matched case-sensitively, and a repeated key is applied again, so its
                // last value stands.
                settings = property.Name switch
                {
                    "pivot" => settings with { Pivot = ToPivot(Numbers(property.Value, s_pivotKeys, file)) },
                    "pixelsPerUnit" => settings with { PixelsPerUnit = property.Value.GetSingle() },
                    "border" => settings with { Border = ToBorder(Numbers(property.Value, s_borderKeys, file)) },
                    _ => throw new ContentBuildException($"\"{file}\" has the unknown key \"{property.Name}\" (a sprite settings file has pivot, pixelsPerUnit and border)."),
                };
            }

            // The negated comparison also rejects NaN, and the finite check stops a number too
            // large for a float, such as 1e99.
            if (!(settings.PixelsPerUnit > 0) || !float.IsFinite(settings.PixelsPerUnit))
            {
                throw new ContentBuildException($"\"{file}\" gives {settings.PixelsPerUnit} pixels per unit; it must be more than 0.");
            }

            return settings;
        }
        catch (Exception exception) when (exception is JsonException or InvalidOperationException or FormatException)
        {
            throw new ContentBuildException($"\"{file}\" is not a sprite settings file: {exception.Message}", exception);
        }
    }

    private static Vector2 ToPivot(float[] values) => new(values[0], values[1]);

    private static Vector4 ToBorder(float[] values) => new(values[0], values[1], values[2], values[3]);

    private static float[] Numbers(JsonElement value, string[] keys, string file)
    {
        var numbers = new float[keys.Length];
        if (value.ValueKind == JsonValueKind.Array && value.GetArrayLength() == keys.Length)
        {
            for (var i = 0; i < keys.Length; i++)
            {
                numbers[i] = value[i].GetSingle();
            }

            return numbers;
        }

        // With the count equal, finding each key proves there is no extra one. An object with "x"
        // twice has the right count but no "y", so it leaves the loop and reaches the throw.
        if (value.ValueKind == JsonValueKind.Object && value.EnumerateObject().Count() == keys.Length)
        {
            for (var i = 0; i < keys.Length; i++)
            {
                if (!value.TryGetProperty(keys[i], out var number))
                {
                    break;
                }

                numbers[i] = number.GetSingle();
                if (i == keys.Length - 1)
                {
                    return numbers;
                }
            }
        }

        throw new ContentBuildException($"\"{file}\" needs [{string.Join(", ", keys)}] (or an object with exactly those keys) there.");
    }
}
