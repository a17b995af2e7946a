/*
 * Checks the three manifest tables (paths, which bundle holds a path, what a path depends on) as
 * exact bytes and as objects. Small hand-written tables are compared with the writer's output and
 * fed to the reader; larger ones go through a whole bundle file and back. The other half is about
 * refusal: truncated or contradictory bytes fail in ManifestTables.Read, contradictory records in
 * its constructor, and both throw a ManifestTableException that names the table at fault. Bundle
 * and dependency tables refer to paths by their position in the resource table, so the three have
 * to be read together.
 */
using Cadence.Engine.Bundles;
using static Cadence.Engine.Tests.Bundles.BundleSamples;

namespace Cadence.Engine.Tests.Bundles;

public sealed class ManifestTablesTests
{
    // Two paths in one bundle, the second needing the first.
    private static readonly byte[] s_resource = [2, 0, 12, .. "Assets/a.png"u8, 15, .. "Assets/b.prefab"u8];
    /// <summary>
    /// Counts and ids take two bytes, low byte first, and a string follows its length in bytes. So
    /// this reads: 1 bundle, 4 bytes of name, 2 assets, ids 0 and 1.
    /// </summary>
    private static readonly byte[] s_bundle = [1, 0, 4, .. "x.ab"u8, 2, 0, 0, 0, 1, 0];
    /// <summary>
    /// One record of size 2: the asset's own id 1, then id 0 which it needs. The size counts the
    /// asset itself, so it is one more than the number of dependencies.
    /// </summary>
    private static readonly byte[] s_dependency = [1, 0, 2, 0, 1, 0, 0, 0];

    [Fact]
    public void The_writer_writes_the_tables_byte_for_byte()
    {
        // The order of the first list sets the ids: a.png becomes 0 and b.prefab 1, as in the
        // bytes above.
        var tables = new ManifestTables(
            ["Assets/a.png", "Assets/b.prefab"],
            [new ManifestBundleRecord("x.ab", ["Assets/a.png", "Assets/b.prefab"])],
            [new ManifestDependencyRecord("Assets/b.prefab", ["Assets/a.png"])]);

        Assert.Equal(s_resource, tables.WriteResourceTable());
        Assert.Equal(s_bundle, tables.WriteBundleTable());
        Assert.Equal(s_dependency, tables.WriteDependencyTable());
    }

    [Fact]
    public void Read_tables_give_each_path_its_bundle_and_its_dependencies_in_file_order()
    {
        var tables = ManifestTables.Read(s_resource, s_bundle, s_dependency);

        Assert.Equal(["Assets/a.png", "Assets/b.prefab"], tables.Paths);
        Assert.Equal("x.ab", tables.BundleOfPath["Assets/b.prefab"]);
        Assert.Equal(["Assets/a.png"], tables.DependenciesOfPath["Assets/b.prefab"]);
        // A path without a record is absent from the map, which differs from a record that lists
        // nothing; callers must not index blindly.
        Assert.False(tables.DependenciesOfPath.ContainsKey("Assets/a.png"));
        Assert.Equal(1, tables.IdOf("Assets/b.prefab"));
    }

    [Fact]
    public void Tables_written_by_the_writer_read_back_and_survive_the_manifest_bundle()
    {
        var written = Tables();

        // Writing and reading have to agree on the offset: ToBundleFile() puts leading bytes
        // before the bundle, and the reader is told to skip them.
        var read = ManifestTables.FromBundle(AssetBundle.Read(written.ToBundleFile(), ManifestTables.BundleName, BundleWriter.GameOffset));

        Assert.Equal(written.Paths, read.Paths);
        // A dictionary promises no order of enumeration, so both sides are sorted by key before
        // they are compared.
        Assert.Equal(written.BundleOfPath.OrderBy(p => p.Key, StringComparer.Ordinal), read.BundleOfPath.OrderBy(p => p.Key, StringComparer.Ordinal));
        Assert.Equal([OtherBundlePicture, Picture], read.DependenciesOfPath[Panel]);
        // The sample gives Picture a record without dependencies, and that record must survive the
        // trip as an empty list, not vanish.
        Assert.Empty(read.DependenciesOfPath[Picture]);
        // Lists inside a tuple would be compared by reference, so the paths are joined to text
        // first.
        Assert.Equal(written.Bundles.Select(b => (b.Name, string.Join(",", b.Paths))), read.Bundles.Select(b => (b.Name, string.Join(",", b.Paths))));
    }

