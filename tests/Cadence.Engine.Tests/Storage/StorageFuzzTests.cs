/*
 * Feeds damaged bytes to SaveFile and PreferenceStore and checks that each input ends as Loaded or
 * SetAside. The two facts write a valid file and pass its bytes to Run, which takes broken
 * variants from Inputs, writes them one by one to the same path and calls back to open them. The
 * theory has its own loop over documents from DocumentWithBadParts. Both loops clear Logs before
 * each open, so Errors speaks of one input, and the base class's fixed clock makes the set-aside
 * name predictable. The seeds are constants, so a failing input can be reproduced.
 */
using System.Text;
using Cadence.Engine.Storage;
using Xunit.Abstractions;

namespace Cadence.Engine.Tests.Storage;

/// <summary>
/// Thousands of broken files, each as the save file and as the preference file: every one must end
/// either in a store holding values or in an empty store with the file kept aside, never in an
/// exception or a hang.
/// </summary>
public sealed class StorageFuzzTests(ITestOutputHelper output) : StorageTest
{
    /// <summary>
    /// Applies per group: Inputs has four random groups, so Run sees 6000 random inputs plus one
    /// per byte of the valid file. The theory uses it once per format.
    /// </summary>
    private const int RandomCases = 1500;

    private static readonly string[] s_tokens =
    [
        "{", "}", "[", "]", ":", ",", " ", "\"", "\\", "\\u", "d800", "null", "true", "false", "0", "-1", "1.5", "1e400", "2147483648",
        "\"format\"", "\"cadence-save\"", "\"cadence-preferences\"", "\"version\"", "1", "2", "\"entries\"", "\"type\"", "\"value\"",
        "\"int\"", "\"long\"", "\"float\"", "\"double\"", "\"bool\"", "\"string\"", "\"list<int>\"", "\"array<string>\"", "\"map<int,int>\"",
        "\"map<string,float>\"", "\"NaN\"", "\"Infinity\"", "\"k\"", "\"01\"", "\"中\"", "\uFEFF",
    ];

    /// <summary>
    /// The valid save holds ten entries of different types, so truncation and byte changes strike
    /// scalars, lists, arrays and maps alike.
    /// </summary>
    [Fact]
    public void Broken_save_files_end_in_values_or_in_defaults_with_the_file_set_aside()
    {
        var path = PathOf("GlobleData.ksf");
        var valid = new SaveFile(path);
        valid.Set("SaveChooseMusicId", 2);
        valid.Set("SavePlayerAB", "A");
        valid.Set("SaveUnlockMusicList", new List<int> { 1, 2, 30 });
        valid.Set("SavePlayerScoreDict", new Dictionary<int, int> { [1] = 9000, [2] = 12 });
        valid.Set("ratio", 0.25f);
        valid.Set("big", long.MaxValue);
        valid.Set("precise", Math.PI);
        valid.Set("on", true);
        valid.Set("names", new[] { "ä", "b" });
        valid.Set("flags", new Dictionary<string, bool> { ["x"] = false });
        valid.Save();

        // The valid bytes are read as an argument, before Run starts overwriting the same path.
        // The callback can ignore its parameter because Run has already put those bytes on disk.
        var (loaded, setAside) = Run(File.ReadAllBytes(path), path, bytes =>
        {
            var file = new SaveFile(path);
            var outcome = file.Load();
            if (outcome == SaveFileLoad.Loaded)
            {
                AssertStable(file);
            }

            // Run requires this count to be 0 for a file set aside, which shows that no half-read
            // entries stay in the store.
            return (outcome, file.Count);
        });

        output.WriteLine($"save file: {loaded + setAside} inputs, {loaded} read, {setAside} set aside");
    }

