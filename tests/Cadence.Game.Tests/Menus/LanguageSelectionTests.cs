/*
 * Checks which language start-up settles on and what a later change does. Most tests build a
 * SettingsTestBed from a device culture, with an optional saved index, language table and term
 * files, and then compare three things: the index in CommonManager, the saved index and the
 * localizer's current language. The first two are positions in languageList, not table ids. They
 * can differ from the localizer when a language has no terms, and the saved index stays behind
 * when a language is applied for one run.
 */
using Cadence.Engine.UI;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Menus;

namespace Cadence.Game.Tests.Menus;

/// <summary>How start-up picks the player's language, and how a change from the settings window takes hold.</summary>
public sealed class LanguageSelectionTests
{
    /// <summary>
    /// Ids are the device code plus one, so en (10) finds row 11 and zh-CN (40) finds row 41. Rows
    /// 11 and 12 share a jsonName, which makes the second a duplicate.
    /// </summary>
    private const string EnglishChineseEnglish = """
        [
          { "id": 11, "country": "US", "jsonName": "English", "showName": "English" },
          { "id": 41, "country": "CN", "jsonName": "Chinese (Simplified)", "showName": "简体中文" },
          { "id": 12, "country": "GB", "jsonName": "English", "showName": "English (UK)" }
        ]
        """;

    // Dutch has its row (the device code 9 plus one) but no term set ships for it.
    private const string EnglishDutch = """
        [
          { "id": 11, "country": "US", "jsonName": "English", "showName": "English" },
          { "id": 10, "country": "NL", "jsonName": "Dutch", "showName": "Nederlands" }
        ]
        """;

    private static readonly Dictionary<string, string> s_englishOnly = new()
    {
        ["en.json"] = SettingsTestBed.TermSet("English", "en", ("set.title", "Settings")),
    };

    private static CommonManager Languages => SettingsTestBed.Languages;

    /// <summary>
    /// Indexing throws when the index is outside the list, so reading this also proves that the
    /// index is valid.
    /// </summary>
    private static string Chosen => Languages.languageList[Languages.languageIndex];

    [Theory]
    [InlineData("en-US", "English")]
    [InlineData("ja-JP", "Japanese")]
    [InlineData("ru", "Russian")]
    [InlineData("zh-CN", "Chinese (Simplified)")]
    [InlineData("zh-TW", "Chinese (Traditional)")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("de_AT", "German")]
    [InlineData("xx-YY", "Chinese (Simplified)")]
    [InlineData("", "Chinese (Simplified)")]
    public void A_first_start_takes_the_device_language_else_simplified_chinese_applies_it_and_saves_it(string device, string expected)
    {
        using var bed = new SettingsTestBed(device);

        Assert.Equal(expected, Chosen);
        // The pick is stored although the player chose nothing, so the next start finds a saved
        // language.
        Assert.Equal(Languages.languageIndex, SettingsTestBed.SavedLanguage);
        Assert.Equal(expected, GameText.Localizer.CurrentLanguage);
    }

    [Fact]
    public void A_saved_language_wins_over_the_device_language()
    {
        // The device asks for English, so Japanese can only come from the saved position 22.
        using var bed = new SettingsTestBed("en-US", savedLanguage: 22);

        Assert.Equal(22, Languages.languageIndex);
        Assert.Equal("Japanese", Chosen);
        Assert.Equal("Japanese", GameText.Localizer.CurrentLanguage);
        Assert.Equal(22, SettingsTestBed.SavedLanguage);
    }

    [Theory]
    [InlineData(41)]
    [InlineData(-1)]
    public void A_saved_index_the_list_no_longer_has_falls_back_to_the_device_language_instead_of_failing(int saved)
    {
        // One value lies past the end of the list and the other below its start. Both give way to
        // the device's Japanese, whose index then replaces the bad one in the save.
        using var bed = new SettingsTestBed("ja-JP", savedLanguage: saved);

        Assert.Equal("Japanese", Chosen);
        Assert.Equal(Languages.languageIndex, SettingsTestBed.SavedLanguage);
    }

