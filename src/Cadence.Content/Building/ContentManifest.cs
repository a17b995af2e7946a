using System.Text.Json;

namespace Cadence.Content.Building;

/// <summary>
/// "content-manifest.json" at the output root: every asset path the build wrote with its size and
/// hash, sorted by path, so that the game and tools can tell what is there without walking folders.
/// </summary>
internal static class ContentManifest
{
    public const string FileName = "content-manifest.json";
    private const int FormatVersion = 1;

    public static byte[] Write(IEnumerable<ContentAsset> assets)
    {
        var sorted = assets.OrderBy(a => a.Path, StringComparer.Ordinal).ToList();
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("version", FormatVersion);
            json.WriteStartArray("assets");
            foreach (var asset in sorted)
            {
                json.WriteStartObject();
                json.WriteString("path", asset.Path);
                json.WriteNumber("size", asset.Size);
                json.WriteString("sha256", asset.Sha256);
                json.WriteEndObject();
            }

            json.WriteEndArray();
            json.WriteEndObject();
        }

        buffer.Write("\n"u8);
        return buffer.ToArray();
    }

    /// <summary>The manifest in the output folder, or null when there is none or it cannot be read.</summary>
    public static IReadOnlyList<ContentAsset>? TryRead(string outputRoot)
    {
        try
        {
            return Read(outputRoot);
        }
        catch (ContentBuildException)
        {
            return null;
        }
    }

    /// <exception cref="ContentBuildException">There is no manifest, or it is malformed.</exception>
    public static IReadOnlyList<ContentAsset> Read(string outputRoot)
    {
        var path = Path.Combine(outputRoot, FileName);
        if (!File.Exists(path))
        {
            throw new ContentBuildException($"no {FileName} in {outputRoot}; build the content there first.");
        }

        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(path));
            var root = document.RootElement;
            if (root.GetProperty("version").GetInt32() != FormatVersion)
            {
                throw new ContentBuildException($"{path} is of another format version; rebuild the content.");
            }

            var assets = new List<ContentAsset>();
            foreach (var entry in root.GetProperty("assets").EnumerateArray())
            {
                assets.Add(new ContentAsset(
                    entry.GetProperty("path").GetString() ?? throw new FormatException("an asset without a path"),
                    entry.GetProperty("size").GetInt64(),
                    entry.GetProperty("sha256").GetString() ?? throw new FormatException("an asset without a hash")));
            }

            return assets;
        }
        catch (Exception exception) when (exception is JsonException or KeyNotFoundException or InvalidOperationException or FormatException)
        {
            throw new ContentBuildException($"{path} is malformed ({exception.Message}); rebuild the content.", exception);
        }
    }
}
