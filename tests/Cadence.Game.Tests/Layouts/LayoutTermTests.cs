/*
 * Runs two theories over the layout files found on disk: texts take their words from terms, and
 * they follow a change of language. Layouts() supplies the paths, so a new layout file joins both
 * theories without being listed. Each case builds its layout through a new AuthoredContent, which
 * replaces the loader's source until Dispose puts the previous one back. RepoTerms.Languages holds
 * the terms both theories compare against.
 */
using Cadence.Engine.Localization;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Game.Tests.Layouts;

/// <summary>
/// Every word a layout shows comes from a term that every shipped language has, and follows the
/// language: a text without a term holds no letters (a number, a sign, or nothing until its screen
/// fills it in). The widget demo is a developer's page, not the player's, and is left out.
/// </summary>
public sealed class LayoutTermTests : IDisposable
{
    private const string Prefabs = "Assets/DadevArov/Prefabs/";

    private readonly AuthoredContent _content = new();

    public void Dispose() => _content.Dispose();

    public static TheoryData<string> Layouts()
    {
        var data = new TheoryData<string>();
        var root = Path.Combine(AuthoredContent.Folder, Prefabs);
        foreach (var file in Directory.EnumerateFiles(root, "*.prefab.layout.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // The loader knows a layout by its path below the content folder, with forward slashes
            // and without the last suffix: Main/LoadingPanel.prefab.layout.json ends as
            // Main/LoadingPanel.prefab. The slashes must be settled before the Demo filter below
            // looks for them.
            var path = Path.GetRelativePath(AuthoredContent.Folder, file).Replace('\\', '/')[..^".layout.json".Length];
            if (!path.Contains("/Demo/", StringComparison.Ordinal))
            {
                data.Add(path);
            }
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Every_text_of_the_layout_is_a_term_every_language_has_or_holds_no_words(string path)
    {
        var root = _content.Instantiate(path);
        var languages = RepoTerms.Languages;
        foreach (var text in root.GetComponentsInChildren<Text>(includeInactive: true))
        {
            var where = $"{path}: \"{PathOf(text.Node)}\"";
            if (text.Node.GetComponent<LocalizedText>() is { Term.Length: > 0 } localized)
            {
                foreach (var language in languages)
                {
                    Assert.True(
                        language.Terms.TryGetValue(localized.Term, out var shown) && shown.Trim().Length > 0,
                        $"{where} shows the term \"{localized.Term}\", which {language.Language} lacks");
                }
            }
            else
            {
                // A text with no LocalizedText and one whose term is empty both land here; "0"
                // passes, a single letter of any alphabet fails.
                Assert.False(text.Content.Any(char.IsLetter), $"{where} writes \"{text.Content}\" itself instead of through a term");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Layouts))]
    public void The_layout_s_texts_show_the_current_language_and_follow_a_change(string path)
    {
        var localizer = Localizer.Of(_content.Host.Runtime);
        var languages = RepoTerms.Languages;
        foreach (var language in languages)
        {
            localizer.Add(language);
        }

        localizer.SetLanguage(languages[0].Language);
        var root = _content.Instantiate(path);
        _content.Host.RunFrames(1);
        // The first language is already set, so the round starts at the second and ends at the
        // first: A, B, C is checked as B, C, A, each step a real change when there are several
        // languages.
        foreach (var language in languages.Skip(1).Append(languages[0]))
        {
            localizer.SetLanguage(language.Language);
            foreach (var localized in root.GetComponentsInChildren<LocalizedText>(includeInactive: false))
            {
                Assert.Equal(language.Terms[localized.Term], localized.Node.GetComponent<Text>()!.Content);
            }
        }
    }

    private static string PathOf(Node node) => node.Parent is { } parent ? PathOf(parent) + "/" + node.Name : node.Name;
}
