using System.Text.Json;

namespace Cadence.Content.Audio;

/// <summary>One entry of "AudioItems.json": the id the game plays the item by, its file, volume, category and whether it loops.</summary>
public sealed record AudioItemEntry(string Id, string Path, float Volume, string Category, bool Loop = false);

/// <summary>
/// Writes the audio toolkit's configuration, a JSON list in catalogue order:
/// <c>[{"id":"music1","path":"Assets/DadevArov/Audio/music1.opus","volume":0.7,"category":"Music"}, …]</c>;
/// the menu theme also has <c>"loop": true</c>.
/// </summary>
public static class AudioItemsFile
{
    public static byte[] Write(IEnumerable<AudioItemEntry> items)
    {
        ArgumentNullException.ThrowIfNull(items);
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartArray();
            foreach (var item in items)
            {
                writer.WriteStartObject();
                writer.WriteString("id", item.Id);
                writer.WriteString("path", item.Path);
                writer.WriteNumber("volume", Math.Round(item.Volume, 3));
                writer.WriteString("category", item.Category);
                if (item.Loop)
                {
                    writer.WriteBoolean("loop", true);
                }

                writer.WriteEndObject();
            }

            writer.WriteEndArray();
        }

        buffer.WriteByte((byte)'\n');
        return buffer.ToArray();
    }

    /// <summary>Reads the list back, for tests and tools.</summary>
    public static List<AudioItemEntry> Read(ReadOnlySpan<byte> utf8)
    {
        using var document = JsonDocument.Parse(utf8.ToArray());
        return [.. document.RootElement.EnumerateArray().Select(item => new AudioItemEntry(
            item.GetProperty("id").GetString()!,
            item.GetProperty("path").GetString()!,
            item.GetProperty("volume").GetSingle(),
            item.GetProperty("category").GetString()!,
            item.TryGetProperty("loop", out var loop) && loop.GetBoolean()))];
    }
}
