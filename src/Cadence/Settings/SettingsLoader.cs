using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization;
using Cadence.Game;

namespace Cadence.Settings;

/// <summary>A settings file that cannot be used, with the file named.</summary>
public sealed class SettingsException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>
/// Reads the game's settings: the file shipped beside the program, then the player's file of the
/// same name in the data directory, whose values win key by key (objects merge, anything else is
/// replaced). Unknown keys and values of the wrong kind are errors that name the file.
/// </summary>
public static class SettingsLoader
{
    public const string FileName = "settings.json";

    private static readonly JsonSerializerOptions s_options = new()
    {
        PropertyNamingPolicy = JsonNamingPolicy.CamelCase,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
        Converters = { new JsonStringEnumConverter(allowIntegerValues: false) },
        ReadCommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
        TypeInfoResolver = SettingsJsonContext.Default,
    };

    /// <summary>Loads and merges the files that exist among <paramref name="paths"/>, later ones winning.</summary>
    public static GameSettings Load(params string[] paths)
    {
        var merged = new JsonObject();
        var sources = new List<string>();
        foreach (var path in paths)
        {
            if (!File.Exists(path))
            {
                continue;
            }

            Merge(merged, ReadObject(path));
            sources.Add(path);
        }

        try
        {
            return merged.Deserialize<GameSettings>(s_options) ?? new GameSettings();
        }
        catch (JsonException exception)
        {
            throw new SettingsException($"Settings in {string.Join(" + ", sources)} are not valid: {exception.Message}", exception);
        }
    }

    /// <summary>The shipped file and the data directory's file, in the order they apply.</summary>
    public static string[] DefaultPaths(string dataDirectory) =>
        [Path.Combine(AppContext.BaseDirectory, FileName), Path.Combine(dataDirectory, FileName)];

    private static JsonObject ReadObject(string path)
    {
        try
        {
            var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
            return node as JsonObject ?? throw new SettingsException($"Settings file {path} must hold one JSON object.");
        }
        catch (JsonException exception)
        {
            throw new SettingsException($"Settings file {path} is not valid JSON: {exception.Message}", exception);
        }
        catch (IOException exception)
        {
            throw new SettingsException($"Settings file {path} cannot be read: {exception.Message}", exception);
        }
    }

    private static void Merge(JsonObject target, JsonObject source)
    {
        foreach (var (key, value) in source.ToList())
        {
            if (value is JsonObject sourceObject && target[key] is JsonObject targetObject)
            {
                Merge(targetObject, sourceObject);
                continue;
            }

            source.Remove(key);
            target[key] = value;
        }
    }
}