    /// <summary>
    /// Nothing calls Flush here: the valid bytes are read straight after the setters, so the test
    /// relies on each setter having written to disk.
    /// </summary>
    [Fact]
    public void Broken_preference_files_end_in_values_or_in_defaults_with_the_file_set_aside()
    {
        var path = PathOf(PreferenceStore.FileName);
        var valid = new PreferenceStore(path);
        valid.SetInt("TotalOnLineTime", 3600);
        valid.SetInt("IsNewUser", 0);
        valid.SetFloat("ads_revenue", 0.75f);
        valid.SetString("lastDay", "2026-01-01");
        valid.SetString("FirstInstallVersion", "1.0.0");

        var (loaded, setAside) = Run(File.ReadAllBytes(path), path, bytes =>
        {
            var store = new PreferenceStore(path);
            // The constructor does the loading, so LastLoad is already final and there is no
            // separate Load call as with SaveFile.
            if (store.LastLoad == SaveFileLoad.Loaded)
            {
                // The values don't matter. Damage may have removed an entry or changed its type,
                // and the getters must still return without throwing.
                _ = store.GetInt("TotalOnLineTime");
                _ = store.GetFloat("ads_revenue");
                _ = store.GetString("lastDay");
                store.SetInt("fuzz", 1);
                // A second store on the same path proves that a preference file which survived
                // damage can still be written and read back.
                Assert.Equal(1, new PreferenceStore(path).GetInt("fuzz"));
            }

            return (store.LastLoad, store.HasKey("fuzz") ? 1 : 0);
        });

        output.WriteLine($"preference file: {loaded + setAside} inputs, {loaded} read, {setAside} set aside");
    }

    /// <summary>
    /// Returns the tallies for the output line. The open callback must report the load outcome and
    /// a count that is 0 when the store is empty.
    /// </summary>
    private (int Loaded, int SetAside) Run(byte[] valid, string path, Func<byte[], (SaveFileLoad Outcome, int Count)> open)
    {
        var loaded = 0;
        var setAside = 0;
        var inputs = 0;
        foreach (var input in Inputs(valid, new Random(20260102)))
        {
            inputs++;
            Logs.Clear();
            File.WriteAllBytes(path, input);

            var (outcome, count) = open(input);

            switch (outcome)
            {
                case SaveFileLoad.Loaded:
                    loaded++;
                    Assert.Empty(Errors);
                    break;
                case SaveFileLoad.SetAside:
                    setAside++;
                    Assert.Equal(0, count);
                    Assert.False(File.Exists(path));
                    // The kept copy must equal the input byte for byte, so setting a file aside
                    // loses nothing the player had.
                    Assert.Equal(input, File.ReadAllBytes(path + AsideSuffix));
                    Assert.Single(Errors);
                    // The next input set aside gets the same name, so this copy has to go first.
                    File.Delete(path + AsideSuffix);
                    break;
                // Any other outcome, such as Unreadable, is a failure, because the input was
                // written just before and can be read.
                default:
                    Assert.Fail($"input {inputs} ended as {outcome}");
                    break;
            }

            if (File.Exists(path))
            {
                File.Delete(path);
            }
        }

        Assert.Equal(inputs, loaded + setAside);
        // Guards the test itself: if all inputs landed on one side, the checks of the other branch
        // would never run.
        Assert.True(loaded > 0 && setAside > 0, "the inputs reach both outcomes");
        return (loaded, setAside);
    }

    // A file that was read writes back to bytes that read back to the same bytes.
    private static void AssertStable(SaveFile file)
    {
        file.Save();
        // The baseline is taken after the first save, not from the fuzz input, whose spacing or
        // number spelling need not survive. A missing file counts as zero bytes, so two saves that
        // both leave no file compare equal.
        var first = File.Exists(file.Path) ? File.ReadAllBytes(file.Path) : [];
        var again = SaveFile.Open(file.Path);
        Assert.Equal(file.Count, again.Count);
        again.Save();
        Assert.Equal(first, File.Exists(file.Path) ? File.ReadAllBytes(file.Path) : []);
    }

