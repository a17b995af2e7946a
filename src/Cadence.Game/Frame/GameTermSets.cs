using System.Text.Json;
using Cadence.Engine.Bundles;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Localization;
using Cadence.Game.Assets;

namespace Cadence.Game.Frame;

/// <summary>
/// Where the game's translations live: term sets in the localization folder of the assets, listed by
/// the folder's index so the game asks only for the sets it ships. A language may come in several
/// files (one per screen family, say "ja.json" and "ja.settings.json"); they are joined into one set.
/// </summary>
public static class GameTermSets
{
    public const string Folder = "Assets/DadevArov/Localization/";

    /// <summary>The index: a JSON array of the term sets' file names in this folder.</summary>
    public const string IndexPath = Folder + "languages.json";

    /// <summary>
    /// One term set per language from every file the index lists that loads; a missing or damaged
    /// file is logged and left out, and a term two files of one language both give keeps the first.
    /// </summary>
    public static IEnumerable<TermSet> Load()
    {
        var index = Loader.LoadAsset<TextAsset>(IndexPath);
        if (index is null)
        {
            Log.Warning($"Languages: there is no term set index \"{IndexPath}\"; every text stays as its screen was drawn.");
            return [];
        }

        List<string> files;
        try
        {
            files = ReadIndex(index.Bytes.Span);
        }
        catch (JsonException error)
        {
            Log.Error($"Languages: the term set index \"{IndexPath}\" is not a JSON list of file names ({error.Message}); no language is loaded.");
            return [];
        }

        var sets = new List<TermSet>(files.Count);
        foreach (var file in files)
        {
            if (string.IsNullOrWhiteSpace(file) || file.Contains('/') || file.Contains('\\') || file.Contains(".."))
            {
                Log.Error($"Languages: the term set index names \"{file}\", which is not a file of the localization folder; it is left out.");
                continue;
            }

            var path = Folder + file;
            if (Loader.LoadAsset<TextAsset>(path) is not { } asset)
            {
                continue;
            }

            try
            {
                sets.Add(TermSet.Parse(asset.Bytes.Span, path));
            }
            catch (InvalidDataException error)
            {
                Log.Error($"Languages: {error.Message}; that language is left out.");
            }
        }

        return Join(sets);
    }

    // A plain reader rather than the serializer: this runs at every start, before the first screen,
    // and the serializer's first use costs more than all the term sets together.
    // A name holding a lone surrogate escape has no .NET text: the index is as damaged as bad JSON.
    private static string FileName(ref Utf8JsonReader reader)
    {
        try
        {
            return reader.GetString()!;
        }
        catch (InvalidOperationException error)
        {
            throw new JsonException($"a file name is not valid text ({error.Message})", error);
        }
    }

    private static List<string> ReadIndex(ReadOnlySpan<byte> json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip });
        if (!reader.Read() || reader.TokenType != JsonTokenType.StartArray)
        {
            throw new JsonException("it does not start with [");
        }

        var files = new List<string>();
        while (reader.Read() && reader.TokenType != JsonTokenType.EndArray)
        {
            files.Add(reader.TokenType == JsonTokenType.String ? FileName(ref reader) : throw new JsonException($"{reader.TokenType} where a file name belongs"));
        }

        return reader.TokenType == JsonTokenType.EndArray ? files : throw new JsonException("it ends before its ]");
    }

    /// <summary>Joins the files of each language, in the order the index lists them.</summary>
    public static IReadOnlyList<TermSet> Join(IEnumerable<TermSet> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var languages = new List<Language>();
        foreach (var file in files)
        {
            var language = languages.Find(l => string.Equals(l.First.Language, file.Language, StringComparison.OrdinalIgnoreCase));
            if (language is null)
            {
                languages.Add(new Language(file));
                continue;
            }

            foreach (var (key, text) in file.Terms)
            {
                if (!language.Terms.TryAdd(key, text))
                {
                    Log.Error($"Languages: {file.Language} gives the term \"{key}\" in two files; the first one's text is kept.");
                }
            }

            language.Enabled &= file.Enabled;
        }

        var sets = new List<TermSet>(languages.Count);
        foreach (var language in languages)
        {
            sets.Add(new TermSet(language.First.Language, language.First.Code, language.Terms, language.Enabled));
        }

        return sets;
    }

    // One language's files joined so far.
    private sealed class Language(TermSet first)
    {
        public TermSet First { get; } = first;

        public Dictionary<string, string> Terms { get; } = new(first.Terms, StringComparer.Ordinal);

        public bool Enabled { get; set; } = first.Enabled;
    }
}
