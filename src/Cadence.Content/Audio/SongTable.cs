using System.Globalization;
using System.Text.Json;

namespace Cadence.Content.Audio;

/// <summary>
/// The song table the game reads, "Tables/music.json" under the content sources: a list of rows,
/// each with the song's "id". The build takes its songs from it, so a song added there is built
/// and one the table lists cannot silently go missing. Only the ids matter here; the game checks
/// the rest of each row when it loads the table.
/// </summary>
public static class SongTable
{
    public const string FileName = "music.json";

    /// <summary>The table's path under the content sources, as error messages name it.</summary>
    public const string RelativePath = ContentBuilder.TablesFolder + "/" + FileName;

    // The game's own table reader takes comments and trailing commas; a table it reads must read here too.
    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>The song ids of the table under <paramref name="contentDirectory"/>, in table order.</summary>
    /// <exception cref="ContentBuildException">The table is missing, cannot be read, or is not a list of rows each with an id of its own.</exception>
    public static IReadOnlyList<int> Read(string contentDirectory)
    {
        ArgumentException.ThrowIfNullOrEmpty(contentDirectory);
        var path = Path.Combine(contentDirectory, ContentBuilder.TablesFolder, FileName);
        if (!File.Exists(path))
        {
            throw new ContentBuildException($"{RelativePath}, the song table, is missing from {contentDirectory}; the songs to build are read from it.");
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new ContentBuildException($"{RelativePath} cannot be read: {exception.Message}", exception);
        }

        return Parse(bytes);
    }

    /// <summary>The song ids of a table's text, in table order.</summary>
    /// <exception cref="ContentBuildException">The text is not a list of rows each with an id of its own.</exception>
    public static IReadOnlyList<int> Parse(ReadOnlyMemory<byte> utf8Json)
    {
        // Editors on some systems start UTF-8 files with a byte order mark, which the game skips too.
        if (utf8Json.Span.StartsWith("\uFEFF"u8))
        {
            utf8Json = utf8Json[3..];
        }

        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(utf8Json, s_options);
        }
        catch (JsonException exception)
        {
            throw new ContentBuildException($"{RelativePath} is not valid JSON: {exception.Message}", exception);
        }

        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Array)
            {
                throw new ContentBuildException($"{RelativePath}: expected a list of songs, found {Describe(root)}.");
            }

            var ids = new List<int>();
            var row = 0;
            foreach (var song in root.EnumerateArray())
            {
                ids.Add(IdOf(song, row, ids));
                row++;
            }

            if (ids.Count == 0)
            {
                throw new ContentBuildException($"{RelativePath} lists no songs.");
            }

            return ids;
        }
    }

    private static int IdOf(JsonElement song, int row, List<int> earlier)
    {
        var where = $"{RelativePath}: row [{row.ToString(CultureInfo.InvariantCulture)}]";
        if (song.ValueKind != JsonValueKind.Object)
        {
            throw new ContentBuildException($"{where}: expected a song, found {Describe(song)}.");
        }

        if (!song.TryGetProperty("id", out var value))
        {
            throw new ContentBuildException($"{where}: field \"id\" is missing.");
        }

        if (value.ValueKind != JsonValueKind.Number || !value.TryGetInt32(out var id) || id < 1)
        {
            throw new ContentBuildException($"{where}, field \"id\": expected a whole number from 1 up, found {Describe(value)}.");
        }

        if (earlier.Contains(id))
        {
            throw new ContentBuildException($"{where}, field \"id\": song {id.ToString(CultureInfo.InvariantCulture)} is listed twice.");
        }

        return id;
    }

    private static string Describe(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.Array => "a list",
        JsonValueKind.Object => "an object",
        JsonValueKind.String => $"the text \"{element.GetString()}\"",
        JsonValueKind.Number => $"the number {element.GetRawText()}",
        JsonValueKind.True or JsonValueKind.False => $"the value {element.GetRawText()}",
        _ => "null",
    };
}