    [Fact]
    public void A_language_without_a_term_set_is_listed_and_saved_but_not_applied()
    {
        // nl-NL has device code 9, which finds row 10 at position 1. That position is chosen and
        // saved, but with English terms alone the localizer cannot switch, so texts stay English.
        using var bed = new SettingsTestBed("nl-NL", EnglishDutch, s_englishOnly);

        Assert.Equal(["English", "Dutch"], Languages.languageList);
        Assert.Equal(1, Languages.languageIndex);
        Assert.Equal(1, SettingsTestBed.SavedLanguage);
        Assert.NotEqual("Dutch", GameText.Localizer.CurrentLanguage);
        Assert.Equal("Settings", GameText.Get("set.title"));
    }

    /// <summary>
    /// Three rows make two entries. fr-FR has no row and falls back to Simplified Chinese at 1;
    /// en-GB lands on the merged English entry at 0.
    /// </summary>
    [Theory]
    [InlineData("fr-FR", 1)]
    [InlineData("zh-CN", 1)]
    [InlineData("en-GB", 0)]
    public void A_language_listed_twice_is_one_entry_with_the_first_rows_name(string device, int expected)
    {
        using var bed = new SettingsTestBed(device, EnglishChineseEnglish, s_englishOnly);

        Assert.Equal(["English", "Chinese (Simplified)"], Languages.languageList);
        Assert.Equal(["English", "简体中文"], Languages.languageNameList);
        Assert.Equal(expected, Languages.languageIndex);
        Assert.Equal(expected, SettingsTestBed.SavedLanguage);
    }

    [Fact]
    public void Changing_the_language_relabels_an_open_window_at_once_and_saves_it()
    {
        using var bed = new SettingsTestBed("en-US");
        var panel = bed.OpenSettings();
        // The text component is fetched before the change and read again after it, so the open
        // window has to be relabelled in place, not rebuilt.
        var title = panel.panelTransform.Find("bg/title/label")!.GetComponent<Text>()!;
        Assert.Equal("Settings", title.Content);
        Assert.Equal("0ms", panel.delayNum!.Content);

        var russian = Languages.languageList.IndexOf("Russian");
        Languages.ChangeLanguage(russian);

        // No frame runs between the change and this check, so relabelling has to happen inside
        // ChangeLanguage.
        Assert.Equal("Настройки", title.Content);
        Assert.Equal("0мс", panel.delayNum.Content);
        Assert.Equal(russian, SettingsTestBed.SavedLanguage);
    }

    [Theory]
    [InlineData("ja", "Japanese")]
    [InlineData("Japanese", "Japanese")]
    [InlineData("日本語", "Japanese")]
    [InlineData("zh-Hant", "Chinese (Traditional)")]
    [InlineData("pt-BR", "Portuguese")]
    [InlineData("klingon", null)]
    public void A_language_asked_for_from_outside_is_found_by_table_name_shown_name_or_code(string name, string? expected)
    {
        // Uses the repository's own language table, so these names depend on the rows that ship.
        var table = RepoTables.Read<Cadence.Game.Frame.Tables.default_languageExcelData>("default_language");

        Assert.Equal(expected, LanguageChoice.Resolve(table, name));
    }

    [Fact]
    public void A_language_for_this_run_is_applied_but_the_saved_choice_is_kept()
    {
        using var bed = new SettingsTestBed("en-US");
        var english = Languages.languageIndex;

        Assert.True(LanguageChoice.ApplyForThisRun("ru"));
        // The unknown name returns false and must leave the Russian set just before untouched,
        // which the checks below confirm.
        Assert.False(LanguageChoice.ApplyForThisRun("klingon"));

        Assert.Equal("Russian", Chosen);
        Assert.Equal("Russian", GameText.Localizer.CurrentLanguage);
        Assert.Equal(english, SettingsTestBed.SavedLanguage);
    }
}
