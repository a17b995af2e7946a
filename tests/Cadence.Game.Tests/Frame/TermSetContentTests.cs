/*
 * Checks the shipped term files against the index, the game's language table and the English
 * terms. Theory cases are built from the index and the folder together, and files are read with
 * TermSet.Parse and merged with GameTermSets.Join, the same types the game's term sets use.
 * File-level tests cover listing and naming; language-level tests compare the joined sets, so
 * terms may move between a language's files without a change here.
 */
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
using Cadence.Engine.Localization;
using Cadence.Game.Frame;
using Cadence.Game.Frame.Tables;
using Cadence.Game.Tests.Layouts;

namespace Cadence.Game.Tests.Frame;

/// <summary>
/// The term sets as shipped in the repository's content folder. A language may come in any number of
/// files ("ja.json", "ja.settings.json"…); whatever the split, each language joined must say everything
/// English says, with the same gaps for the numbers its screens fill in.
/// </summary>
public sealed partial class TermSetContentTests
{
    private const string IndexFile = "languages.json";
    private const string English = "English";

    private static readonly string s_folder = Path.Combine(AuthoredContent.Folder, GameTermSets.Folder);

    /// <summary>
    /// The union gives a case to a file known to only one side, so it fails under its own name. It
    /// also drops repeats, which is why the test counts listings in Index itself.
    /// </summary>
    public static TheoryData<string> Files => [.. Index.Union(FilesInFolder).Order(StringComparer.Ordinal)];

    public static TheoryData<string> Codes => [.. Index.Union(FilesInFolder).Select(CodeOf).Distinct(StringComparer.Ordinal).Order(StringComparer.Ordinal)];

    /// <summary>
    /// Read from disk on each use; a JSON null counts as an empty list, while a missing index
    /// throws.
    /// </summary>
    private static string[] Index => JsonSerializer.Deserialize<string[]>(File.ReadAllBytes(Path.Combine(s_folder, IndexFile))) ?? [];

    // The listed files that are there, read as the game reads them; a missing one fails its own case only.
    private static IEnumerable<string> Shipped => Index.Where(file => File.Exists(Path.Combine(s_folder, file)));

    /// <summary>
    /// The index is left out because it holds file names, not terms.
    /// </summary>
    private static IEnumerable<string> FilesInFolder => Directory.EnumerateFiles(s_folder, "*.json")
        .Select(path => Path.GetFileName(path))
        .Where(name => name != IndexFile);

    [Theory]
    [MemberData(nameof(Files))]
    public void Each_term_file_is_in_the_folder_and_listed_once_in_the_index(string file)
    {
        Assert.True(File.Exists(Path.Combine(s_folder, file)), $"the index lists {file}, which is not in the folder");
        // Zero listings means a file the index forgot, two or more a repeated entry; both fail
        // here.
        Assert.True(Index.Count(listed => listed == file) == 1, $"{file} is listed {Index.Count(listed => listed == file)} times in the index");
    }

    [Theory]
    [MemberData(nameof(Files))]
    public void Each_term_file_reads_under_the_code_its_name_starts_with_and_a_language_the_table_knows(string file)
    {
        var set = Read(file);

        Assert.Equal(CodeOf(file), set.Code);
        Assert.Contains(set.Language, TableLanguageNames());
    }

