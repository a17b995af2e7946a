/*
 * Checks which values a save file can hold and that each reads back with the same type and
 * content. Samples wrap a value with its static type, so a single theory can drive the generic Set
 * and Get for all of them through a save and a reopen. Other tests fix the exact JSON text, the
 * refusal of unsupported or lossy values, the copying of collections and the way paths are
 * resolved. A read with the wrong type gives the caller's default and a warning, whereas a type
 * the format lacks throws.
 */
using Cadence.Engine.Storage;

namespace Cadence.Engine.Tests.Storage;

public sealed class SaveFileValueTests : StorageTest
{
    /// <summary>One value of one type, written and read back through the generic calls with its static type.</summary>
    public abstract class Sample
    {
        /// <summary>
        /// The base class is not generic so that samples of different types fit in one theory; the
        /// override supplies the type argument.
        /// </summary>
        public abstract void Write(SaveFile file, string key);

        public abstract void AssertReadBack(SaveFile file, string key);
    }

    /// <summary>
    /// Without a comparer, xUnit's equality decides, which compares collections by content.
    /// Floating-point samples pass one that looks at the bits.
    /// </summary>
    private sealed class Sample<T>(T value, Func<T, T, bool>? same = null) : Sample
        where T : notnull
    {
        public override void Write(SaveFile file, string key) => file.Set(key, value);

        public override void AssertReadBack(SaveFile file, string key)
        {
            // Checked before the value, because the default passed to Get below can equal the
            // sample: a lost int 0 would read as 0 and seem right.
            Assert.Equal(typeof(T), file.ValueTypeOf(key));
            var read = file.Get(key, default(T)!);
            if (same is null)
            {
                Assert.Equal(value, read);
            }
            else
            {
                Assert.True(same(value, read), $"{key}: wrote {value}, read {read}");
            }
        }

        /// <summary>
        /// Names the sample by type and value, so that int 0 and long 0 would be told apart in test
        /// output.
        /// </summary>
        public override string ToString() => $"{typeof(T).Name} {value}";
    }

    /// <summary>
    /// The == operator is wrong in both directions here: it takes -0 and 0 for equal, though their
    /// sign bits differ, and NaN for unequal to itself.
    /// </summary>
    private static bool SameBits(float a, float b) => BitConverter.SingleToInt32Bits(a) == BitConverter.SingleToInt32Bits(b);

    private static bool SameBits(double a, double b) => BitConverter.DoubleToInt64Bits(a) == BitConverter.DoubleToInt64Bits(b);

    /// <summary>
    /// Chosen for the edges: the limits of each number type, the smallest positive fractions, NaN
    /// and infinities, which JSON numbers cannot express, and text with quotes, control characters
    /// and an emoji made of a surrogate pair. Empty collections must keep their element type, and
    /// arrays must not come back as lists. Map keys include negative numbers, the limits of long
    /// and an empty string.
    /// </summary>
    public static TheoryData<Sample> Samples() =>
    [
        new Sample<int>(0),
        new Sample<int>(int.MinValue),
        new Sample<int>(int.MaxValue),
        new Sample<long>(long.MinValue),
        new Sample<long>(long.MaxValue),
        new Sample<float>(0.1f, SameBits),
        new Sample<float>(-0f, SameBits),
        new Sample<float>(float.MaxValue, SameBits),
        new Sample<float>(float.Epsilon, SameBits),
        new Sample<float>(float.NaN, SameBits),
        new Sample<float>(float.NegativeInfinity, SameBits),
        new Sample<double>(0.1, SameBits),
        new Sample<double>(double.MinValue, SameBits),
        new Sample<double>(double.Epsilon, SameBits),
        new Sample<double>(double.PositiveInfinity, SameBits),
        new Sample<bool>(true),
        new Sample<bool>(false),
        new Sample<string>(""),
        new Sample<string>("中文 \"quoted\" back\\slash\ttab\nline \u0000 😀 <b>&amp;</b>"),
        new Sample<List<int>>([]),
        new Sample<List<int>>([3, -1, 3, int.MaxValue]),
        new Sample<List<string>>(["a", "", "é"]),
        new Sample<List<double>>([double.NaN, -0.5]),
        new Sample<int[]>([7, 8]),
        new Sample<bool[]>([]),
        new Sample<Dictionary<int, int>>([]),
        new Sample<Dictionary<int, int>>(new() { [12] = 900, [-3] = 0, [2] = int.MinValue }),
        new Sample<Dictionary<string, float>>(new() { ["b"] = 1.5f, ["A"] = float.PositiveInfinity, [""] = 0f }),
        new Sample<Dictionary<long, string>>(new() { [long.MaxValue] = "max", [long.MinValue] = "min" }),
        new Sample<Dictionary<int, bool>>(new() { [1] = true }),
    ];

    [Theory]
    [MemberData(nameof(Samples))]
    public void Every_value_type_reads_back_from_the_file_with_its_type_and_value(Sample sample)
    {
        var path = PathOf("values.ksf");
        var file = new SaveFile(path);
        sample.Write(file, "key");
        file.Save();

        // A new store knows only what the file says, so type and value both have to come from the
        // document.
        var reopened = SaveFile.Open(path);

        sample.AssertReadBack(reopened, "key");
        Assert.Empty(Errors);
    }

