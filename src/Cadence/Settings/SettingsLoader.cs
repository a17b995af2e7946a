using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Cadence.Engine.Input;
using Cadence.Game;
using Cadence.Game.Gameplay;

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

    /// <summary>
    /// The most a settings file may hold. The shipped one is a few kilobytes; anything near this is
    /// not a settings file, and reading it whole could take the process's memory.
    /// </summary>
    public const int MaxFileBytes = 1 << 20;

    private static readonly JsonDocumentOptions s_documentOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,

        // Which of two equal keys wins is nowhere written down; a file holding both is refused.
        AllowDuplicateProperties = false,
    };

    private static readonly UTF8Encoding s_strictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Loads and merges the files that exist among <paramref name="paths"/>, later ones winning.</summary>
    /// <exception cref="SettingsException">A file cannot be read or used; the message names it.</exception>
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

            var read = ReadObject(path);

            // Each file's values are checked on their own first, so a wrong value names the one
            // file that holds it; only what spans the files is left to the merged set.
            Check(path, read);
            Merge(merged, read);
            sources.Add(path);
        }

        try
        {
            return Read(merged);
        }
        catch (JsonException exception)
        {
            throw new SettingsException($"Settings in {string.Join(" + ", sources)} are not valid: {OneLine(exception.Message)}", exception);
        }
    }

    private static void Check(string path, JsonObject file)
    {
        try
        {
            _ = Read(file, acrossKeys: false);
        }
        catch (JsonException exception)
        {
            throw new SettingsException($"Settings file {path} is not valid: {OneLine(exception.Message)}", exception);
        }
    }

    // Read key by key rather than by the serializer, which would work out the settings' types by
    // reflection and compile its machinery for them at every launch, for eight keys.
    private static GameSettings Read(JsonObject merged, bool acrossKeys = true)
    {
        var settings = new GameSettings();
        foreach (var (key, value) in merged)
        {
            settings = key switch
            {
                "runMode" => settings with { RunMode = EnumValue<RunMode>(key, value) },
                "haveAd" => settings with { HaveAd = Value<bool>(key, value, JsonValueKind.True, JsonValueKind.False) },
                "hosts" => settings with { Hosts = Names(key, value) },
                // Online configuration.
                "onlineConfigUrls" => settings with { OnlineConfigUrls = Names(key, value) },
                // Earlier files held one flat set: it is the set the desktop applies.
                "identifiers" => settings with { IdentifierSets = new Dictionary<string, IReadOnlyDictionary<string, string>>(settings.IdentifierSets) { [Game.Sdk.SDKID.AppliedSet] = Names(key, value) } },
                "webResponseLimitBytes" => settings with { WebResponseLimitBytes = WholeNumber(key, value, MinWebResponseLimit, MaxWebResponseLimit) },
                "privacyUrl" => settings with { PrivacyUrl = Value<string>(key, value, JsonValueKind.String) },
                "adSimulation" => settings with { AdSimulation = AdSimulation(key, value) },
                // outside-service bootstrap, device bridge and debug panel
                "identifierSets" => settings with { IdentifierSets = NameSets(key, value) },
                "storeReviewUrl" => settings with { StoreReviewUrl = Value<string>(key, value, JsonValueKind.String) },
                "showDebugPanel" => settings with { ShowDebugPanel = Value<bool>(key, value, JsonValueKind.True, JsonValueKind.False) },
                "showDebugConsole" => settings with { ShowDebugConsole = Value<bool>(key, value, JsonValueKind.True, JsonValueKind.False) },
                "tapKeys" => settings with { TapKeys = TapKeys(key, value) },
                "pauseKey" => settings with { PauseKey = PauseKey(key, value) },
                "pauseKeys" => settings with { PauseKey = EarlierPauseKeys(key, value) },

                // Analytics
                "analyticsCollectorUrl" => settings with { AnalyticsCollectorUrl = Value<string>(key, value, JsonValueKind.String) },
                _ => throw new JsonException($"'{key}' is not a setting."),
            };
        }

        if (acrossKeys && settings.TapKeys.Contains(settings.PauseKey))
        {
            throw new JsonException($"'pauseKey' {settings.PauseKey} is also a tap key.");
        }

        return settings;
    }

    private static T Value<T>(string key, JsonNode? node, params JsonValueKind[] kinds)
    {
        if (node is JsonValue value && Array.IndexOf(kinds, value.GetValueKind()) >= 0)
        {
            return value.GetValue<T>();
        }

        throw new JsonException($"'{key}' must be {(kinds[0] == JsonValueKind.String ? "a string" : "true or false")}.");
    }

    private static Dictionary<string, string> Names(string key, JsonNode? node)
    {
        if (node is not JsonObject names)
        {
            throw new JsonException($"'{key}' must be an object of strings.");
        }

        var read = new Dictionary<string, string>(names.Count);
        foreach (var (name, value) in names)
        {
            read[name] = Value<string>($"{key}.{name}", value, JsonValueKind.String);
        }

        return read;
    }

    private static Dictionary<string, IReadOnlyDictionary<string, string>> NameSets(string key, JsonNode? node)
    {
        if (node is not JsonObject sets)
        {
            throw new JsonException($"'{key}' must be an object of objects of strings.");
        }

        var read = new Dictionary<string, IReadOnlyDictionary<string, string>>(sets.Count);
        foreach (var (name, value) in sets)
        {
            read[name] = Names($"{key}.{name}", value);
        }

        return read;
    }

    // Ads: the house-ad network's knobs, each checked for its range so that a typo cannot leave
    // ads silently off.
    private static AdSimulationSettings AdSimulation(string key, JsonNode? node)
    {
        if (node is not JsonObject knobs)
        {
            throw new JsonException($"'{key}' must be an object.");
        }

        var read = new AdSimulationSettings();
        foreach (var (name, value) in knobs)
        {
            var path = $"{key}.{name}";
            read = name switch
            {
                "fillRate" => read with { FillRate = Number(path, value, 0, 1) },
                "loadSeconds" => read with { LoadSeconds = Number(path, value, 0, 3600) },
                "retrySeconds" => read with { RetrySeconds = Number(path, value, 0, 3600) },
                "ecpm" => read with { Ecpm = value is JsonValue { } ecpm && ecpm.GetValueKind() == JsonValueKind.Number ? ecpm.ToJsonString() : Value<string>(path, value, JsonValueKind.String) },
                "showFailureRate" => read with { ShowFailureRate = Number(path, value, 0, 1) },
                "videoSeconds" => read with { VideoSeconds = Number(path, value, 1, 600) },
                "bidding" => read with { Bidding = Value<bool>(path, value, JsonValueKind.True, JsonValueKind.False) },
                "platformName" => read with { PlatformName = Value<string>(path, value, JsonValueKind.String) },
                "seed" => read with { Seed = (int)Number(path, value, int.MinValue, int.MaxValue) },
                _ => throw new JsonException($"'{path}' is not a setting."),
            };
        }

        return read;
    }

    // A limit below a kilobyte would refuse every configuration; one above a gigabyte is no limit.
    private const long MinWebResponseLimit = 1 << 10;
    private const long MaxWebResponseLimit = 1 << 30;

    private static long WholeNumber(string key, JsonNode? node, long min, long max) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.TryGetValue<long>(out var number) && number >= min && number <= max
            ? number
            : throw new JsonException(string.Create(CultureInfo.InvariantCulture, $"'{key}' must be a whole number from {min} to {max}."));

    private static double Number(string key, JsonNode? node, double min, double max) =>
        node is JsonValue value && value.GetValueKind() == JsonValueKind.Number && value.GetValue<double>() is var number && number >= min && number <= max
            ? number
            : throw new JsonException($"'{key}' must be a number from {min} to {max}.");

    // The defaults of the player's tap slots: as many keys as there are slots at most, each once,
    // and none that the game or the window keeps for itself.
    private static List<Key> TapKeys(string key, JsonNode? node)
    {
        if (node is not JsonArray { Count: >= 1 and <= KeyBindings.TapSlots } array)
        {
            throw new JsonException($"'{key}' must be a list of one to {KeyBindings.TapSlots} key names.");
        }

        var keys = new List<Key>(array.Count);
        foreach (var item in array)
        {
            var read = BindableKey(key, item);
            if (keys.Contains(read))
            {
                throw new JsonException($"'{key}' names {read} twice.");
            }

            keys.Add(read);
        }

        return keys;
    }

    // Esc is the usual pause key; it is reserved only from the tap slots and the player's choices.
    private static Key PauseKey(string key, JsonNode? node)
    {
        var read = EnumValue<Key>(key, node);
        return read == Key.Escape ? read : BindableKey(key, node);
    }

    // Earlier builds took a list of pause keys; the page has one slot, so a file written for them
    // still starts the game with the list's first key.
    private static Key EarlierPauseKeys(string key, JsonNode? node) =>
        node is JsonArray { Count: >= 1 } array
            ? PauseKey(key, array[0])
            : throw new JsonException($"'{key}' must be a list of key names; 'pauseKey' takes the one key.");

    private static Key BindableKey(string key, JsonNode? node)
    {
        var read = EnumValue<Key>(key, node);
        if (KeyBindings.ReservedKeys.Contains(read))
        {
            throw new JsonException($"'{key}' cannot use {read}: it is kept for going back and for the window.");
        }

        return read;
    }

    // By name only, in any case: a number would tie the file to the order of the enum's members.
    private static T EnumValue<T>(string key, JsonNode? node)
        where T : struct, Enum
    {
        var name = Value<string>(key, node, JsonValueKind.String).Trim();
        if (name.Length > 0 && !char.IsAsciiDigit(name[0]) && name[0] is not ('-' or '+')
            && Enum.TryParse<T>(name, ignoreCase: true, out var parsed) && Enum.IsDefined(parsed))
        {
            return parsed;
        }

        throw new JsonException($"'{key}' has no value \"{name}\"; it takes {string.Join(", ", Enum.GetNames<T>())}.");
    }

    /// <summary>The shipped file and the data directory's file, in the order they apply.</summary>
    public static string[] DefaultPaths(string dataDirectory) =>
        [Path.Combine(AppContext.BaseDirectory, FileName), Path.Combine(dataDirectory, FileName)];

    private static JsonObject ReadObject(string path)
    {
        var text = ReadText(path);
        try
        {
            var node = JsonNode.Parse(text, documentOptions: s_documentOptions);
            if (node is not JsonObject settings)
            {
                throw new SettingsException($"Settings file {path} must hold one JSON object.");
            }

            // The tree decodes names and strings only when they are first read; reading them all
            // here keeps a broken escape in the file's own error instead of in whoever reads it later.
            DecodeAll(settings);
            return settings;
        }
        catch (JsonException exception)
        {
            throw new SettingsException($"Settings file {path} is not valid JSON: {OneLine(exception.Message)}", exception);
        }
        catch (InvalidOperationException exception)
        {
            // What the reader says of a \u escape of half a surrogate pair, with no other half.
            throw new SettingsException($"Settings file {path} holds a \\u escape of a lone surrogate: {OneLine(exception.Message)}", exception);
        }
    }

    private static string ReadText(string path)
    {
        try
        {
            var bytes = ReadBounded(path);
            using var reader = new StreamReader(new MemoryStream(bytes), s_strictUtf8, detectEncodingFromByteOrderMarks: true);
            return reader.ReadToEnd();
        }
        catch (DecoderFallbackException exception)
        {
            throw new SettingsException($"Settings file {path} is not UTF-8 text: {OneLine(exception.Message)}", exception);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new SettingsException($"Settings file {path} cannot be read: {OneLine(exception.Message)}", exception);
        }
    }

    // By the announced length when there is one, and by what arrives in any case, so that neither
    // a huge file nor an endless one (a device, a pipe) is read further than the bound.
    private static byte[] ReadBounded(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, bufferSize: 1);
        if (stream.CanSeek && stream.Length > MaxFileBytes)
        {
            throw new SettingsException(TooLarge(path));
        }

        using var bytes = new MemoryStream(stream.CanSeek ? (int)stream.Length : 0);
        var chunk = new byte[16 * 1024];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (bytes.Length + read > MaxFileBytes)
            {
                throw new SettingsException(TooLarge(path));
            }

            bytes.Write(chunk, 0, read);
        }

        return bytes.ToArray();
    }

    private static string TooLarge(string path) =>
        string.Create(CultureInfo.InvariantCulture, $"Settings file {path} is larger than {MaxFileBytes} bytes; it is not a settings file.");

    private static void DecodeAll(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject members:
                foreach (var (_, value) in members)
                {
                    DecodeAll(value);
                }

                break;
            case JsonArray items:
                foreach (var item in items)
                {
                    DecodeAll(item);
                }

                break;
            case JsonValue value when value.GetValueKind() == JsonValueKind.String:
                _ = value.GetValue<string>();
                break;
        }
    }

    // Messages quote names and values from the file, which may hold any character once unescaped;
    // the error must stay one line of a terminal.
    private static string OneLine(string text) =>
        string.Concat(text.ReplaceLineEndings(" ").Select(c => char.IsControl(c) ? ' ' : c)).Trim();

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
