/*
 * Checks what packing content into asset bundles leaves on disk and reports in its result. The
 * tests of the first class share one PackedSample, built once by the class fixture, and compare
 * its result with the bundles, tables and platform manifest read back from its folder. The tests
 * of the second class change sources and pack again into the same output, so they use a pair of
 * temp folders of their own to see what is rewritten, removed or refused.
 */
using Cadence.Content.Packing;
using Cadence.Engine.Bundles;
using Cadence.Engine.Resources;
using static Cadence.Content.Tests.Packing.PackedSample;

namespace Cadence.Content.Tests.Packing;

public sealed class BundlePackingTests(PackedSample sample) : IClassFixture<PackedSample>
{
    /// <summary>
    /// Whole seconds in UTC, so the value read back from the file system can be compared exactly,
    /// and far enough in the past that a fresh write can't carry it.
    /// </summary>
    private static readonly DateTime s_longAgo = new(2001, 2, 3, 4, 5, 6, DateTimeKind.Utc);

    /// <summary>
    /// Maps each bundle's file name to the asset names found by opening it, not to what the tables
    /// claim. The platform manifest drops out because it has no .ab ending, and the tables' own
    /// bundle is left out by name.
    /// </summary>
    private Dictionary<string, string[]> NamesByBundle() =>
        sample.Result.Bundles.Files
            .Where(f => f.EndsWith(".ab", StringComparison.Ordinal) && f != ManifestTables.BundleName)
            .ToDictionary(f => f, f => AssetBundle.Open(Path.Combine(sample.BundleRoot, f), BundleWriter.GameOffset).GetAllAssetNames());

    /// <summary>The asset path each built file is loaded by: layouts without their file ending; sprite settings belong to their picture.</summary>
    private static IEnumerable<string> AssetPathsOf(IEnumerable<ContentAsset> built) =>
        built.Select(a => a.Path)
            .Where(p => p.StartsWith("Assets/", StringComparison.Ordinal) && !p.EndsWith(".png.sprite.json", StringComparison.Ordinal))
            .Select(p => p.EndsWith(".layout.json", StringComparison.Ordinal) ? p[..^".layout.json".Length] : p);

    [Fact]
    public void Every_built_asset_path_is_in_exactly_one_bundle_and_the_tables_say_which()
    {
        var names = NamesByBundle();
        var tables = ManifestTables.ReadFile(Path.Combine(sample.BundleRoot, ManifestTables.BundleName));

        var expected = AssetPathsOf(sample.Result.Content.Assets).Order(StringComparer.Ordinal).ToList();
        // These two guard the comparison below: if the filter in AssetPathsOf dropped the
        // hand-authored sources, the expected list would shrink without notice. Layout is found
        // here only with its .layout.json ending cut off.
        Assert.Contains(Layout, expected);
        Assert.Contains(Table, expected);
        // Compares order as well as content, so the tables must list their paths in ordinal order.
        Assert.Equal(expected, tables.Paths);
        Assert.All(expected, path =>
        {
            var holder = Assert.Single(names, n => n.Value.Contains(path));
            Assert.Equal(holder.Key, tables.BundleOfPath[path]);
        });
        // The loop shows that each expected path sits in one bundle; the equal totals show that
        // the bundles hold no names beyond those.
        Assert.Equal(expected.Count, names.Values.Sum(n => n.Length));
    }

