/*
 * Checks the Localizer, which picks a language and looks up terms, and TermSet.Parse, which reads
 * one language from JSON. The Localizer is obtained from a headless runtime that is shut down
 * after each test, and is filled either directly with Add or through a callback given to
 * SetSources. The parsing tests need no Localizer and check the values read or the error raised.
 */
using System.Text;
using Cadence.Engine.Localization;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests.Localization;

public sealed class LocalizerTests : IDisposable
{
    private readonly HeadlessHost _host = new(new RuntimeOptions { RethrowExceptions = true });

    public void Dispose() => _host.Runtime.Shutdown();

    /// <summary>
    /// ToDictionary throws on a repeated key, so a test cannot pass duplicate terms here by
    /// accident.
    /// </summary>
    private static TermSet Set(string language, string code, bool enabled = true, params (string Key, string Text)[] terms) =>
        new(language, code, terms.ToDictionary(t => t.Key, t => t.Text), enabled);

    private Localizer WithLanguages()
    {
        var localizer = Localizer.Of(_host.Runtime);
        // English is the only set with "close", which makes it the one that answers when Chinese
        // lacks that term.
        localizer.Add(Set("English", "en", true, ("play", "Play"), ("close", "Close")));
        localizer.Add(Set("Chinese (Simplified)", "zh-Hans", true, ("play", "开始")));
        localizer.Add(Set("Klingon", "tlh", enabled: false, ("play", "Qapla'")));
        return localizer;
    }

    /// <summary>
    /// Dropping the region turns "en-GB" into "en", "zh-Hans-CN" into "zh-Hans" and "English
    /// (Canada)" into "English". "Chinese (Simplified)" is found even with ignoreRegion off,
    /// because it matches a full name including the brackets. Klingon is registered but disabled,
    /// so the answer depends on skipDisabled alone.
    /// </summary>
    [Theory]
    [InlineData("English", true, true, true)]
    [InlineData("english", true, true, true)]
    [InlineData("en", true, true, true)]
    [InlineData("en-GB", true, true, true)]
    [InlineData("en-GB", false, true, false)]
    [InlineData("English (Canada)", true, true, true)]
    [InlineData("zh-Hans-CN", true, true, true)]
    [InlineData("Chinese (Simplified)", false, true, true)]
    [InlineData("Klingon", true, true, false)]
    [InlineData("Klingon", true, false, true)]
    [InlineData("French", true, true, false)]
    public void A_language_is_found_by_name_or_code_with_or_without_its_region(string asked, bool ignoreRegion, bool skipDisabled, bool found) =>
        Assert.Equal(found, WithLanguages().HasLanguage(asked, ignoreRegion, skipDisabled));

    [Fact]
    public void Changing_language_tells_once_and_a_missing_term_falls_back()
    {
        var localizer = WithLanguages();
        var told = new List<string>();
        localizer.LanguageChanged += set => told.Add(set.Language);

        Assert.True(localizer.SetLanguage("zh-Hans"));
        // This names the language already in use, by name instead of code. It succeeds but must
        // not raise the event again.
        Assert.True(localizer.SetLanguage("Chinese (Simplified)"));
        Assert.False(localizer.SetLanguage("French"));
        // A disabled language is refused just like an unknown one, and both refusals leave the
        // current language as it was.
        Assert.False(localizer.SetLanguage("Klingon"));

        Assert.Equal(["Chinese (Simplified)"], told);
        Assert.Equal("Chinese (Simplified)", localizer.CurrentLanguage);
        Assert.Equal(("开始", "Close", null), (localizer.Term("play"), localizer.Term("close"), localizer.Term("nowhere")));
    }

    [Fact]
    public void Term_sets_are_read_on_first_need_and_a_later_set_replaces_its_language()
    {
        var localizer = Localizer.Of(_host.Runtime);
        var reads = 0;
        // Handing over the callback must not run it. The first lookup does, and later lookups
        // reuse its result, so the count ends at 1 after two calls. Both returned sets are
        // English; the later one replaces the earlier, leaving one language whose "play" is "Go".
        localizer.SetSources(() =>
        {
            reads++;
            return [Set("English", "en", true, ("play", "Play")), Set("English", "en", true, ("play", "Go"))];
        });
        Assert.Equal(0, reads);

        Assert.True(localizer.SetLanguage("en"));
        _ = localizer.HasLanguage("en");

        Assert.Equal((1, 1, "Go"), (reads, localizer.Languages.Count, localizer.Term("play")));
    }

    [Fact]
    public void A_term_file_reads_its_language_code_switch_and_terms()
    {
        var set = TermSet.Parse("""{"language":"Deutsch","code":"de","enabled":false,"terms":{"play":"Spielen","ms":"ms"}}"""u8, "de.json");

        Assert.Equal(("Deutsch", "de", false, "Spielen", 2), (set.Language, set.Code, set.Enabled, set.Terms["play"], set.Terms.Count));
    }

    [Theory]
    [InlineData("""{"code":"de","terms":{}}""", "names no \"language\"")]
    [InlineData("""{"language":"Deutsch","terms":{}}""", "gives no \"code\"")]
    [InlineData("""{"language":"Deutsch","code":"de"}""", "has no \"terms\"")]
    [InlineData("""{"language":"Deutsch","code":"de","terms":{"a":"x","a":"y"}}""", "\"a\" is given twice")]
    [InlineData("""{"language":"Deutsch","code":"de","terms":{"a":3}}""", "\"terms.a\" must be text")]
    [InlineData("""{"language":"Deutsch","code":"de","terms":{"a":"\ud800"}}""", "cannot be read")]
    [InlineData("""{"language":"Deutsch","code":"de","terms":[]}""", "must be an object")]
    [InlineData("""{"language":"Deutsch","code":"de","enabled":"yes","terms":{}}""", "true or false")]
    [InlineData("""{"language":"Deutsch","code":"de","colour":1,"terms":{}}""", "unknown field \"colour\"")]
    [InlineData("""{"language":"Deutsch",""", "cannot be read")]
    [InlineData("""[1,2]""", "not a JSON object")]
    public void A_damaged_term_file_is_one_error_naming_it(string json, string says)
    {
        // Assert.Throws accepts only this exact type, so a JSON parser exception that escapes
        // unwrapped fails the test.
        var error = Assert.Throws<InvalidDataException>(() => TermSet.Parse(Encoding.UTF8.GetBytes(json), "de.json"));

        Assert.Contains("\"de.json\"", error.Message, StringComparison.Ordinal);
        Assert.Contains(says, error.Message, StringComparison.Ordinal);
    }
}
