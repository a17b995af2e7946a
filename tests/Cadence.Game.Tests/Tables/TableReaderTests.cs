/*
 * Exercises the table reader from both ends: bytes already in memory go through TableReader.Parse,
 * paths on disk through TableReader.ReadFile, and the accepted inputs through RepoTables.FromJson.
 * A refusal must be a TableDataException whose message opens with the bare file name and which,
 * where the fault lies inside a row, also carries the row index and field name. The malformed
 * inputs are the rows of one theory, so a new kind of mistake is covered by adding a row there.
 */
using System.Text;
using Cadence.Game.Frame.Tables;

namespace Cadence.Game.Tests.Tables;

public sealed class TableReaderTests
{
    /// <summary>
    /// Spliced into a row next to an id, so it has neither outer braces nor a trailing comma. It
    /// keeps the rest of the row valid, so that each case fails for its own reason only.
    /// </summary>
    private const string Song = "\"music_name\": \"A\", \"music_lv\": 1, \"music_type\": 0";

    /// <summary>Broken music files: the row index and field the error must point at, and a phrase it must say.</summary>
    public static TheoryData<string, int?, string?, string> BrokenFiles() => new()
    {
        { "", null, null, "not well-formed JSON at line 1" },
        { "[\n  { \"id\": 1, " + Song + " },\n  { \"id\": 2,", null, null, "not well-formed JSON at line 3" },
        { "[] []", null, null, "not well-formed JSON" },
        { "{ \"id\": 1 }", null, null, "expected a list of rows" },
        { "[{ \"id\": 1, " + Song + " }, 7]", 1, null, "expected a row" },
        { "[{ " + Song + " }]", 0, "id", "is missing" },
        { "[{ \"id\": 1, \"music_name\": \"A\", \"music_type\": 0 }]", 0, "music_lv", "is missing" },
        { "[{ \"id\": \"1\", " + Song + " }]", 0, "id", "expected a whole number, found the text \"1\"" },
        { "[{ \"id\": 1.5, " + Song + " }]", 0, "id", "found the number 1.5" },
        { "[{ \"id\": 4294967296, " + Song + " }]", 0, "id", "from -2147483648 to 2147483647" },
        { "[{ \"id\": 1, \"music_name\": null, \"music_lv\": 1, \"music_type\": 0 }]", 0, "music_name", "expected text in double quotes, found null" },
        { "[{ \"id\": 1, \"music_name\": [\"A\"], \"music_lv\": 1, \"music_type\": 0 }]", 0, "music_name", "found a list" },
        { "[{ \"id\": 1, " + Song + ", \"music_lvl\": 2 }]", 0, "music_lvl", "is not a field of this table" },
        { "[{ \"id\": 1, \"Music_Name\": \"A\", \"music_lv\": 1, \"music_type\": 0 }]", 0, "Music_Name", "did you mean \"music_name\"" },
        { "[{ \"id\": 1, " + Song + ", \"music_lv\": 2 }]", 0, "music_lv", "appears twice" },
        { "[{ \"id\": 4, " + Song + " }, { \"id\": 5, " + Song + " }, { \"id\": 4, " + Song + " }]", 2, "id", "the id 4 is already used by row [0]" },
        { "[{ \"id\": 1, \"music_name\": \"\\ud800\", \"music_lv\": 1, \"music_type\": 0 }]", 0, "music_name", "not valid UTF-8" },
        { "[[[[[[[[[[]]]]]]]]]]", null, null, "not well-formed JSON" },
    };