    [Fact]
    public void Bundles_are_named_after_their_folder_in_lower_case()
    {
        Assert.Equal(
            [
                "Android", "animations.ab", "loading.ab", "manifest.ab", "prefabs_main.ab", "tables.ab", "tips.ab", "ui.ab",
                "ui_common.ab", "ui_fail.ab", "ui_game.ab", "ui_menu.ab", "ui_notes.ab", "ui_rank.ab",
                "ui_role_role1.ab", "ui_role_role2.ab", "ui_role_role3.ab", "ui_role_role4.ab", "ui_role_role5.ab", "ui_role_role6.ab",
                "ui_roleicon.ab", "ui_stop.ab",
            ],
            sample.Result.Bundles.Files);
        // Reads the folder itself, so a stray file or subfolder fails even if the result doesn't
        // report it. The order is ordinal: "Android" comes first because capitals sort before
        // small letters, and "ui.ab" precedes "ui_common.ab" because the dot sorts before the
        // underscore.
        Assert.Equal(sample.Result.Bundles.Files, Directory.EnumerateFileSystemEntries(sample.BundleRoot).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void A_layout_needs_the_built_assets_it_names_in_the_order_it_first_names_them()
    {
        var tables = sample.Result.Bundles.Tables;

        // The sample names star, controller, bg, star again and never-drawn.png. The repeat adds
        // nothing and the picture that is not built is left out, which gives three entries in
        // order of first mention.
        Assert.Equal([Star, Controller, Background], tables.DependenciesOfPath[Layout]);
        // An asset that needs nothing has no key at all, so readers of the tables must not expect
        // an empty list.
        Assert.False(tables.DependenciesOfPath.ContainsKey(Star));
        Assert.False(tables.DependenciesOfPath.ContainsKey(Table));
    }

    [Fact]
    public void The_platform_manifest_says_a_layouts_bundle_needs_the_bundles_of_what_it_names()
    {
        var manifest = BundleManifest.ReadFile(Path.Combine(sample.BundleRoot, "Android"));

        // Star lies in ui.ab, the controller in animations.ab and the background in loading.ab.
        // Here the bundles come in name order, unlike the tables, which keep the order of mention.
        Assert.Equal(["animations.ab", "loading.ab", "ui.ab"], manifest.GetDirectDependencies("prefabs_main.ab"));
        Assert.Empty(manifest.GetDirectDependencies("ui.ab"));
        Assert.Empty(manifest.GetDirectDependencies(ManifestTables.BundleName));
        Assert.Contains("tables.ab", manifest.GetAllAssetBundles());
    }

    [Fact]
    public void A_packed_picture_is_a_sprite_with_its_settings_and_a_packed_layout_keeps_its_bytes()
    {
        var ui = AssetBundle.Open(Path.Combine(sample.BundleRoot, "ui.ab"), BundleWriter.GameOffset);
        var main = AssetBundle.Open(Path.Combine(sample.BundleRoot, "prefabs_main.ab"), BundleWriter.GameOffset);

        var panel = ui.LoadAsset<Sprite>(Panel)!;
        var settings = File.ReadAllText(Path.Combine(sample.ContentRoot, Panel + ".sprite.json"));

        Assert.Equal(File.ReadAllBytes(Path.Combine(sample.ContentRoot, Panel)), panel.Texture.Png.ToArray());
        // Matches raw text, so the settings file must stay compact: a space after a colon or comma
        // would fail this even with equal values.
        Assert.Contains($"\"pixelsPerUnit\":{panel.PixelsPerUnit}", settings, StringComparison.Ordinal);
        Assert.Contains($"\"border\":[{panel.Border.X},{panel.Border.Y},{panel.Border.Z},{panel.Border.W}]", settings, StringComparison.Ordinal);
        // Without a real border, the comparison above could pass on zeros on both sides.
        Assert.True(panel.Border.X > 0);
        // LayoutJson holds a comment and a trailing comma, which parsing and writing the JSON
        // again would lose.
        Assert.Equal(LayoutJson, main.LoadAsset<TextAsset>(Layout)!.Text);
    }

    [Fact]
    public void Packing_again_without_changes_rewrites_nothing()
    {
        // Stamped after the first build and before the second, so even a rewrite with identical
        // bytes shows up as a newer time. Only times change, so the other tests on the shared
        // folder are not disturbed.
        foreach (var file in Directory.EnumerateFiles(sample.BundleRoot))
        {
            File.SetLastWriteTimeUtc(file, s_longAgo);
        }

        var again = ContentBuilder.BuildAndPack(sample.ContentRoot, sample.BundleRoot, sample.Options);

        Assert.True(again.Content.UpToDate);
        Assert.Empty(again.Bundles.Rewritten);
        Assert.Empty(again.Bundles.Removed);
        Assert.All(Directory.EnumerateFiles(sample.BundleRoot), file => Assert.Equal(s_longAgo, File.GetLastWriteTimeUtc(file)));
    }
}

public sealed class BundlePackingChangeTests : IDisposable
{
    private readonly TempFolder _sources = new();
    private readonly TempFolder _output = new();

    public void Dispose()
    {
        _sources.Dispose();
        _output.Dispose();
    }

    private string Bundles => _output["bundles"];

    /// <summary>
    /// Goes to the same folders on each call, so a second call in a test meets the output of the
    /// first. The drawn pictures are built too, along with whatever the test wrote.
    /// </summary>
    private PackedBuildResult Pack() => ContentBuilder.BuildAndPack(_output["content"], Bundles, Quick with { ContentDirectory = _sources.Path });

    private void Write(string relative, string text)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(_sources[relative])!);
        File.WriteAllText(_sources[relative], text);
    }