    /// <summary>
    /// The groups draw from one Random in sequence, so adding, removing or reordering draws changes
    /// the inputs of later groups. The valid array is never modified; byte changes go to a clone.
    /// </summary>
    private static IEnumerable<byte[]> Inputs(byte[] valid, Random random)
    {
        // Covers each proper prefix, from the empty file up to one byte short. The complete file
        // is left out.
        for (var length = 0; length < valid.Length; length++)
        {
            yield return valid[..length];
        }

        for (var i = 0; i < RandomCases; i++)
        {
            var bytes = new byte[random.Next(0, 300)];
            random.NextBytes(bytes);
            yield return bytes;
        }

        for (var i = 0; i < RandomCases; i++)
        {
            var bytes = (byte[])valid.Clone();
            // Overwrites one to four bytes at the same total length. A draw may hit the same
            // position twice or pick the value already there, so an input can still equal the
            // valid file.
            for (var flips = random.Next(1, 5); flips > 0; flips--)
            {
                bytes[random.Next(bytes.Length)] = (byte)random.Next(256);
            }

            yield return bytes;
        }

        for (var i = 0; i < RandomCases; i++)
        {
            var text = new StringBuilder();
            // Joins 1 to 39 tokens with no regard to grammar, which gives the parser familiar
            // words in impossible places.
            for (var count = random.Next(1, 40); count > 0; count--)
            {
                text.Append(s_tokens[random.Next(s_tokens.Length)]);
            }

            yield return Encoding.UTF8.GetBytes(text.ToString());
        }

        // Valid documents cut short inside a value, where a parser would most like to stop early.
        var document = Encoding.UTF8.GetString(valid);
        for (var i = 0; i < RandomCases; i++)
        {
            // The text after the cut is kept, so this inserts a token: {"a": 1} with cut 1 and
            // null becomes {null"a": 1}. Cut 0 puts the token in front of the document; it never
            // lands after the last character.
            var cut = random.Next(document.Length);
            yield return Encoding.UTF8.GetBytes(document[..cut] + s_tokens[random.Next(s_tokens.Length)] + document[cut..]);
        }
    }

    // Values a valid document may hold in place of a good one: unpaired surrogates (escaped and as
    // raw bytes), numbers out of their type's range, and values of the wrong kind.
    private static readonly string[] s_badValues =
    [
        "\"\\ud800\"", "\"\\udc00\"", "\"a\\ud800b\"", "\"\\udbff\\u0041\"", "\"\\ud800\\ud800\"", "\"\\ud83d\\ude00\"",
        "\"\u00ED\u00A0\u0080\"", "2147483648", "-2147483649", "9223372036854775808", "1e400", "-1e400", "1.5", "-0", "0.0", "1E2", "3e38", "4e38",
        "\"NaN\"", "\"nan\"", "\"-Infinity\"", "\"1\"", "\"\"", "null", "true", "[]", "{}", "[null]", "[\"\\ud800\"]", "{\"\\ud800\": 1}",
        "{\"01\": 1}", "{\"1\": 1, \"1\": 2}", "{\"-0\": 1}", "[1, \"2\"]", "[[1]]",
    ];

    private static readonly string[] s_badKeys = ["\\ud800", "\\udfff", "a\\udc00", "\\ud800\\udc00", "\u00ED\u00B0\u0080", "", " ", "SaveChooseRoleId"];

    /// <summary>
    /// Each tag comes with JSON text that fits it. Spoiling a value keeps the tag, so a replacement
    /// may still fit: 1.5 is wrong for int but fine for float.
    /// </summary>
    private static readonly (string Tag, string Value)[] s_goodEntries =
    [
        ("int", "1"), ("long", "2"), ("float", "0.5"), ("double", "0.25"), ("bool", "true"), ("string", "\"ok\""),
        ("list<int>", "[1, 2]"), ("array<string>", "[\"a\"]"), ("map<int,int>", "{\"1\": 9000}"), ("map<string,float>", "{\"x\": 1}"),
    ];