    /// <summary>
    /// Ordinal order puts "Z" before "a", since capitals have lower character codes. Int map keys
    /// are sorted as numbers, -2, 3, 10; as text, "10" would come before "3".
    /// </summary>
    [Fact]
    public void The_document_is_indented_json_with_a_type_per_value_and_keys_in_ordinal_order()
    {
        var path = PathOf("doc.ksf");
        var file = new SaveFile(path);
        file.Set("b", 2);
        file.Set("Z", "中文");
        file.Set("a", new Dictionary<int, int> { [10] = 1, [-2] = 5, [3] = 7 });
        file.Save();

        // Fixes the layout exactly, including the line break at the end, which the blank last line
        // of the literal stands for. Line endings are normalised because the source may be checked
        // out with CRLF, while the file uses LF.
        Assert.Equal(
            """
            {
              "format": "cadence-save",
              "version": 1,
              "entries": {
                "Z": {
                  "type": "string",
                  "value": "中文"
                },
                "a": {
                  "type": "map<int,int>",
                  "value": {
                    "-2": 5,
                    "3": 7,
                    "10": 1
                  }
                },
                "b": {
                  "type": "int",
                  "value": 2
                }
              }
            }

            """.ReplaceLineEndings("\n"),
            File.ReadAllText(path));
    }

    /// <summary>
    /// Both the entries and the keys inside a map are added in opposite orders, so sorting has to
    /// happen at both levels.
    /// </summary>
    [Fact]
    public void Equal_stores_give_equal_bytes_whatever_order_they_were_filled_in()
    {
        var first = new SaveFile(PathOf("first.ksf"));
        var second = new SaveFile(PathOf("second.ksf"));
        first.Set("x", 1);
        first.Set("y", new Dictionary<string, int> { ["q"] = 1, ["p"] = 2 });
        second.Set("y", new Dictionary<string, int> { ["p"] = 2, ["q"] = 1 });
        second.Set("x", 1);

        first.Save();
        second.Save();

        Assert.Equal(File.ReadAllBytes(first.Path), File.ReadAllBytes(second.Path));
    }

    [Fact]
    public void A_missing_key_answers_the_default_without_storing_it()
    {
        var file = new SaveFile(PathOf("empty.ksf"));

        Assert.Equal(5, file.Get("absent", 5));
        // The default comes back as given for collections too, and asking for it must not create
        // an entry or a warning.
        Assert.Equal([7], file.Get<List<int>>("absent", [7]));
        Assert.False(file.HasKey("absent"));
        Assert.Empty(Warnings);
    }

    [Fact]
    public void A_key_read_as_another_type_answers_the_default_and_warns_naming_both_types()
    {
        var file = new SaveFile(PathOf("types.ksf"));
        file.Set("count", 3);
        file.Set("list", new List<int> { 1 });

        // There is no conversion, not even from int to long, which would lose nothing. A list and
        // an array of the same items count as different types as well.
        Assert.Equal(9L, file.Get("count", 9L));
        Assert.Equal("none", file.Get("count", "none"));
        Assert.Equal([4], file.Get("list", new[] { 4 }));
        // Read with the right type, so it adds no fourth warning; the collection check demands
        // exactly three, in this order.
        Assert.Equal(3, file.Get("count", 0));

        Assert.Collection(
            Warnings,
            w => Assert.Contains("\"count\" holds a value of type int, read as long", w, StringComparison.Ordinal),
            w => Assert.Contains("\"count\" holds a value of type int, read as string", w, StringComparison.Ordinal),
            w => Assert.Contains("\"list\" holds a value of type list<int>, read as array<int>", w, StringComparison.Ordinal));
    }

    [Fact]
    public void A_key_written_with_another_type_takes_that_type()
    {
        var file = new SaveFile(PathOf("retype.ksf"));
        file.Set("v", 3);
        // The newer write replaces both value and type; the first int leaves no trace in the saved
        // file.
        file.Set("v", "three");
        file.Save();

        var reopened = SaveFile.Open(file.Path);
        Assert.Equal(typeof(string), reopened.ValueTypeOf("v"));
        Assert.Equal("three", reopened.Get("v", ""));
    }

    [Fact]
    public void Types_a_save_file_cannot_hold_are_refused_on_write_and_on_read()
    {
        var file = new SaveFile(PathOf("unsupported.ksf"));

        Assert.Throws<NotSupportedException>(() => file.Set("d", 1.5m));
        Assert.Throws<NotSupportedException>(() => file.Set("nested", new List<List<int>>()));
        // The key is absent, yet this throws instead of answering the default: an unsupported type
        // is a mistake in the call, whatever the store holds.
        Assert.Throws<NotSupportedException>(() => file.Get("d", 1.5m));
        // Float is allowed as a map's value but not as its key.
        Assert.Throws<NotSupportedException>(() => file.Set("map", new Dictionary<float, int>()));
        Assert.Equal(0, file.Count);
    }

