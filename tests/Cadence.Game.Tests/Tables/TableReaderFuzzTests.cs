/*
 * Feeds four table readers with random input, cut and damaged copies of the shipped files, and
 * files with bad values planted in them. Every input goes through Outcomes.Feed, which checks the
 * result and counts it as a table or an error; the tests then assert on the counts, to show that
 * the inputs reached the cases they were meant for. The random generators have fixed seeds, so a
 * failing input comes back on the next run, and the failure message carries its bytes in hex.
 */
using System.Text;
using Cadence.Engine.Tests;
using Cadence.Game.Frame.Tables;

namespace Cadence.Game.Tests.Tables;

/// <summary>
/// Whatever bytes a table file holds, reading it ends in a table or in a <see cref="TableDataException"/>
/// naming the file: never another exception type.
/// </summary>
public sealed class TableReaderFuzzTests
{
    /// <summary>
    /// Split evenly over three kinds of input, so each reader sees 1000 of each.
    /// </summary>
    private const int RandomInputsPerReader = 3000;
    private const int MutationsPerFile = 500;

    // Pieces of table files, so that random input gets past the first byte often enough to reach the rows and fields.
    private static readonly string[] s_tokens =
    [
        "[", "]", "{", "}", ",", ":", " ", "\n", "\"", "\"id\"", "\"music_name\"", "\"music_lv\"", "\"music_type\"",
        "\"unlock_type\"", "\"randomName\"", "\"country\"", "\"jsonName\"", "\"showName\"", "0", "1", "-7", "2147483648",
        "1e3", "0.5", "true", "null", "\"x\"", "\"\\ud800\"", "\"\\u00e9\"", "// c\n", "/*", "*/", "\uFEFF", "日本語",
    ];

    /// <summary>
    /// Returning object lets the Parse calls for different table types sit in one array.
    /// </summary>
    private delegate object Reader(byte[] bytes, string fileName);

    private static readonly (string Table, Reader Read)[] s_readers =
    [
        (GameTables.Music, static (bytes, name) => TableReader.Parse<musicExcelData>(bytes, name)),
        (GameTables.Character, static (bytes, name) => TableReader.Parse<characterExcelData>(bytes, name)),
        (GameTables.RandomName, static (bytes, name) => TableReader.Parse<Random_nameExcelData>(bytes, name)),
        (GameTables.DefaultLanguage, static (bytes, name) => TableReader.Parse<default_languageExcelData>(bytes, name)),
    ];

    [Fact]
    public void Random_bytes_end_in_a_table_or_a_table_error()
    {
        // One generator serves all readers in turn, so changing their order or the number of
        // inputs also changes what the later readers are fed.
        var random = new Random(20_240_611);
        var outcomes = new Outcomes();
        foreach (var (table, read) in s_readers)
        {
            for (var i = 0; i < RandomInputsPerReader; i++)
            {
                // The third kind starts inside a row, right after its id key, so that tokens reach
                // the value parsing more often than they would by chance.
                var bytes = (i % 3) switch
                {
                    0 => RandomBytes(random),
                    1 => RandomTokens(random),
                    _ => [.. "[{\"id\":"u8, .. RandomTokens(random)],
                };
                outcomes.Feed(read, bytes, GameTables.FileName(table));
            }
        }

        Assert.Equal(s_readers.Length * RandomInputsPerReader, outcomes.Total);
        Assert.True(outcomes.Errors > 0);
    }

    [Fact]
    public void Every_truncation_and_random_damage_of_the_shipped_files_ends_in_a_table_or_a_table_error()
    {
        var random = new Random(7);
        var outcomes = new Outcomes();
        foreach (var (table, read) in s_readers)
        {
            var name = GameTables.FileName(table);
            var file = File.ReadAllBytes(RepoTables.PathOf(table));
            // Runs from zero bytes up to and including the full length, so both the empty and the
            // intact file are read.
            for (var length = 0; length <= file.Length; length++)
            {
                outcomes.Feed(read, file[..length], name);
            }

            for (var i = 0; i < MutationsPerFile; i++)
            {
                outcomes.Feed(read, Damage(file, random), name);
            }

            // Every other table's file is well-formed JSON with the wrong fields.
            foreach (var (other, _) in s_readers)
            {
                // The reader's own table is not skipped, so its intact file is read here too.
                outcomes.Feed(read, File.ReadAllBytes(RepoTables.PathOf(other)), name);
            }
        }

        // Whole files read, as do a few truncations that happen to end right after a row.
        Assert.True(outcomes.Tables >= s_readers.Length);
        Assert.True(outcomes.Errors > outcomes.Tables);
    }

