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

        string[] files;
        try
        {
            files = JsonSerializer.Deserialize<string[]>(index.Bytes.Span) ?? [];
        }
        catch (JsonException error)
        {
            Log.Error($"Languages: the term set index \"{IndexPath}\" is not a JSON list of file names ({error.Message}); no language is loaded.");
            return [];
        }

        var sets = new List<TermSet>(files.Length);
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

    /// <summary>Joins the files of each language, in the order the index lists them.</summary>
    public static IReadOnlyList<TermSet> Join(IEnumerable<TermSet> files)
    {
        ArgumentNullException.ThrowIfNull(files);
        var joined = new List<(TermSet First, Dictionary<string, string> Terms, bool Enabled)>();
        foreach (var file in files)
        {
            var at = joined.FindIndex(j => string.Equals(j.First.Language, file.Language, StringComparison.OrdinalIgnoreCase));
            if (at < 0)
            {
                joined.Add((file, new Dictionary<string, string>(file.Terms, StringComparer.Ordinal), file.Enabled));
                continue;
            }

            var (first, terms, enabled) = joined[at];
            foreach (var (key, text) in file.Terms)
            {
                if (!terms.TryAdd(key, text))
                {
                    Log.Error($"Languages: {file.Language} gives the term \"{key}\" in two files; the first one's text is kept.");
                }
            }

            joined[at] = (first, terms, enabled && file.Enabled);
        }

        return joined.Select(j => new TermSet(j.First.Language, j.First.Code, j.Terms, j.Enabled)).ToList();
    }
}