    [Fact]
    public void A_bundle_whose_folder_is_gone_is_removed_and_files_the_packing_did_not_make_stay()
    {
        Write("Assets/DadevArov/Tables/Songs.bytes", "1");
        Pack();
        File.WriteAllText(Path.Combine(Bundles, "notes.txt"), "not the builder's");
        // This was the only file under Tables. The empty folder stays in the sources, so it is the
        // lack of assets that makes the bundle go.
        File.Delete(_sources["Assets/DadevArov/Tables/Songs.bytes"]);

        var again = Pack();

        Assert.Equal(["tables.ab"], again.Bundles.Removed);
        // The tables list asset paths and the platform manifest lists bundles, so losing tables.ab
        // changes both, while the picture bundles stay as they are.
        Assert.Equal(["Android", "manifest.ab"], again.Bundles.Rewritten);
        Assert.False(File.Exists(Path.Combine(Bundles, "tables.ab")));
        Assert.True(File.Exists(Path.Combine(Bundles, "notes.txt")));
    }

    [Fact]
    public void A_changed_layout_rewrites_its_bundle_and_the_tables_only()
    {
        Write("Assets/DadevArov/Prefabs/Main/A.prefab.layout.json", """{ "version": 1, "root": { "name": "A" } }""");
        Pack();

        Write("Assets/DadevArov/Prefabs/Main/A.prefab.layout.json", """{ "version": 1, "root": { "name": "A", "components": [ { "type": "Image", "fields": { "Sprite": "Assets/DadevArov/Sprites/UI/white.png" } } ] } }""");
        var again = Pack();

        // The new reference makes prefabs_main.ab depend on ui.ab, which alters the platform
        // manifest as well as the tables. The picture's own bundle is not rewritten, since being
        // named changes nothing in it.
        Assert.Equal(["Android", "manifest.ab", "prefabs_main.ab"], again.Bundles.Rewritten);
        Assert.Equal(["Assets/DadevArov/Sprites/UI/white.png"], again.Bundles.Tables.DependenciesOfPath["Assets/DadevArov/Prefabs/Main/A.prefab"]);
    }

    [Fact]
    public void A_layout_that_is_not_json_stops_the_packing_naming_the_file()
    {
        Write("Assets/DadevArov/Prefabs/Main/Broken.prefab.layout.json", "{ \"version\": 1, \"root\": ");

        var failure = Assert.Throws<ContentBuildException>(Pack);

        Assert.Contains("Assets/DadevArov/Prefabs/Main/Broken.prefab.layout.json", failure.Message, StringComparison.Ordinal);
        Assert.Contains("is not valid JSON", failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Folder names below the root are lower-cased and joined with underscores, so Prefabs/Main
    /// gives prefabs_main. A leading Sprites is dropped if a folder follows it, so Sprites/UI gives
    /// ui but Sprites/x.png gives sprites. A file directly in the root goes to assets.ab. Outside
    /// that root the name starts below Assets, and spaces and dots become underscores.
    /// </summary>
    [Theory]
    [InlineData("Assets/DadevArov/Sprites/UI/star.png", "ui.ab")]
    [InlineData("Assets/DadevArov/Sprites/Loading/bg.png", "loading.ab")]
    [InlineData("Assets/DadevArov/Prefabs/Main/LoadingPanel.prefab", "prefabs_main.ab")]
    [InlineData("Assets/DadevArov/Animations/LoadingPanel.controller.json", "animations.ab")]
    [InlineData("Assets/DadevArov/Sprites/x.png", "sprites.ab")]
    [InlineData("Assets/DadevArov/readme.txt", "assets.ab")]
    [InlineData("Assets/Other Stuff/v1.2/x.png", "other_stuff_v1_2.ab")]
    public void A_bundle_is_named_after_the_folder_below_the_games_asset_root(string assetPath, string bundle)
    {
        Assert.Equal(bundle, BundleNaming.BundleOf(assetPath));
    }

    [Fact]
    public void A_folder_that_would_be_packed_as_the_manifest_bundle_is_refused()
    {
        // Lower-cased, this folder would give manifest.ab, the file that holds the tables, so the
        // name is refused rather than letting the two collide.
        var failure = Assert.Throws<ContentBuildException>(() => BundleNaming.BundleOf("Assets/DadevArov/Manifest/x.txt"));

        Assert.Contains("manifest.ab", failure.Message, StringComparison.Ordinal);
    }
}