    /// <summary>
    /// These strings select the mutation by comparison: "lone surrogates" picks one generator and
    /// anything else falls to the invalid values.
    /// </summary>
    public static TheoryData<string> Placements => ["lone surrogates", "invalid values"];

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_lone_surrogate_or_an_invalid_value_anywhere_in_a_shipped_file_ends_in_a_table_or_a_table_error(string placement)
    {
        var outcomes = new Outcomes();
        foreach (var (table, read) in s_readers)
        {
            var text = File.ReadAllText(RepoTables.PathOf(table));
            var inputs = placement == "lone surrogates" ? JsonMutations.LoneSurrogates(text) : JsonMutations.InvalidValues(text);
            foreach (var input in inputs)
            {
                // Encoding.UTF8 turns an unpaired surrogate character into U+FFFD instead of
                // throwing, so a surrogate reaches the reader only where the text spells it as an
                // escape.
                outcomes.Feed(read, Encoding.UTF8.GetBytes(input), GameTables.FileName(table));
            }
        }

        Assert.True(outcomes.Errors > 0);
    }

    private static byte[] RandomBytes(Random random)
    {
        // The upper bound is exclusive, so this gives 0 to 63 bytes.
        var bytes = new byte[random.Next(0, 64)];
        random.NextBytes(bytes);
        return bytes;
    }

    private static byte[] RandomTokens(Random random)
    {
        var text = new StringBuilder();
        var count = random.Next(0, 40);
        for (var i = 0; i < count; i++)
        {
            text.Append(s_tokens[random.Next(s_tokens.Length)]);
        }

        return Encoding.UTF8.GetBytes(text.ToString());
    }

    /// <summary>The file with a few bytes overwritten, dropped or doubled.</summary>
    private static byte[] Damage(byte[] file, Random random)
    {
        // Works on a copy, because the caller damages the same file array again on its next round.
        var bytes = new List<byte>(file);
        var edits = random.Next(1, 5);
        // One to four edits. Removals can empty a very short file, and picking an index in an
        // empty list would then throw, hence the count check.
        for (var e = 0; e < edits && bytes.Count > 0; e++)
        {
            var at = random.Next(bytes.Count);
            switch (random.Next(3))
            {
                case 0:
                    bytes[at] = (byte)random.Next(256);
                    break;
                case 1:
                    bytes.RemoveAt(at);
                    break;
                default:
                    bytes.Insert(at, bytes[at]);
                    break;
            }
        }

        return [.. bytes];
    }

    private sealed class Outcomes
    {
        public int Tables { get; private set; }

        public int Errors { get; private set; }

        public int Total => Tables + Errors;

        /// <summary>
        /// Each call either raises exactly one counter or fails the test, which is why Total can be
        /// compared with the number of inputs.
        /// </summary>
        public void Feed(Reader read, byte[] bytes, string fileName)
        {
            try
            {
                Assert.NotNull(read(bytes, fileName));
                Tables++;
            }
            catch (TableDataException error)
            {
                // Checked before counting, so an error that does not begin with the file name
                // fails the test instead of passing as a proper outcome.
                Assert.StartsWith(fileName + ": ", error.Message, StringComparison.Ordinal);
                Errors++;
            }
            catch (Exception other) when (other is not Xunit.Sdk.XunitException)
            {
                Assert.Fail($"{fileName}: {other.GetType().Name} ({other.Message}) for the bytes {Convert.ToHexString(bytes)}");
            }
        }
    }
}
