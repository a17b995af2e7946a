/*
 * Pins down how rows are found by id, through a map that Init builds from the list of rows. Tables
 * come from inline JSON: RepoTables.FromJson hands back one that is already indexed, while
 * TableReader.Parse leaves Init to the caller. The tests cover hits, misses, an empty table,
 * indexing again after a change, and repeated ids.
 */
using Cadence.Game.Frame.Tables;

namespace Cadence.Game.Tests.Tables;

public sealed class TableLookupTests
{
    /// <summary>
    /// The ids run 3, 1, 2 so that position and id disagree: id 3 sits at index 0 and id 1 at index
    /// 1. A lookup that used the position would return the wrong row.
    /// </summary>
    private const string ThreeSongs = """
        [
          { "id": 3, "music_name": "Third", "music_lv": 5, "music_type": 2 },
          { "id": 1, "music_name": "First", "music_lv": 1, "music_type": 0 },
          { "id": 2, "music_name": "Second", "music_lv": 3, "music_type": 1 }
        ]
        """;

    [Fact]
    public void Rows_keep_their_authored_order_while_lookups_go_by_id()
    {
        var music = RepoTables.FromJson<musicExcelData>(ThreeSongs);

        Assert.Equal([3, 1, 2], music.items.Select(row => row.id));
        // The map must hold the very row object from the list, not a copy.
        Assert.Same(music.items[2], music.GetmusicExcelItem(2));
        Assert.Equal(("Second", 3, 1), (music.GetMusic_name(2), music.GetMusic_lv(2), music.GetMusic_type(2)));
        Assert.Equal(("Third", 5, 2), (music.GetMusic_name(3), music.GetMusic_lv(3), music.GetMusic_type(3)));
    }

    /// <summary>
    /// Values on both sides of the ids in use, plus the integer extremes; none of them occurs in
    /// any of the five tables below.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-1)]
    [InlineData(4)]
    [InlineData(int.MinValue)]
    [InlineData(int.MaxValue)]
    public void An_unknown_id_answers_no_row_null_text_and_zero_numbers_in_every_table(int id)
    {
        var music = RepoTables.FromJson<musicExcelData>(ThreeSongs);
        var characters = RepoTables.FromJson<characterExcelData>("""[{ "id": 1, "unlock_type": 2 }, { "id": 3, "unlock_type": 1 }]""");
        var names = RepoTables.FromJson<Random_nameExcelData>("""[{ "id": 1, "randomName": "Ada" }]""");
        var languages = RepoTables.FromJson<default_languageExcelData>("""[{ "id": 11, "country": "US", "jsonName": "English", "showName": "English" }]""");
        var texts = RepoTables.FromJson<RandomTextExcelData>("""[{ "id": 1, "randomText": "Hello" }]""");

        Assert.Null(music.GetmusicExcelItem(id));
        Assert.Null(music.GetMusic_name(id));
        // Zero is also a valid stored value, so a caller that must tell a miss from a real 0 has
        // to check the row for null.
        Assert.Equal((0, 0), (music.GetMusic_lv(id), music.GetMusic_type(id)));
        Assert.Null(characters.GetcharacterExcelItem(id));
        Assert.Equal(0, characters.GetUnlock_type(id));
        Assert.Null(names.GetRandom_nameExcelItem(id));
        Assert.Null(names.GetRandomName(id));
        Assert.Null(languages.Getdefault_languageExcelItem(id));
        Assert.All(new[] { languages.GetCountry(id), languages.GetJsonName(id), languages.GetShowName(id) }, Assert.Null);
        Assert.Null(texts.GetRandomTextExcelItem(id));
        Assert.Null(texts.GetRandomText(id));
    }

    [Fact]
    public void Lookups_answer_nothing_until_the_rows_are_indexed()
    {
        var music = TableReader.Parse<musicExcelData>("""[{ "id": 2, "music_name": "Two", "music_lv": 2, "music_type": 0 }]"""u8, "music.json");

        Assert.Single(music.items);
        // The row is in the list but not yet in the map, so the lookup misses without throwing.
        Assert.Null(music.GetmusicExcelItem(2));
        music.Init();
        Assert.Equal("Two", music.GetMusic_name(2));
    }

    [Fact]
    public void Indexing_again_gives_the_same_map_and_follows_changed_rows()
    {
        var music = RepoTables.FromJson<musicExcelData>(ThreeSongs);
        // Copied to a list before indexing again, so the comparison is not made against the live
        // map itself.
        var once = music.itemDic.ToList();

        music.Init();
        Assert.Equal(once, music.itemDic.ToList());

        // Index 0 holds id 3. After Init the map must have lost that key, so indexing has to
        // rebuild the map and not merely add to it.
        music.items.RemoveAt(0);
        music.Init();
        Assert.Equal([1, 2], music.itemDic.Keys.Order());
        Assert.Null(music.GetMusic_name(3));
    }

    [Fact]
    public void An_empty_table_indexes_to_an_empty_map()
    {
        var names = RepoTables.FromJson<Random_nameExcelData>("[]");

        Assert.Empty(names.items);
        Assert.Empty(names.itemDic);
        Assert.Null(names.GetRandomName(1));
    }

    [Fact]
    public void Rows_added_by_hand_with_a_repeated_id_are_refused_when_indexed()
    {
        var characters = new characterExcelData();
        characters.items.AddRange([new characterExcelItem { id = 1 }, new characterExcelItem { id = 2 }, new characterExcelItem { id = 1 }]);

        var error = Assert.Throws<TableDataException>(characters.Init);

        // Id 1 stands at rows 0 and 2. The error names the later row as the offender, and its
        // message points back to the first.
        Assert.Equal((2, "id"), (error.Row, error.Field));
        Assert.Contains("already used by row [0]", error.Message, StringComparison.Ordinal);
    }
}