    /// <summary>
    /// Both formats start from the same seed and use the same draws, so the two runs see identical
    /// entries under different format names.
    /// </summary>
    [Theory]
    [InlineData(SaveFile.DocumentFormat)]
    [InlineData(PreferenceStore.DocumentFormat)]
    public void Valid_documents_with_surrogates_and_invalid_values_inside_end_in_values_or_a_file_set_aside(string format)
    {
        var path = PathOf(format == SaveFile.DocumentFormat ? "GlobleData.ksf" : PreferenceStore.FileName);
        var random = new Random(20260103);
        var counts = new Dictionary<SaveFileLoad, int>();
        for (var i = 0; i < RandomCases; i++)
        {
            var input = DocumentWithBadParts(format, random);
            Logs.Clear();
            File.WriteAllBytes(path, input);

            SaveFileLoad outcome;
            if (format == SaveFile.DocumentFormat)
            {
                var file = new SaveFile(path);
                outcome = file.Load();
                if (outcome == SaveFileLoad.Loaded)
                {
                    AssertStable(file);
                }
            }
            else
            {
                var store = new PreferenceStore(path);
                outcome = store.LastLoad;
                // Generated keys are k0, k1 and so on, but either may be missing, renamed or of
                // another type. The getters must cope with that after both outcomes.
                _ = store.GetInt("k0");
                _ = store.GetString("k1");
            }

            counts[outcome] = counts.GetValueOrDefault(outcome) + 1;
            if (outcome == SaveFileLoad.SetAside)
            {
                Assert.Equal(input, File.ReadAllBytes(path + AsideSuffix));
                Assert.Contains(path, Assert.Single(Errors), StringComparison.Ordinal);
                File.Delete(path + AsideSuffix);
            }
            else
            {
                Assert.True(outcome == SaveFileLoad.Loaded, $"input {i} ({Encoding.UTF8.GetString(input)}) ended as {outcome}");
                Assert.Empty(Errors);
            }

            // File.Delete does nothing when the file is already gone, as it is after being set
            // aside.
            File.Delete(path);
        }

        output.WriteLine($"{format}: {string.Join(", ", counts.Select(pair => $"{pair.Value} {pair.Key}"))}");
        Assert.True(counts.GetValueOrDefault(SaveFileLoad.Loaded) > 0 && counts.GetValueOrDefault(SaveFileLoad.SetAside) > 0, "the inputs reach both outcomes");
    }

    // A well-formed document of a few good entries, one or two of them spoiled in key, tag or value.
    private static byte[] DocumentWithBadParts(string format, Random random)
    {
        var entries = new List<string>();
        var count = random.Next(1, 6);
        for (var i = 0; i < count; i++)
        {
            var (tag, value) = s_goodEntries[random.Next(s_goodEntries.Length)];
            var key = $"k{i}";
            // Each entry draws for itself: a map is spoiled in three cases of four, other types in
            // two of four. A document may therefore have no spoiled entry, or nothing but spoiled
            // ones.
            switch (random.Next(4))
            {
                case 0:
                    value = s_badValues[random.Next(s_badValues.Length)];
                    break;
                case 1:
                    key = s_badKeys[random.Next(s_badKeys.Length)];
                    break;
                case 2 when tag.StartsWith("map", StringComparison.Ordinal):
                    value = $"{{\"{s_badKeys[random.Next(s_badKeys.Length)]}\": 1}}";
                    break;
                default:
                    break;
            }

            entries.Add($"\"{key}\": {{\"type\": \"{tag}\", \"value\": {value}}}");
        }

        // Doubled braces are literal ones in an interpolated string. One entry reads "k0":
        // {"type": "int", "value": 1}.
        var text = $"{{\"format\": \"{format}\", \"version\": 1, \"entries\": {{{string.Join(", ", entries)}}}}}";

        // The raw surrogate bytes stand for themselves: the text is built in Latin-1 so they survive as bytes.
        return [.. text.Select(c => c < 0x100 ? (byte)c : throw new InvalidOperationException("fixture text is Latin-1"))];
    }
}
