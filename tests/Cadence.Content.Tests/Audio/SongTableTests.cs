/*
 * Checks how the song table decides which songs are built. Some tests hand JSON bytes straight to
 * the parser; others write a table and tiny scores into a temporary content folder and run the
 * source search or the whole build on it. Failures must surface as a content build error that
 * names the table.
 */
using System.Text;
using Cadence.Content.Audio;

namespace Cadence.Content.Tests.Audio;

/// <summary>The song list the build takes from the song table: what it reads, and how a bad table stops the build.</summary>
public sealed class SongTableTests : IDisposable
{
    /// <summary>
    /// About as small as a score gets: one bar with a single kick, since a pattern repeated every
    /// 16 steps fits once.
    /// </summary>
    private const string TinySong = """
        {
          "title": "Tiny", "bpm": 120, "level": 1, "tail": 1, "tap": ["drums:kick"],
          "instruments": { "drums": { "kind": "drums" } },
          "sections": { "a": { "bars": 1, "parts": { "drums": { "notes": "0:kick", "every": 16 } } } },
          "arrangement": ["a"]
        }
        """;

    /// <summary>
    /// xUnit creates a new instance for each test case, so each one starts with its own empty
    /// folders and Dispose removes them afterwards.
    /// </summary>
    private readonly TempFolder _sources = new();
    private readonly TempFolder _output = new();

    public void Dispose()
    {
        _sources.Dispose();
        _output.Dispose();
    }

    [Theory]
    [InlineData("""[{ "id": 1 }, { "id": 2 }]""", "1 2")]
    [InlineData("""[{ "id": 10, "music_name": "Ten" }, { "id": 3 }, { "id": 7 }]""", "10 3 7")]
    [InlineData("""
        // The game takes comments and trailing commas, so the build does too.
        [{ "id": 4, }, { "id": 5 },]
        """, "4 5")]
    public void The_songs_are_the_tables_ids_in_its_order(string json, string ids) =>
        Assert.Equal(ids, string.Join(' ', SongTable.Parse(Encoding.UTF8.GetBytes(json))));

    /// <summary>
    /// The cases go from the outside in: broken JSON, a wrong root, an empty list, a bad row, a bad
    /// id, and last a repeated id, reported at its second row.
    /// </summary>
    [Theory]
    [InlineData("", "is not valid JSON")]
    [InlineData("""[{ "id": 1 }""", "is not valid JSON")]
    [InlineData("""{ "id": 1 }""", "expected a list of songs, found an object")]
    [InlineData("[]", "lists no songs")]
    [InlineData("""[{ "id": 1 }, 2]""", "row [1]: expected a song, found the number 2")]
    [InlineData("""[{ "music_name": "No id" }]""", "row [0]: field \"id\" is missing")]
    [InlineData("""[{ "id": "1" }]""", "row [0], field \"id\": expected a whole number from 1 up, found the text \"1\"")]
    [InlineData("""[{ "id": 1.5 }]""", "row [0], field \"id\": expected a whole number from 1 up, found the number 1.5")]
    [InlineData("""[{ "id": 0 }]""", "row [0], field \"id\": expected a whole number from 1 up, found the number 0")]
    [InlineData("""[{ "id": null }]""", "row [0], field \"id\": expected a whole number from 1 up, found null")]
    [InlineData("""[{ "id": 2 }, { "id": 3 }, { "id": 2 }]""", "row [2], field \"id\": song 2 is listed twice")]
    public void A_malformed_table_stops_the_build_naming_the_table_and_what_is_wrong(string json, string expected)
    {
        var error = Assert.Throws<ContentBuildException>(() => SongTable.Parse(Encoding.UTF8.GetBytes(json)));

        // The parser is given bytes and no path, so it must supply the table's name itself.
        Assert.StartsWith("Tables/music.json", error.Message, StringComparison.Ordinal);
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Songs_come_in_table_order_and_without_a_table_there_are_no_songs_to_build()
    {
        Write("Music/music1.json", TinySong);
        Write("Music/music2.json", TinySong);
        Write("Music/BGM.json", TinySong);

        // Must run before the table is written below: the scores are already there, so the missing
        // table is the only thing to complain about.
        var missing = Assert.Throws<ContentBuildException>(() => AudioSource.Find(_sources.Path));
        Assert.Contains("Tables/music.json, the song table, is missing", missing.Message, StringComparison.Ordinal);

        Write("Tables/music.json", """[{ "id": 2 }, { "id": 1 }]""");
        // The table lists 2 before 1, so a search that sorted by file name would fail. BGM is not
        // in the table, yet it is found and follows the songs.
        Assert.Equal(["music2", "music1", "BGM"], AudioSource.Find(_sources.Path).Select(s => s.Id));
    }

    [Fact]
    public void A_song_the_table_lists_without_a_score_stops_the_build()
    {
        Write("Music/music1.json", TinySong);
        Write("Tables/music.json", """[{ "id": 1 }, { "id": 12 }]""");

        // Goes through the whole build to show that the error reaches its caller. Song 1 has a
        // score, so the complaint must be about song 12.
        var error = Assert.Throws<ContentBuildException>(() => ContentBuilder.Build(_output.Path, new ContentBuildOptions { Scale = 0.25f, ContentDirectory = _sources.Path }));

        Assert.Equal("Tables/music.json lists music12, but there is no score Music/music12.json for it.", error.Message);
    }

    /// <summary>
    /// Creates the parent folders first, because writing a file does not. Encoding.UTF8 puts a byte
    /// order mark at the start of a file, so code reading these must accept one, unlike the bare
    /// bytes given to the parser above.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = _sources[relative];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, Encoding.UTF8);
    }
}
