/*
 * Runs LayoutLibrary against real files in a temporary folder of its own for each test. WriteFile
 * puts layouts, pictures and sidecars under that root by asset path, the library loads them back,
 * and a MemoryLogSink on the shared Log collects what it reports. Two kinds of failure are kept
 * apart: a file that is missing or broken gives null and a logged error, while a path of a
 * forbidden shape throws. Several tests compare instances with Assert.Same, because an asset has
 * to be the same object wherever it is named.
 */
using System.Numerics;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Layouts;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Engine.Tests.Layouts;

public sealed class LayoutLibraryTests : IDisposable
{
    private const string PanelPath = "Assets/DadevArov/Prefabs/Main/LoadingPanel.prefab";
    private const string BgPath = "Assets/DadevArov/Sprites/Loading/bg.png";

    private readonly HeadlessHost _host = TestHost.Create();
    /// <summary>
    /// The fresh Guid keeps tests that run at the same time, or after an aborted run, out of each
    /// other's files.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "cadence-layout-tests", Guid.NewGuid().ToString("N"));
    private readonly MemoryLogSink _log = new();
    private readonly LayoutLibrary _library;

    public LayoutLibraryTests()
    {
        _library = new LayoutLibrary(_root, LayoutFixtures.Registry());
        Log.AddSink(_log);
    }

    /// <summary>
    /// The sink must come off the shared Log, or it would go on collecting messages from later
    /// tests. The folder exists only if a test wrote something, and Directory.Delete throws on a
    /// missing one, hence the check.
    /// </summary>
    public void Dispose()
    {
        Log.RemoveSink(_log);
        if (Directory.Exists(_root))
        {
            Directory.Delete(_root, recursive: true);
        }
    }

    private void WriteFile(string assetPath, string text) => WriteFile(assetPath, System.Text.Encoding.UTF8.GetBytes(text));

    /// <summary>
    /// Creates the folders in between first, since File.WriteAllBytes does not. It combines paths
    /// directly and skips the library's path checks, so it should be given plain relative paths
    /// only.
    /// </summary>
    private void WriteFile(string assetPath, byte[] bytes)
    {
        var file = Path.Combine(_root, assetPath);
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        File.WriteAllBytes(file, bytes);
    }

    /// <summary>
    /// Asks the sink again on each read, so it also shows errors logged after an earlier read.
    /// </summary>
    private IEnumerable<string> Errors => _log.Messages(LogType.Error);

    [Fact]
    public void A_layout_is_read_from_its_asset_path_once_and_kept()
    {
        // The suffix is added to the whole asset path, extension included, giving
        // "LoadingPanel.prefab.layout.json".
        WriteFile(PanelPath + ".layout.json", """{"version": 1, "root": {"name": "LoadingPanel", "children": [{"name": "bg"}]}}""");

        var layout = _library.LoadLayout(PanelPath)!;
        var again = _library.LoadLayout(PanelPath);

        Assert.Same(layout, again);
        Assert.Equal(("LoadingPanel", PanelPath), (layout.Name, layout.AssetPath));
        Assert.NotNull(layout.Instantiate(null).Find("bg"));
    }

    [Fact]
    public void A_missing_or_broken_layout_is_logged_with_its_path_and_gives_null()
    {
        WriteFile("Assets/Broken.prefab.layout.json", """{"version": 1, "root": {"name": "Broken", "components": [{"type": "Nope"}]}}""");

        Assert.Null(_library.LoadLayout("Assets/Missing.prefab"));
        Assert.Null(_library.LoadLayout("Assets/Broken.prefab"));

        // Assert.Collection demands exactly two errors in this order, so each failed load logs one
        // line and no more.
        Assert.Collection(
            Errors,
            e => Assert.Equal($"Layout 'Assets/Missing.prefab' does not exist: there is no file {Path.Combine(_root, "Assets", "Missing.prefab.layout.json")}.", e),
            e => Assert.Contains("Layout 'Broken', node 'Broken': unknown component type 'Nope'.", e, StringComparison.Ordinal));
    }

