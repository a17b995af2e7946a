/*
 * Feeds GameTermSets.Load an in-memory localization folder through Loader.Source, then checks the
 * joined languages and the logged complaints. A test puts the index languages.json and the files
 * it names into FileSource before calling Load. The last test skips loading and fills the
 * localizer by hand to check the GameText lookups. Loader.Source is static, so the constructor
 * replaces it and Dispose puts the earlier source back.
 */
using System.Text;
using System.Text.Json;
using Cadence.Engine.Bundles;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Localization;
using Cadence.Engine.Scenes;
using Cadence.Game.Assets;
using Cadence.Game.Frame;
using ResourceFramework;

namespace Cadence.Game.Tests.Frame;

/// <summary>How the game reads its term sets through the loader, and how screens ask for words.</summary>
public sealed class GameTermSetsTests : IDisposable
{
    private readonly GameTestHost _game = new();
    private readonly FileSource _files = new();
    /// <summary>
    /// Field initialisers run in order before the constructor body, so this holds the source in
    /// place once the game host is built and before _files replaces it.
    /// </summary>
    private readonly ILoaderSource? _saved = Loader.Source;

    public GameTermSetsTests() => Loader.Source = _files;

    public void Dispose()
    {
        Loader.Source = _saved;
        _game.Dispose();
    }

    [Fact]
    public void The_files_of_one_language_are_joined_and_a_term_given_twice_keeps_the_first()
    {
        _files.Put("languages.json", """["en.json", "ja.json", "en.extra.json"]""");
        _files.Put("en.json", Set("English", "en", ("a", "A"), ("b", "B")));
        _files.Put("ja.json", Set("Japanese", "ja", ("a", "エー")));
        _files.Put("en.extra.json", Set("English", "en", ("b", "second B"), ("c", "C")));

        var sets = GameTermSets.Load().ToList();

        // Languages keep the order in which the index first names them, even though English gets
        // its second file after Japanese.
        Assert.Equal(["English", "Japanese"], sets.Select(s => s.Language));
        Assert.Equal(new Dictionary<string, string> { ["a"] = "A", ["b"] = "B", ["c"] = "C" }, sets[0].Terms);
        Assert.Contains(_game.Logs.Messages(LogType.Error), m => m.Contains("\"b\" in two files", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("""["../settings.json"]""", "not a file of the localization folder")]
    [InlineData("""["sub/en.json"]""", "not a file of the localization folder")]
    [InlineData("""{"en": "en.json"}""", "not a JSON list of file names")]
    [InlineData("""["missing.json"]""", "missing.json")]
    [InlineData("""["broken.json"]""", "broken.json")]
    public void A_bad_index_entry_or_file_is_logged_and_the_good_languages_still_load(string index, string expected)
    {
        // Adds a good file to the end of the list: ["missing.json"] becomes ["missing.json",
        // "en.json"]. The object case contains no "]" and stays as it is, so it alone ends with no
        // languages.
        _files.Put("languages.json", index.Replace("]", ", \"en.json\"]", StringComparison.Ordinal));
        _files.Put("en.json", Set("English", "en", ("a", "A")));
        // The term's value is a number where text is expected, which spoils this file but not the
        // ones beside it.
        _files.Put("broken.json", """{"language": "German", "code": "de", "terms": {"a": 1}}""");

        var sets = GameTermSets.Load().ToList();

        Assert.Contains(_game.Logs.Messages(LogType.Error), m => m.Contains(expected, StringComparison.Ordinal));
        Assert.Equal(index.StartsWith('{') ? [] : ["English"], sets.Select(s => s.Language));
    }

    [Fact]
    public void An_index_naming_a_file_with_a_lone_surrogate_escape_is_a_damaged_index_not_a_crash()
    {
        // In a raw string literal the escape stays as typed and reaches the JSON reader, where
        // half a surrogate pair cannot become valid text. The whole index is then refused,
        // including its good first entry.
        _files.Put("languages.json", """["en.json", "\ud800.json"]""");
        _files.Put("en.json", Set("English", "en", ("a", "A")));

        Assert.Empty(GameTermSets.Load());
        Assert.Contains(_game.Logs.Messages(LogType.Error), m => m.Contains("not a JSON list of file names", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_an_index_the_game_has_no_languages_and_says_so()
    {
        Assert.Empty(GameTermSets.Load());
        Assert.Contains(_game.Logs.Messages(LogType.Warning), m => m.Contains(GameTermSets.IndexPath, StringComparison.Ordinal));
    }

    [Fact]
    public void Screens_get_the_current_language_s_words_with_English_standing_in_and_the_key_when_none_has_it()
    {
        var localizer = GameText.Localizer;
        localizer.Add(new TermSet("English", "en", new Dictionary<string, string> { ["hi"] = "Hello", ["beat"] = "Beat {0} of {1}", ["only"] = "English only" }));
        // "bad" asks for argument 7 but is formatted with only one argument, so Format logs an
        // error and returns the text unformatted.
        localizer.Add(new TermSet("German", "de", new Dictionary<string, string> { ["hi"] = "Hallo", ["beat"] = "Schlag {0} von {1}", ["bad"] = "kaputt {7}" }));
        localizer.FallbackLanguage = "English";
        localizer.SetLanguage("German");

        Assert.Equal("Hallo", GameText.Get("hi"));
        Assert.Equal("Schlag 3 von 24", GameText.Format("beat", 3, 24));
        Assert.Equal("English only", GameText.Get("only"));
        Assert.Equal("kaputt {7}", GameText.Format("bad", 1));
        Assert.Equal("no.such.term", GameText.Get("no.such.term"));
        // Asked a second time so that the Single check below proves a missing term is warned about
        // once, not on each lookup.
        Assert.Equal("no.such.term", GameText.Get("no.such.term"));
        Assert.Single(_game.Logs.Messages(LogType.Warning), m => m.Contains("no.such.term", StringComparison.Ordinal));
        Assert.Single(_game.Logs.Messages(LogType.Error), m => m.Contains("\"bad\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// Builds a language file in the shape Load reads. ToDictionary throws on a repeated key, so a
    /// duplicate term has to be spread over two files.
    /// </summary>
    private static string Set(string language, string code, params (string Key, string Text)[] terms) => JsonSerializer.Serialize(new
    {
        language,
        code,
        enabled = true,
        terms = terms.ToDictionary(t => t.Key, t => t.Text),
    });

    // The localization folder as text assets in memory.
    private sealed class FileSource : ILoaderSource
    {
        private readonly Dictionary<string, TextAsset> _assets = [];

        /// <summary>
        /// Stores the text under the folder path that Load asks for; putting the same name again
        /// replaces the earlier text.
        /// </summary>
        public void Put(string file, string text) =>
            _assets[GameTermSets.Folder + file] = new TextAsset(file, Encoding.UTF8.GetBytes(text));

        public ILayout? LoadLayout(string path) => null;

        /// <summary>
        /// An unknown path gives null, which is how the tests stage a missing index or language
        /// file. The requested type is not looked at, since only text assets are stored.
        /// </summary>
        public object? LoadAsset(string path, Type type) => _assets.GetValueOrDefault(path);
    }
}
