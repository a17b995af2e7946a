using System.Text.Json;
using Cadence.Engine.Localization;
using Cadence.Engine.Scenes;
using Cadence.Game.Frame;

namespace Cadence.Testing;

/// <summary>The term sets as authored in the repository, each language's files joined as the game joins them.</summary>
public static class RepoTerms
{
    private static readonly Lazy<IReadOnlyList<TermSet>> s_languages = new(Read);

    /// <summary>The localization folder of the repository's content.</summary>
    public static string Folder => Path.Combine(Path.GetDirectoryName(RepoTables.Folder)!, GameTermSets.Folder);

    /// <summary>Every shipped language, in the index's order (English first).</summary>
    public static IReadOnlyList<TermSet> Languages => s_languages.Value;

    /// <summary>Gives <paramref name="runtime"/> the shipped languages and makes <paramref name="language"/> current.</summary>
    public static void Speak(Runtime runtime, string language = "English")
    {
        var localizer = Localizer.Of(runtime);
        foreach (var set in Languages)
        {
            localizer.Add(set);
        }

        localizer.FallbackLanguage = "English";
        if (!localizer.SetLanguage(language))
        {
            throw new ArgumentException($"No shipped language answers to \"{language}\".", nameof(language));
        }
    }

    private static IReadOnlyList<TermSet> Read()
    {
        var files = JsonSerializer.Deserialize<string[]>(File.ReadAllBytes(Path.Combine(Folder, "languages.json")))!;
        return GameTermSets.Join(files.Select(f => TermSet.Parse(File.ReadAllBytes(Path.Combine(Folder, f)), f)));
    }
}