    [Theory]
    [MemberData(nameof(Codes))]
    public void Each_language_joined_has_exactly_the_english_terms_none_empty_with_the_same_placeholders(string code)
    {
        var files = Shipped.Where(file => CodeOf(file) == code).Select(Read).ToList();
        var english = Joined(English);
        // Looked for in the separate files, where a key given twice can still be traced, before
        // they are joined.
        var given = files.SelectMany(file => file.Terms.Keys).GroupBy(key => key).Where(group => group.Count() > 1).Select(group => group.Key);
        Assert.True(!given.Any(), $"{code} gives these terms in more than one file: {string.Join(", ", given)}");

        // One language per code: a file naming another language would be joined apart from its siblings.
        var set = Assert.Single(GameTermSets.Join(files));
        // Compared in both directions, and sorted so that a failure message reads the same on each
        // run.
        var missing = english.Terms.Keys.Except(set.Terms.Keys).Order(StringComparer.Ordinal).ToList();
        var extra = set.Terms.Keys.Except(english.Terms.Keys).Order(StringComparer.Ordinal).ToList();
        Assert.True(missing.Count == 0, $"{set.Language} lacks: {string.Join(", ", missing)}");
        Assert.True(extra.Count == 0, $"{set.Language} has terms English lacks: {string.Join(", ", extra)}");
        Assert.All(set.Terms, term => Assert.False(string.IsNullOrWhiteSpace(term.Value), $"{set.Language} leaves \"{term.Key}\" empty"));
        Assert.All(english.Terms, term =>
        {
            var wanted = Placeholders(term.Value);
            var text = set.Terms[term.Key];
            // Both lists are sorted, so a translation may reorder its gaps but not drop, add or
            // repeat one: "{1} of {0}" matches "{0}/{1}", while "{0} {0}" does not match "{0}".
            Assert.True(wanted.SequenceEqual(Placeholders(text)), $"{set.Language} \"{term.Key}\" = \"{text}\" should fill {string.Join(" ", wanted)}");
            if (wanted.Count > 0)
            {
                // A stray brace would make the screen show the term unfilled.
                var fills = Enumerable.Range(0, wanted.Count).Select(at => (object?)at).ToArray();
                // With two gaps the arguments are 0 and 1. A text such as "{0} {" passes the
                // placeholder comparison, yet Format throws on its open brace; catching that lets
                // the failure name the term.
                var error = Record.Exception(() => string.Format(CultureInfo.InvariantCulture, text, fills));
                Assert.True(error is null, $"{set.Language} \"{term.Key}\" = \"{text}\" cannot be filled: {error?.Message}");
            }
        });
    }

    /// <summary>
    /// Written out by hand because the other cases come from the files present: a language removed
    /// altogether would simply lose its cases there, but fails here.
    /// </summary>
    [Theory]
    [InlineData("English", "en")]
    [InlineData("Chinese (Simplified)", "zh-Hans")]
    [InlineData("Chinese (Traditional)", "zh-Hant")]
    [InlineData("Japanese", "ja")]
    [InlineData("Korean", "ko")]
    [InlineData("Spanish", "es")]
    [InlineData("Portuguese", "pt")]
    [InlineData("French", "fr")]
    [InlineData("German", "de")]
    [InlineData("Russian", "ru")]
    public void Every_required_language_ships_and_can_be_chosen_under_its_table_name(string language, string code)
    {
        var set = Joined(language);

        Assert.Equal(code, set.Code);
        // A set can be complete and still be switched off, which the term comparison would not
        // notice.
        Assert.True(set.Enabled, $"{language} is shipped switched off");
        Assert.Contains(language, TableLanguageNames());
    }

    private static TermSet Read(string file) => TermSet.Parse(File.ReadAllBytes(Path.Combine(s_folder, file)), file);

    private static TermSet Joined(string language)
    {
        var sets = GameTermSets.Join(Shipped.Select(Read));
        // No match becomes a failure naming the language; two joined sets in one language make
        // SingleOrDefault throw instead.
        return sets.SingleOrDefault(set => set.Language == language) ?? throw new Xunit.Sdk.XunitException($"No term file is in {language}.");
    }

    // Everything before the first dot: "ja.settings.json" belongs with "ja.json".
    private static string CodeOf(string file) => file.Split('.')[0];

    /// <summary>
    /// The names come from the game's own default-language table, so a set's Language must equal a
    /// jsonName there exactly.
    /// </summary>
    private static HashSet<string> TableLanguageNames() =>
        [.. RepoTables.Read<default_languageExcelData>(GameTables.DefaultLanguage).items.Select(row => row.jsonName)];

    /// <summary>
    /// Repeats are kept and order is not: "{1} {0} {0}" gives {0}, {0}, {1}.
    /// </summary>
    private static List<string> Placeholders(string text) => [.. PlaceholderPattern().Matches(text).Select(match => match.Value).Order(StringComparer.Ordinal)];

    [GeneratedRegex(@"\{\d+\}")]
    private static partial Regex PlaceholderPattern();
}
