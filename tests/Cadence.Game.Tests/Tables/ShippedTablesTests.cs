/*
 * Checks the content of the shipped tables rather than the code that reads them: ids, unlock
 * rules, opponent names and languages. The four tables are read once into static fields that the
 * tests share and only read from. An exception while reading any of them fails the whole class,
 * because it surfaces as a failed type initialization.
 */
using Cadence.Game.Frame.Tables;

namespace Cadence.Game.Tests.Tables;

/// <summary>The tables the game ships with keep the promises the screens rely on.</summary>
public sealed class ShippedTablesTests
{
    /// <summary>
    /// Upper end of the difficulty range; song levels must cover exactly 1 to 5.
    /// </summary>
    private const int StarSlots = 5;
    private const string DefaultLanguage = "Chinese (Simplified)";

    private static readonly musicExcelData s_music = RepoTables.Read<musicExcelData>(GameTables.Music);
    private static readonly characterExcelData s_characters = RepoTables.Read<characterExcelData>(GameTables.Character);
    private static readonly Random_nameExcelData s_names = RepoTables.Read<Random_nameExcelData>(GameTables.RandomName);
    private static readonly default_languageExcelData s_languages = RepoTables.Read<default_languageExcelData>(GameTables.DefaultLanguage);

    [Fact]
    public void There_are_twelve_songs_numbered_one_to_twelve_with_distinct_titles_and_the_default_song_is_free()
    {
        // Comparing the sorted ids with 1 to 12 rules out gaps, repeats and a thirteenth song in
        // one check.
        Assert.Equal(Enumerable.Range(1, 12), s_music.items.Select(row => row.id).Order());
        Assert.All(s_music.items, row => Assert.False(string.IsNullOrWhiteSpace(row.music_name)));
        Assert.Equal(s_music.items.Count, s_music.items.Select(row => row.music_name).Distinct(StringComparer.OrdinalIgnoreCase).Count());
        // The lookup also answers 0 for an unknown id, so this means something only because the id
        // check above has shown that song 2 exists.
        Assert.Equal(0, s_music.GetMusic_type(2));
    }

    [Fact]
    public void Songs_span_every_difficulty_within_the_star_slots_and_every_song_can_be_reached()
    {
        // Exact equality works both ways: each level needs at least one song, and no song may have
        // a level outside the range.
        Assert.Equal(Enumerable.Range(1, StarSlots), s_music.items.Select(row => row.music_lv).Distinct().Order());
        // Only free songs and video unlocks have a way in; any other rule would leave a song locked for good.
        Assert.Equal([0, 1], s_music.items.Select(row => row.music_type).Distinct().Order());
    }

    [Fact]
    public void There_are_at_least_four_characters_with_every_unlock_rule_and_the_default_character_is_free()
    {
        Assert.True(s_characters.Count >= 4, $"{s_characters.Count} characters");
        Assert.All(s_characters.items, row => Assert.True(row.id > 0, $"character id {row.id}"));
        Assert.Equal([0, 1, 2], s_characters.items.Select(row => row.unlock_type).Distinct().Order());
        // Reads the row instead of calling GetUnlock_type, which answers 0 for a missing id. Here
        // a missing character 1 gives null and fails.
        Assert.Equal(0, s_characters.GetcharacterExcelItem(1)?.unlock_type);
    }

    [Fact]
    public void Opponent_names_are_many_numbered_without_gaps_distinct_and_never_the_players_own_label()
    {
        var names = s_names.items.Select(row => row.randomName).ToList();

        Assert.True(names.Count >= 300, $"{names.Count} names");
        // With 300 names the ids must be exactly 1 to 300, so any number from 1 to the row count
        // finds a name.
        Assert.Equal(Enumerable.Range(1, names.Count), s_names.items.Select(row => row.id).Order());
        Assert.All(names, name => Assert.True(name.Length > 0 && name.Trim() == name, $"\"{name}\""));
        Assert.DoesNotContain(names, name => string.Equals(name, "You", StringComparison.OrdinalIgnoreCase));
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
    }

    [Fact]
    public void Every_device_language_but_unknown_has_one_row_keyed_by_its_code_plus_one()
    {
        // The shift by one follows the table's keys: a language with code 10 has its row under id
        // 11. Unknown is left out, so a row for it would fail the comparison below.
        var recognised = Enum.GetValues<SystemLanguage>().Where(language => language != SystemLanguage.Unknown).Select(language => (int)language + 1);

        Assert.Equal(recognised.Order(), s_languages.items.Select(row => row.id).Order());
        Assert.All(s_languages.items, row => Assert.False(string.IsNullOrWhiteSpace(row.jsonName) || string.IsNullOrWhiteSpace(row.showName) || string.IsNullOrWhiteSpace(row.country), $"row {row.id}"));
    }

    [Fact]
    public void Rows_that_share_a_package_language_share_its_shown_name_and_the_fallback_language_is_listed()
    {
        // The settings list keeps only the first row of a package language, so a differing name would silently vanish.
        Assert.All(s_languages.items.GroupBy(row => row.jsonName), group => Assert.Single(group.Select(row => row.showName).Distinct()));
        Assert.Contains(s_languages.items, row => row.jsonName == DefaultLanguage);
        // The first check gives each package language one shown name. Equal distinct counts then
        // mean that no two package languages share one: three languages with only two shown names
        // would fail.
        Assert.Equal(s_languages.items.Select(row => row.jsonName).Distinct().Count(), s_languages.items.Select(row => row.showName).Distinct().Count());
    }

    [Theory]
    [InlineData(SystemLanguage.English, "English")]
    [InlineData(SystemLanguage.French, "Français")]
    [InlineData(SystemLanguage.German, "Deutsch")]
    [InlineData(SystemLanguage.Russian, "Русский")]
    [InlineData(SystemLanguage.Greek, "Ελληνικά")]
    [InlineData(SystemLanguage.Japanese, "日本語")]
    [InlineData(SystemLanguage.Korean, "한국어")]
    [InlineData(SystemLanguage.Chinese, "简体中文")]
    [InlineData(SystemLanguage.ChineseSimplified, "简体中文")]
    [InlineData(SystemLanguage.ChineseTraditional, "繁體中文")]
    public void Languages_are_shown_by_their_own_names(SystemLanguage language, string showName)
    {
        // A missing row answers null and fails as well. Chinese and ChineseSimplified are looked
        // up under separate ids, yet both must show the same name.
        Assert.Equal(showName, s_languages.GetShowName((int)language + 1));
    }
}
