/*
 * Parses a layout or controller's JSON and walks the whole tree depth first, so the packer can
 * record what each asset depends on. Find owns the document and the two collections that the
 * recursive Walk fills: a set for duplicates and a list for order.
 */
using System.Text.Json;

namespace Cadence.Content.Packing;

/// <summary>
/// The assets a layout or controller file names: every string value in it that is the asset path
/// of another asset of the build, in the order they first appear, each once.
/// </summary>
internal static class AssetReferences
{
    private static readonly JsonDocumentOptions s_options = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>
    /// A file that is not valid JSON stops the build with an error naming it; one that names no
    /// other asset gives an empty list.
    /// </summary>
    public static List<string> Find(byte[] json, string file, string self, IReadOnlySet<string> assetPaths)
    {
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, s_options);
        }
        catch (JsonException exception)
        {
            throw new ContentBuildException($"\"{file}\" is not valid JSON, so the assets it names cannot be found: {exception.Message}", exception);
        }

        using (document)
        {
            var found = new List<string>();
            // Starting with the file's own path keeps an asset from being listed as its own
            // dependency.
            var seen = new HashSet<string>(StringComparer.Ordinal) { self };
            Walk(document.RootElement, assetPaths, seen, found);
            return found;
        }
    }

    private static void Walk(JsonElement element, IReadOnlySet<string> assetPaths, HashSet<string> seen, List<string> found)
    {
        switch (element.ValueKind)
        {
            case JsonValueKind.Object:
                foreach (var property in element.EnumerateObject())
                {
                    // Only values are searched, so a path used as a property name is not found.
                    Walk(property.Value, assetPaths, seen, found);
                }

                break;
            case JsonValueKind.Array:
                foreach (var item in element.EnumerateArray())
                {
                    Walk(item, assetPaths, seen, found);
                }

                break;
            case JsonValueKind.String:
                var text = element.GetString()!;
                // The whole string must match: "Assets/a.png" counts if built, "see Assets/a.png"
                // does not. Add comes last because it both tests and records, returning false on a
                // repeat.
                if (text.StartsWith("Assets/", StringComparison.Ordinal) && assetPaths.Contains(text) && seen.Add(text))
                {
                    found.Add(text);
                }

                break;
        }
    }
}
