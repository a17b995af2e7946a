using System.Text.Json;
using Cadence.Content.Pictures;
using SkiaSharp;

namespace Cadence.Content.Building;

/// <summary>
/// The settings file beside each picture ("x.png.sprite.json") that tells the game how to cut it
/// into a sprite: pivot, pixels per layout unit and nine-slice border (left, bottom, right, top).
/// </summary>
internal static class SpriteSidecar
{
    public const string Suffix = ".sprite.json";

    public static byte[] Write(SKPoint pivot, float pixelsPerUnit, SpriteBorder border)
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteStartArray("pivot");
            json.WriteNumberValue(pivot.X);
            json.WriteNumberValue(pivot.Y);
            json.WriteEndArray();
            json.WriteNumber("pixelsPerUnit", pixelsPerUnit);
            json.WriteStartArray("border");
            json.WriteNumberValue(border.Left);
            json.WriteNumberValue(border.Bottom);
            json.WriteNumberValue(border.Right);
            json.WriteNumberValue(border.Top);
            json.WriteEndArray();
            json.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.ToArray();
    }

    /// <summary>Reads a sidecar back; the inverse of <see cref="Write"/>.</summary>
    public static (SKPoint Pivot, float PixelsPerUnit, SpriteBorder Border) Read(ReadOnlySpan<byte> bytes)
    {
        var reader = new Utf8JsonReader(bytes);
        using var document = JsonDocument.ParseValue(ref reader);
        var root = document.RootElement;
        var pivot = root.GetProperty("pivot");
        var border = root.GetProperty("border");
        return (
            new SKPoint(pivot[0].GetSingle(), pivot[1].GetSingle()),
            root.GetProperty("pixelsPerUnit").GetSingle(),
            new SpriteBorder(border[0].GetInt32(), border[1].GetInt32(), border[2].GetInt32(), border[3].GetInt32()));
    }
}
