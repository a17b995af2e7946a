/*
 * Turns the list of imported songs into JSON bytes and back, without writing to disk itself.
 * ReadFile loads the bytes and hands them to Parse, which checks the ids and builds the record,
 * while ToUtf8 writes the same property names for Parse to read again. A missing file counts as an
 * empty catalog, but a malformed one raises InvalidDataException.
 */
using System.Globalization;
using System.Text.Json;

namespace Cadence.Game.Assets;

/// <summary>
/// The catalog of imported songs ("songs.json"): the rows in import order and the next id to give.
/// The next id only ever grows, so an id is never given twice in one data folder, removals included.
/// </summary>
public sealed record ImportedSongCatalog(int NextId, IReadOnlyList<ImportedSongEntry> Songs)
{
    public static ImportedSongCatalog Empty { get; } = new(ImportedSongPaths.FirstId, []);

    /// <summary>The catalog in <paramref name="file"/>; empty when there is none.</summary>
    /// <exception cref="InvalidDataException">The file is not a catalog.</exception>
    public static ImportedSongCatalog ReadFile(string file)
    {
        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(file);
        }
        catch (Exception exception) when (exception is FileNotFoundException or DirectoryNotFoundException)
        {
            // Only a missing file or folder means no songs yet. Other read errors reach the
            // caller, since treating an unreadable catalog as empty would start the ids again at
            // FirstId.
            return Empty;
        }

        return Parse(bytes, file);
    }

    /// <exception cref="InvalidDataException">The bytes are not a catalog.</exception>
    public static ImportedSongCatalog Parse(ReadOnlySpan<byte> utf8Json, string name)
    {
        try
        {
            // JsonDocument.Parse takes no byte span, so the value is read through a reader.
            var reader = new Utf8JsonReader(utf8Json);
            using var document = JsonDocument.ParseValue(ref reader);
            var root = document.RootElement;
            var nextId = root.GetProperty("nextId").GetInt32();
            var songs = new List<ImportedSongEntry>();
            foreach (var song in root.GetProperty("songs").EnumerateArray())
            {
                songs.Add(new ImportedSongEntry(
                    song.GetProperty("id").GetInt32(),
                    song.GetProperty("title").GetString() ?? "",
                    song.GetProperty("stars").GetInt32(),
                    song.GetProperty("bpm").GetDouble(),
                    song.GetProperty("seconds").GetDouble(),
                    song.GetProperty("notes").GetInt32(),
                    song.GetProperty("forbidden").GetInt32(),
                    song.GetProperty("source").GetString() ?? "",
                    DateTimeOffset.Parse(song.GetProperty("imported").GetString() ?? "", CultureInfo.InvariantCulture)));
            }

            // Keeps ids unique and below the next one: ids 3 and 5 pass with nextId 6, but with
            // nextId 5 the next import would reuse 5. The exception thrown here is not in the
            // filter below, so its message arrives unwrapped.
            if (songs.Select(s => s.Id).Distinct().Count() != songs.Count || songs.Any(s => s.Id >= nextId))
            {
                throw new InvalidDataException($"{name}: the song ids repeat or reach past the next id {nextId}.");
            }

            return new ImportedSongCatalog(nextId, songs);
        }
        catch (Exception exception) when (exception is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Covers broken JSON, a missing property, a value of the wrong kind and an unparsable
            // number or date; a null "imported" becomes empty text and ends here too.
            throw new InvalidDataException($"{name} is not a catalog of imported songs ({exception.Message})", exception);
        }
    }

    public ImportedSongEntry? Find(int id) => Songs.FirstOrDefault(song => song.Id == id);

    public byte[] ToUtf8()
    {
        using var buffer = new MemoryStream();
        // The writer must be disposed before the buffer is copied, because that flushes its last
        // bytes.
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("nextId", NextId);
            json.WriteStartArray("songs");
            foreach (var song in Songs)
            {
                json.WriteStartObject();
                json.WriteNumber("id", song.Id);
                json.WriteString("title", song.Title);
                json.WriteNumber("stars", song.Stars);
                // Three decimals are kept, so 128.12345 is read back as 128.123.
                json.WriteNumber("bpm", Math.Round(song.Bpm, 3));
                json.WriteNumber("seconds", Math.Round(song.Seconds, 3));
                json.WriteNumber("notes", song.Notes);
                json.WriteNumber("forbidden", song.Forbidden);
                json.WriteString("source", song.Source);
                // The round-trip format keeps the offset and fractions of a second.
                json.WriteString("imported", song.ImportedAt.ToString("O", CultureInfo.InvariantCulture));
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        return buffer.ToArray();
    }
}