    /// <summary>
    /// A null row or field means the fault belongs to the file as a whole, such as bad JSON or a
    /// top level that is not a list.
    /// </summary>
    [Theory]
    [MemberData(nameof(BrokenFiles))]
    public void A_broken_file_is_refused_with_the_file_the_row_and_the_field(string json, int? row, string? field, string phrase)
    {
        var error = Assert.Throws<TableDataException>(() => TableReader.Parse<musicExcelData>(Encoding.UTF8.GetBytes(json), "music.json"));

        // Comparing the whole tuple also proves that Row and Field stay null when no row is to
        // blame. Rows count from zero: ids 4, 5, 4 put the error on row 2, and its message points
        // back to row [0].
        Assert.Equal(("music.json", row, field), (error.File, error.Row, error.Field));
        Assert.StartsWith("music.json: ", error.Message, StringComparison.Ordinal);
        Assert.Contains(phrase, error.Message, StringComparison.Ordinal);
        // Skipped for errors about the whole file, since a null would be formatted as "row []",
        // which no message should hold.
        if (row is not null)
        {
            Assert.Contains($"row [{row}]", error.Message, StringComparison.Ordinal);
        }

        if (field is not null)
        {
            Assert.Contains($"field \"{field}\"", error.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Text_that_is_not_utf8_is_refused_rather_than_read_as_something_else()
    {
        // 0xC3 opens a two-byte UTF-8 sequence, but 0x28 is a plain "(" and not a continuation
        // byte. The input is put together from bytes because encoding a C# string could not
        // produce this sequence.
        byte[] json = [.. "[{ \"id\": 1, \"randomName\": \""u8, 0xC3, 0x28, .. "\" }]"u8];

        var error = Assert.Throws<TableDataException>(() => TableReader.Parse<Random_nameExcelData>(json, "Random_name.json"));

        Assert.StartsWith("Random_name.json: ", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Hand_written_niceties_are_accepted_a_byte_order_mark_comments_trailing_commas_and_any_field_order()
    {
        // One input holds all the leniencies: the mark in front, line and block comments, a comma
        // after the last field and after the last row, and id in either position.
        var json = "\uFEFF// The cast\n[\n  { \"unlock_type\": 2, \"id\": 7 }, // Juniper\n  /* the default */ { \"id\": 1, \"unlock_type\": 0, },\n]\n// end\n";

        var characters = RepoTables.FromJson<characterExcelData>(json);

        // Expecting 7 before 1 also pins the order of items to that of the file, not to the ids.
        Assert.Equal([(7, 2), (1, 0)], characters.items.Select(row => (row.id, row.unlock_type)));
    }

    [Fact]
    public void Text_keeps_every_script_and_escape()
    {
        var languages = RepoTables.FromJson<default_languageExcelData>("""[{ "id": 17, "country": "GR", "jsonName": "Greek \"el\"", "showName": "\u0395\u03bb\u03bb\u03b7\u03bd\u03b9\u03ba\u03ac" }]""");

        Assert.Equal(("GR", "Greek \"el\"", "Ελληνικά"), (languages.GetCountry(17), languages.GetJsonName(17), languages.GetShowName(17)));
    }

    [Fact]
    public void A_file_that_cannot_be_read_is_named_with_its_path()
    {
        // The folder is never created, so opening the file fails whatever else the temp directory
        // holds.
        var path = Path.Combine(Path.GetTempPath(), "cadence-no-such-folder", "music.json");

        var error = Assert.Throws<TableDataException>(() => TableReader.ReadFile<musicExcelData>(path));

        // The message opens with the file name alone, yet must also hold the full path, so the
        // reader of the error knows which copy was tried.
        Assert.StartsWith("music.json: cannot be read", error.Message, StringComparison.Ordinal);
        Assert.Contains(path, error.Message, StringComparison.Ordinal);
    }
    [Fact]
    public void A_file_too_large_for_a_table_is_refused_before_it_is_read()
    {
        var folder = Directory.CreateTempSubdirectory("cadence-table-size-");
        try
        {
            // A list that opens and never closes, kept by the file system as a hole.
            var path = Path.Combine(folder.FullName, "music.json");
            // The block closes the file before ReadFile opens it; File.Create grants no sharing,
            // so a handle still open could make the read fail for the wrong reason.
            using (var file = File.Create(path))
            {
                file.Write("[{"u8);
                // One byte past the limit is the smallest size that must be refused.
                file.SetLength(TableReader.MaxFileLength + 1);
            }

            var error = Assert.Throws<TableDataException>(() => TableReader.ReadFile<musicExcelData>(path));

            // Exact equality proves that the size was checked first: parsing this content would
            // have ended in a JSON error instead.
            Assert.Equal($"music.json: is {TableReader.MaxFileLength + 1} bytes long, more than the {TableReader.MaxFileLength} a table file can be; it is not read.", error.Message);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