    /// <summary>
    /// The cases cover parent steps with either slash, a rooted path and a drive letter. The last
    /// two would stay inside the root, but "." and empty segments are refused as well, which leaves
    /// one spelling for each asset.
    /// </summary>
    [Theory]
    [InlineData("../x.png")]
    [InlineData("Assets/../../x.png")]
    [InlineData("Assets\\..\\..\\x.png")]
    [InlineData("/etc/passwd")]
    [InlineData("C:/Windows/x.png")]
    [InlineData("Assets/./x.png")]
    [InlineData("Assets//x.png")]
    public void Asset_paths_that_could_leave_the_root_are_refused(string assetPath)
    {
        Assert.Throws<ArgumentException>(() => _library.LoadLayout(assetPath));
        Assert.Throws<ArgumentException>(() => _library.LoadSprite(assetPath));
        // Resolve is the general way in and has to apply the same path rule as the typed loaders.
        Assert.Throws<ArgumentException>(() => _library.Resolve(assetPath, typeof(Sprite)));
    }

    [Fact]
    public void A_sprite_takes_its_size_from_the_png_and_its_settings_from_the_sidecar()
    {
        WriteFile(BgPath, TestPng.Make(30, 20));
        WriteFile(BgPath + ".sprite.json", """{"pivot": [0, 1], "pixelsPerUnit": 10, "border": [1, 2, 3, 4]}""");

        var sprite = _library.LoadSprite(BgPath)!;

        Assert.Equal((30, 20, BgPath), (sprite.Texture.Width, sprite.Texture.Height, sprite.Texture.Name));
        Assert.Equal(new RectF(0, 0, 30, 20), sprite.Rect);
        Assert.Equal((new Vector2(0, 1), 10f, new Vector4(1, 2, 3, 4)), (sprite.Pivot, sprite.PixelsPerUnit, sprite.Border));
        // The size in units is pixels divided by pixelsPerUnit: 30 / 10 = 3 and 20 / 10 = 2.
        Assert.Equal(new Vector2(3, 2), sprite.NativeSize);
        // The texture keeps the PNG exactly as it was on disk, not a re-encoded copy.
        Assert.Equal(File.ReadAllBytes(Path.Combine(_root, BgPath)), sprite.Texture.Png.ToArray());
    }

    [Fact]
    public void Without_a_sidecar_a_sprite_is_centred_at_one_pixel_per_unit_and_the_same_file_gives_the_same_texture()
    {
        WriteFile(BgPath, TestPng.Make(3, 2));

        var sprite = _library.LoadSprite(BgPath)!;

        Assert.Equal((new Vector2(0.5f, 0.5f), 1f, Vector4.Zero), (sprite.Pivot, sprite.PixelsPerUnit, sprite.Border));
        Assert.Same(sprite, _library.LoadSprite(BgPath));
        // LoadSprite already loaded this texture, so asking for it directly must give that object
        // and not read a second one.
        Assert.Same(sprite.Texture, _library.LoadTexture(BgPath));
    }

    /// <summary>
    /// A null picture stands for a valid 2 by 2 PNG and a null sidecar for no sidecar file, so each
    /// case breaks exactly one of the two.
    /// </summary>
    [Theory]
    [InlineData("not a png", null, "is not a PNG file with a readable header")]
    [InlineData(null, """{"pixelsPerUnit": 0}""", "'pixelsPerUnit' cannot be the number 0")]
    [InlineData(null, """{"pivot": [0, 1], "slices": 9}""", "unknown key 'slices'")]
    public void A_broken_picture_or_sidecar_is_logged_and_gives_null(string? picture, string? sidecar, string problem)
    {
        WriteFile(BgPath, picture is null ? TestPng.Make(2, 2) : System.Text.Encoding.ASCII.GetBytes(picture));
        if (sidecar is not null)
        {
            WriteFile(BgPath + ".sprite.json", sidecar);
        }

        Assert.Null(_library.LoadSprite(BgPath));
        // Assert.Single also rules out a second, follow-on error for the same sprite.
        Assert.Contains(problem, Assert.Single(Errors), StringComparison.Ordinal);
    }

