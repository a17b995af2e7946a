using System.Text.Json;
using Cadence.Engine.Audio;

namespace Cadence.Game.Audio;

/// <summary>One audio item of the game's audio configuration.</summary>
public sealed record AudioItemEntry(string Id, string Path, float Volume, string Category, bool Loop);

/// <summary>
/// The audio configuration shipped with the game: which clip each audio id plays, at what volume,
/// in which category, and whether it loops. A JSON array of
/// <c>{"id", "path", "volume", "category", "loop"}</c> objects ("volume" defaults to 1, "loop" to false).
/// </summary>
public static class AudioItemsConfig
{
    /// <summary>Where the configuration is in the game's content.</summary>
    public const string AssetPath = "Assets/DadevArov/Audio/AudioItems.json";

    /// <summary>Reads the configuration; bad data is an <see cref="InvalidDataException"/> naming the entry and field.</summary>
    public static IReadOnlyList<AudioItemEntry> Parse(ReadOnlySpan<byte> utf8Json, string name)
    {
        JsonDocument document;
        try
        {
            var reader = new Utf8JsonReader(utf8Json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            document = JsonDocument.ParseValue(ref reader);
        }
        catch (JsonException error)
        {
            throw new InvalidDataException($"{name}: not valid JSON ({error.Message})", error);
        }

        using (document)
        {
            if (document.RootElement.ValueKind != JsonValueKind.Array)
            {
                throw new InvalidDataException($"{name}: expected an array of audio items.");
            }

            var entries = new List<AudioItemEntry>();
            var ids = new HashSet<string>(StringComparer.Ordinal);
            var index = 0;
            foreach (var element in document.RootElement.EnumerateArray())
            {
                var where = $"{name}, item {index}";
                if (element.ValueKind != JsonValueKind.Object)
                {
                    throw new InvalidDataException($"{where}: expected an object.");
                }

                var id = RequiredString(element, "id", where);
                where = $"{name}, item '{id}'";
                var path = RequiredString(element, "path", where);
                var category = RequiredString(element, "category", where);
                if (category is not (AudioCategories.Music or AudioCategories.Sound))
                {
                    throw new InvalidDataException($"{where}: \"category\" is '{category}'; use '{AudioCategories.Music}' or '{AudioCategories.Sound}'.");
                }

                var volume = 1f;
                if (element.TryGetProperty("volume", out var v))
                {
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out volume) || !float.IsFinite(volume) || volume < 0f || volume > 1f)
                    {
                        throw new InvalidDataException($"{where}: \"volume\" must be a number from 0 to 1.");
                    }
                }

                var loop = false;
                if (element.TryGetProperty("loop", out var l))
                {
                    loop = l.ValueKind switch
                    {
                        JsonValueKind.True => true,
                        JsonValueKind.False => false,
                        _ => throw new InvalidDataException($"{where}: \"loop\" must be true or false."),
                    };
                }

                if (!ids.Add(id))
                {
                    throw new InvalidDataException($"{where}: the id is listed twice.");
                }

                entries.Add(new AudioItemEntry(id, path, volume, category, loop));
                index++;
            }

            return entries;
        }
    }

    // A string holding a lone surrogate escape has no .NET text; the reader says so as bad data.
    private static string? TextOf(JsonElement value, string field, string where)
    {
        try
        {
            return value.GetString();
        }
        catch (InvalidOperationException error)
        {
            throw new InvalidDataException($"{where}: \"{field}\" is not valid text ({error.Message})", error);
        }
    }

    private static string RequiredString(JsonElement element, string field, string where) =>
        element.TryGetProperty(field, out var value) && value.ValueKind == JsonValueKind.String && TextOf(value, field, where) is { Length: > 0 } text
            ? text
            : throw new InvalidDataException($"{where}: \"{field}\" must be a non-empty string.");
}