    [Fact]
    public void Long_strings_carry_a_length_of_several_seven_bit_groups()
    {
        // The letter takes two bytes in UTF-8, so the path is 7 + 200 = 207 bytes long although it
        // has 107 characters. A length counted in characters would fail here.
        var path = "Assets/" + new string('é', 100);
        var tables = new ManifestTables([path], [], []);

        var bytes = tables.WriteResourceTable();

        // 207 is 1 * 128 + 79. The low seven bits come first with the top bit set to say that more
        // follows (0x4F + 0x80 = 0xCF), then the 1.
        Assert.Equal([1, 0, 0xCF, 0x01], bytes[..4]);
        // Two zero bytes are a complete table with a count of zero.
        Assert.Equal(path, ManifestTables.Read(bytes, [0, 0], [0, 0]).Paths[0]);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public void A_dependency_record_of_size_0_or_1_gives_an_asset_no_dependencies(byte n)
    {
        // The asset's id 1 follows the size in both cases, so a size of 0 still takes up an id.
        // The asset gets an entry with an empty list, not a missing key.
        var tables = ManifestTables.Read(s_resource, s_bundle, [1, 0, n, 0, 1, 0]);

        Assert.Empty(tables.DependenciesOfPath["Assets/b.prefab"]);
    }

    [Theory]
    [InlineData(ManifestTable.Resource)]
    [InlineData(ManifestTable.Bundle)]
    [InlineData(ManifestTable.Dependency)]
    public void Every_table_cut_short_fails_naming_that_table(ManifestTable table)
    {
        var whole = table switch { ManifestTable.Resource => s_resource, ManifestTable.Bundle => s_bundle, _ => s_dependency };
        // Runs through every proper prefix, from no bytes at all to one byte short, so a cut
        // inside a count, a length, a string or an id is covered.
        for (var length = 0; length < whole.Length; length++)
        {
            var cut = whole[..length];
            // The other two tables stay whole, so the failure can only come from the one that was
            // cut.
            var failure = Assert.Throws<ManifestTableException>(() => ManifestTables.Read(
                table == ManifestTable.Resource ? cut : s_resource,
                table == ManifestTable.Bundle ? cut : s_bundle,
                table == ManifestTable.Dependency ? cut : s_dependency));

            Assert.Equal(table, failure.Table);
            Assert.StartsWith(Capitalised(ManifestTables.Describe(table)) + " ends early", failure.Message, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// In each row the bytes before the expected table are good, so reading gets as far as the
    /// fault. In the first, 97 is "a", listed twice. 0xC3 announces a two-byte letter, but 0x28
    /// cannot continue it. In the seven-bit number, the fifth group 0x10 stands for 16 * 2^28 =
    /// 2^32, one more than 32 bits hold. The count 65535 is refused by comparing it with the bytes
    /// left, before any record is read.
    /// </summary>
    public static TheoryData<byte[], byte[], byte[], ManifestTable, string> BrokenTables() => new()
    {
        { [2, 0, 1, 97, 1, 97], [0, 0], [0, 0], ManifestTable.Resource, "lists \"a\" twice: as path 0 and as path 1" },
        { [1, 0, 2, 0xC3, 0x28], [0, 0], [0, 0], ManifestTable.Resource, "path 0 at byte 2 that is not valid UTF-8" },
        { [1, 0, 0x80, 0x80, 0x80, 0x80, 0x10], [0, 0], [0, 0], ManifestTable.Resource, "is not a valid 7-bit number" },
        { s_resource, [1, 0, 1, 120, 1, 0, 2, 0], [0, 0], ManifestTable.Bundle, "gives bundle \"x\" the asset id 2, but the resource table has 2 paths (ids 0 to 1)" },
        { s_resource, [2, 0, 1, 120, 1, 0, 1, 0, 1, 121, 1, 0, 1, 0], [0, 0], ManifestTable.Bundle, "puts \"Assets/b.prefab\" in bundle \"y\", but bundle \"x\" holds it already" },
        { s_resource, [1, 0, 1, 120, 2, 0, 0, 0, 0, 0], [0, 0], ManifestTable.Bundle, "puts \"Assets/a.png\" in bundle \"x\", but bundle \"x\" holds it already" },
        { s_resource, s_bundle, [1, 0, 1, 0, 9, 0], ManifestTable.Dependency, "gives dependency record 0 the asset id 9" },
        { s_resource, s_bundle, [1, 0, 2, 0, 1, 0, 9, 0], ManifestTable.Dependency, "gives the dependencies of \"Assets/b.prefab\" the asset id 9" },
        { s_resource, s_bundle, [2, 0, 1, 0, 1, 0, 1, 0, 1, 0], ManifestTable.Dependency, "has a second record (record 1) for \"Assets/b.prefab\"" },
        { s_resource, s_bundle, [255, 255, 1, 0], ManifestTable.Dependency, "gives 65535 dependency records at byte 2, but the 2 bytes left cannot hold them" },
        { s_resource, s_bundle, [0, 0, 7], ManifestTable.Dependency, "has 1 bytes after its last dependency record" },
    };

    [Theory]
    [MemberData(nameof(BrokenTables))]
    public void Tables_that_contradict_themselves_fail_naming_the_table_and_the_fault(byte[] resource, byte[] bundle, byte[] dependency, ManifestTable table, string expected)
    {
        var failure = Assert.Throws<ManifestTableException>(() => ManifestTables.Read(resource, bundle, dependency));

        Assert.Equal(table, failure.Table);
        // Case is ignored because the description may open the message, where it starts with a
        // capital.
        Assert.Contains(ManifestTables.Describe(table), failure.Message, StringComparison.OrdinalIgnoreCase);
        Assert.Contains(expected, failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// These are faults given as names, not bytes: duplicates, and paths the first list does not
    /// contain. Each row names the table that would have carried the fault.
    /// </summary>
    public static TheoryData<string[], ManifestBundleRecord[], ManifestDependencyRecord[], ManifestTable, string> BadRecords() => new()
    {
        { ["a", "a"], [], [], ManifestTable.Resource, "cannot list \"a\" twice" },
        { ["a"], [new("x.ab", ["b"])], [], ManifestTable.Bundle, "puts \"b\" in bundle \"x.ab\", but the resource table does not list it" },
        { ["a"], [new("x.ab", ["a"]), new("y.ab", ["a"])], [], ManifestTable.Bundle, "bundle \"x.ab\" holds it already" },
        { ["a"], [], [new("a", ["b"])], ManifestTable.Dependency, "says \"a\" needs \"b\", which the resource table does not list" },
        { ["a"], [], [new("a", []), new("a", [])], ManifestTable.Dependency, "has two records for \"a\"" },
    };

    [Theory]
    [MemberData(nameof(BadRecords))]
    public void The_writer_refuses_what_the_reader_would_refuse(string[] paths, ManifestBundleRecord[] bundles, ManifestDependencyRecord[] dependencies, ManifestTable table, string expected)
    {
        // The constructor already throws, so contradictory records never get as far as a Write
        // call.
        var failure = Assert.Throws<ManifestTableException>(() => new ManifestTables(paths, bundles, dependencies));

        Assert.Equal(table, failure.Table);
        Assert.Contains(ManifestTables.Describe(table), failure.Message, StringComparison.Ordinal);
        Assert.Contains(expected, failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void No_more_paths_than_sixteen_bit_ids_address()
    {
        // One path over the limit. The count in front of the table has two bytes, and 65535 is the
        // largest number they hold.
        var paths = Enumerable.Range(0, ManifestTables.MaxPaths + 1).Select(i => $"Assets/{i}.png");

        var failure = Assert.Throws<ManifestTableException>(() => new ManifestTables(paths, [], []));

        Assert.Contains("more than 65535 paths", failure.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_manifest_bundle_without_a_table_names_the_missing_table()
    {
        // Two of the three tables are present, so the failure must name the dependency table and
        // not merely say that something is missing.
        var bundle = AssetBundle.Read(
            new BundleWriter(ManifestTables.BundleName).AddText(ManifestTables.ResourceAssetName, s_resource).AddText(ManifestTables.BundleAssetName, s_bundle).ToArray(),
            ManifestTables.BundleName);

        var failure = Assert.Throws<ManifestTableException>(() => ManifestTables.FromBundle(bundle));

        Assert.Equal(ManifestTable.Dependency, failure.Table);
        Assert.Contains("has no asset \"Assets/Temp/Dependency.bytes\"", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Needs at least one character, since it reads text[0]. The invariant culture keeps the result
    /// the same on every machine.
    /// </summary>
    private static string Capitalised(string text) => char.ToUpperInvariant(text[0]) + text[1..];
}