    [Fact]
    public void Values_that_would_not_read_back_unchanged_are_refused()
    {
        var file = new SaveFile(PathOf("refused.ksf"));

        Assert.Throws<ArgumentNullException>(() => file.Set<string>("s", null!));
        Assert.Throws<ArgumentNullException>(() => file.Set("l", new List<string> { "a", null! }));
        // Half of a surrogate pair has no valid UTF-8 form and would come back as a replacement
        // character, so it is refused in values, entry keys and map keys alike.
        Assert.Throws<ArgumentException>(() => file.Set("s", "half \ud83d pair"));
        Assert.Throws<ArgumentException>(() => file.Set("half \udc00 key", 1));
        Assert.Throws<ArgumentException>(() => file.Set("m", new Dictionary<string, int> { ["\ud800"] = 1 }));
        // Each refusal happens before anything is stored, so no entry is left half written.
        Assert.Equal(0, file.Count);
    }

    [Fact]
    public void Lists_and_maps_are_copied_in_and_out_so_the_store_changes_only_through_set()
    {
        var file = new SaveFile(PathOf("copies.ksf"));
        var unlocked = new List<int> { 1 };
        var scores = new Dictionary<int, int> { [1] = 10 };
        file.Set("unlocked", unlocked);
        file.Set("scores", scores);

        // Changes the caller's own collections after Set, then the ones Get returned; neither may
        // reach the stored values. Code that edits a list therefore has to call Set again to keep
        // the change.
        unlocked.Add(2);
        scores[1] = 99;
        file.Get("unlocked", new List<int>()).Add(3);
        file.Get("scores", new Dictionary<int, int>())[2] = 5;

        Assert.Equal([1], file.Get("unlocked", new List<int>()));
        Assert.Equal(new Dictionary<int, int> { [1] = 10 }, file.Get("scores", new Dictionary<int, int>()));
    }

    [Fact]
    public void A_deleted_key_is_gone_from_memory_and_from_the_next_file()
    {
        var file = new SaveFile(PathOf("delete.ksf"));
        file.Set("keep", 1);
        file.Set("drop", 2);

        Assert.True(file.DeleteKey("drop"));
        // The result tells whether the key was there, so a second deletion answers false without
        // failing.
        Assert.False(file.DeleteKey("drop"));
        file.Save();

        var reopened = SaveFile.Open(file.Path);
        Assert.Equal(["keep"], reopened.Keys);
        Assert.Equal(-1, reopened.Get("drop", -1));
    }

    [Fact]
    public void Saving_an_empty_store_removes_its_file()
    {
        var file = new SaveFile(PathOf("sub/clear.ksf"));
        file.Set("a", 1);
        file.Save();
        Assert.True(File.Exists(file.Path));

        file.Clear();
        file.Save();
        // The file is already gone by now, so saving the empty store again must be harmless.
        file.Save();

        Assert.False(File.Exists(file.Path));
        Assert.Equal(SaveFileLoad.Missing, file.Load());
    }

    [Fact]
    public void Load_replaces_memory_with_the_file_and_a_missing_file_gives_an_empty_store()
    {
        var file = new SaveFile(PathOf("reload.ksf"));
        // A missing file is a normal first start and is reported by the result instead of an
        // exception.
        Assert.Equal(SaveFileLoad.Missing, file.Load());
        file.Set("a", 1);
        file.Save();
        file.Set("a", 2);
        file.Set("b", 3);

        // Discards unsaved changes: a goes back from 2 to 1, and b, which was never saved,
        // disappears. Loading replaces the content and does not merge.
        Assert.Equal(SaveFileLoad.Loaded, file.Load());

        Assert.Equal(1, file.Get("a", 0));
        Assert.False(file.HasKey("b"));
    }

    [Fact]
    public void Relative_paths_are_resolved_in_the_data_directory_unless_the_settings_name_another_folder()
    {
        var other = Path.Combine(Folder, "elsewhere");

        // The expected path is joined with the platform's separator, so the forward slash in the
        // given path has to be normalised.
        Assert.Equal(Path.Combine(Folder, "GlobleData", "GlobleData.ksf"), new SaveFile("GlobleData/GlobleData.ksf").Path);
        Assert.Equal(Path.Combine(other, "x.ksf"), new SaveFile("x.ksf", new SaveFileSettings { BaseDirectory = other }).Path);
        // An absolute path wins over the base directory, which applies to relative paths only.
        Assert.Equal(PathOf("abs.ksf"), new SaveFile(PathOf("abs.ksf"), new SaveFileSettings { BaseDirectory = other }).Path);
    }

    [Fact]
    public void A_hand_edited_file_with_a_byte_order_mark_still_loads()
    {
        var path = PathOf("bom.ksf");
        // The encoding argument makes the writer put the three bytes EF BB BF in front, as some
        // text editors do. The loader has to skip them, since a JSON parser would reject them as
        // content.
        File.WriteAllText(path, """{ "format": "cadence-save", "version": 1, "entries": { "a": { "type": "int", "value": 4 } } }""", new System.Text.UTF8Encoding(true));

        var file = SaveFile.Open(path);

        Assert.Equal(4, file.Get("a", 0));
        Assert.Empty(Errors);
    }
}