    [Fact]
    public void A_layout_loads_the_sprites_and_layouts_it_names_through_the_library()
    {
        WriteFile(BgPath, TestPng.Make(4, 4));
        WriteFile("Assets/Item.prefab.layout.json", """{"version": 1, "root": {"name": "Item"}}""");
        // With three dollar signs only triple braces insert a value, so the single and double
        // braces of the JSON stay as they are.
        WriteFile(PanelPath + ".layout.json", $$$"""
            {"version": 1, "root": {"name": "LoadingPanel", "components": [
              {"type": "Image", "fields": {"Sprite": "{{{BgPath}}}"}},
              {"type": "Gauge", "fields": {"Icon": "{{{BgPath}}}", "Prefab": "Assets/Item.prefab"}}]}}
            """);

        var panel = _library.LoadLayout(PanelPath)!.Instantiate(null);

        // The library resolves the paths in its own layouts, so a field receives the very object
        // that a direct load returns.
        Assert.Same(_library.LoadSprite(BgPath), panel.GetComponent<Image>()!.Sprite);
        Assert.Same(_library.LoadSprite(BgPath), panel.GetComponent<Gauge>()!.Icon);
        Assert.Same(_library.LoadLayout("Assets/Item.prefab"), panel.GetComponent<Gauge>()!.Prefab);
        Assert.Empty(Errors);
    }

    [Fact]
    public void An_asset_that_cannot_be_loaded_is_logged_where_it_is_named_and_the_field_keeps_its_value()
    {
        WriteFile(PanelPath + ".layout.json", """
            {"version": 1, "root": {"name": "LoadingPanel", "components": [{"type": "Image", "fields": {"Sprite": "Assets/none.png", "Material": "Assets/grey.mat"}}]}}
            """);

        // A missing asset does not fail the layout: it still loads and instantiates, and only the
        // fields concerned go without their asset.
        var image = _library.LoadLayout(PanelPath)!.Instantiate(null).GetComponent<Image>()!;

        Assert.Null(image.Sprite);
        // Each error is searched for among all that were logged, because one bad asset may be
        // reported both by its loader and by the field that names it.
        Assert.Contains(Errors, e => e.StartsWith("Layout 'LoadingPanel', node 'LoadingPanel', component Image, field 'Sprite': asset 'Assets/none.png' could not be loaded", StringComparison.Ordinal));
        Assert.Contains(Errors, e => e.StartsWith("Asset 'Assets/grey.mat' cannot be loaded as a Material", StringComparison.Ordinal));
    }

    [Fact]
    public void Other_asset_types_come_from_registered_loaders_and_added_objects()
    {
        var grey = new Material("grey", MaterialEffect.Grayscale);
        _library.Add("BuiltIn/Grey", grey);
        // The loader answers for one path and gives null for others. It parses a new Layout on
        // each call, so the Assert.Same on the second Resolve proves that the library kept the
        // first result.
        _library.RegisterLoader<ILayout>(path => path == "Charts/Easy" ? Layout.Parse("""{"version": 1, "root": {"name": "chart"}}""", "chart") : null);

        Assert.Same(grey, _library.Resolve("BuiltIn/Grey", typeof(Material)));
        var chart = _library.Resolve("Charts/Easy", typeof(ILayout));
        Assert.NotNull(chart);
        Assert.Same(chart, _library.Resolve("Charts/Easy", typeof(ILayout)));
        // Added objects can also be looked up the other way, from object to path, which saving
        // relies on to name assets.
        Assert.True(_library.TryGetAssetPath(grey, out var path));
        Assert.Equal("BuiltIn/Grey", path);
    }

    [Fact]
    public void A_tree_built_in_code_is_saved_with_its_assets_named_by_path()
    {
        WriteFile(BgPath, TestPng.Make(8, 8));
        var root = new Node("LoadingPanel");
        root.AddComponent<Image>().Sprite = _library.LoadSprite(BgPath);
        // Taking the layout from the tree works without asset paths; they are needed only when it
        // is written.
        var layout = Layout.FromNode(root, _library.Components);

        // Without the library there is nothing to give the sprite's path, so writing fails. The
        // same layout object must still be usable for the Save that follows.
        var error = Assert.Throws<LayoutException>(() => layout.ToJson());
        // The file name built here has to match the one LoadLayout looks for. No WriteFile call
        // made the prefab's folder in this test, so Save must cope with a folder that does not
        // exist yet.
        layout.Save(_library.GetFilePath(PanelPath) + Layout.FileExtension, _library);
        var image = _library.LoadLayout(PanelPath)!.Instantiate(null).GetComponent<Image>()!;

        Assert.StartsWith("Layout 'LoadingPanel', node 'LoadingPanel', component Image, field 'Sprite': it holds a Sprite ('bg') with no known asset path", error.Message, StringComparison.Ordinal);
        Assert.Same(_library.LoadSprite(BgPath), image.Sprite);
    }
}
