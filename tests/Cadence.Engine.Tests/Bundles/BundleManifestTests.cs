/*
 * Checks how BundleManifest is written, read and queried: as a bundle file on disk, as a bare
 * payload, and built directly from records. Most tests start from the sample Manifest() and
 * compare the direct and complete dependency lists, while the others pass in a bad record, a wrong
 * file or damaged bytes and check the refusal. Files go to a temporary folder made for each test,
 * which Dispose deletes.
 */
using Cadence.Engine.Bundles;
using static Cadence.Engine.Tests.Bundles.BundleSamples;

namespace Cadence.Engine.Tests.Bundles;

public sealed class BundleManifestTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-manifest-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void The_platform_manifest_bundle_is_read_from_byte_0_and_its_first_asset_is_the_manifest()
    {
        var path = Path.Combine(_folder.FullName, "Android");
        File.WriteAllBytes(path, Manifest().ToBundleFile("Android"));

        // No offset is given, as the platform manifest has no leading bytes before its bundle
        // data, unlike the game's other bundles.
        var bundle = AssetBundle.LoadFromFile(path);
        var first = Assert.Single(bundle!.LoadAllAssets());

        Assert.Equal("Android", bundle.Name);
        Assert.Equal([BundleManifest.EntryName], bundle.GetAllAssetNames());
        var manifest = Assert.IsType<BundleManifest>(first);
        Assert.Equal(["ui.ab", "loading.ab", "prefabs_main.ab", "animations.ab", "screens.ab"], manifest.GetAllAssetBundles());
        Assert.Equal(["ui.ab", "loading.ab"], BundleManifest.ReadFile(path).GetDirectDependencies("prefabs_main.ab"));
    }

    /// <summary>
    /// For screens.ab the walk gives prefabs_main.ab and animations.ab first, then ui.ab and
    /// loading.ab, which prefabs_main.ab needs. A name the manifest does not list gives empty
    /// lists, not an exception.
    /// </summary>
    [Theory]
    [InlineData("ui.ab", new string[0], new string[0])]
    [InlineData("prefabs_main.ab", new[] { "ui.ab", "loading.ab" }, new[] { "ui.ab", "loading.ab" })]
    [InlineData("screens.ab", new[] { "prefabs_main.ab", "animations.ab" }, new[] { "prefabs_main.ab", "animations.ab", "ui.ab", "loading.ab" })]
    [InlineData("not-listed.ab", new string[0], new string[0])]
    public void Dependencies_come_back_direct_in_the_manifests_order_and_all_nearest_first(string bundle, string[] direct, string[] all)
    {
        // Goes through the payload bytes, so the order of dependencies must survive writing and
        // parsing too.
        var manifest = BundleManifest.Parse(Manifest().ToPayload(), "test");

        Assert.Equal(direct, manifest.GetDirectDependencies(bundle));
        Assert.Equal(all, manifest.GetAllDependencies(bundle));
    }

    [Fact]
    public void Bundles_that_need_each_other_list_each_other_once_and_never_themselves()
    {
        // The three form a ring. From a.ab the walk finds b.ab, then c.ab, and then meets a.ab
        // again, which must neither be listed nor keep the walk going.
        var manifest = new BundleManifest([new("a.ab", ["b.ab"]), new("b.ab", ["c.ab"]), new("c.ab", ["a.ab"])]);

        Assert.Equal(["b.ab", "c.ab"], manifest.GetAllDependencies("a.ab"));
    }

    [Theory]
    [InlineData("a.ab", "a.ab")]
    [InlineData("a.ab", "elsewhere.ab")]
    public void A_manifest_cannot_name_a_dependency_that_is_not_another_listed_bundle(string bundle, string dependency)
    {
        // The constructor itself refuses the record, whether it names its own bundle or one that
        // is not listed, so no query has to deal with either.
        Assert.Throws<ArgumentException>(() => new BundleManifest([new(bundle, [dependency])]));
    }

    [Fact]
    public void A_bundle_whose_first_entry_is_not_a_manifest_is_not_a_manifest_bundle()
    {
        var path = Path.Combine(_folder.FullName, "Android");
        // A sound bundle, written without leading bytes so that it opens at byte 0. Only the kind
        // of its first entry, a texture, is wrong, and the error must name both that kind and the
        // file.
        File.WriteAllBytes(path, Writer("Android").ToArray());

        var failure = Assert.Throws<BundleFormatException>(() => BundleManifest.ReadFile(path));

        Assert.Contains("is not a manifest bundle: its first entry is a texture", failure.Message, StringComparison.Ordinal);
        Assert.Contains(path, failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Each payload is sound up to the field its message names. The four 255 bytes make a count of
    /// 4294967295, which must be refused from the count alone, with no bundles behind it.
    /// </summary>
    [Theory]
    [InlineData(new byte[] { 2, 0, 0, 0, 0, 0 }, "is of version 2")]
    [InlineData(new byte[] { 1, 0, 255, 255, 255, 255 }, "gives 4294967295 bundles")]
    [InlineData(new byte[] { 1, 0, 1, 0, 0, 0, 4, 97, 46, 97, 98, 1, 0, 0, 0, 0, 0, 0, 0 }, "the dependency 0, which is the bundle itself")]
    [InlineData(new byte[] { 1, 0, 1, 0, 0, 0, 4, 97, 46, 97, 98, 1, 0, 0, 0, 7, 0, 0, 0 }, "the dependency 7, which is not one of its 1 bundles")]
    [InlineData(new byte[] { 1, 0, 0, 0, 0, 0, 9 }, "has 1 bytes after its last bundle")]
    public void A_damaged_manifest_payload_says_what_is_wrong(byte[] payload, string expected)
    {
        // The second argument only says where the payload came from, and must turn up in the
        // message.
        var failure = Assert.Throws<BundleFormatException>(() => BundleManifest.Parse(payload, "in Android"));

        Assert.Contains("Bundle manifest in Android", failure.Message, StringComparison.Ordinal);
        Assert.Contains(expected, failure.Message, StringComparison.Ordinal);
    }
}
