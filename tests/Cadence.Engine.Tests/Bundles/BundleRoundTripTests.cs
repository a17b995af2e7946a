/*
 * Builds bundles with BundleWriter, reads them back with AssetBundle and checks names, typed
 * objects, caching, the resolving of assets a layout names, unloading and the handling of bad
 * entries. Sample() writes and reads a new bundle at each call, so loaded objects are not shared
 * between tests. The log is static and therefore shared: the constructor registers a memory sink
 * and Dispose takes it out again. Loads that fail return null instead of throwing, so the tests
 * look at Errors for the reason.
 */
using Cadence.Engine.Animation;
using Cadence.Engine.Bundles;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Layouts;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using static Cadence.Engine.Tests.Bundles.BundleSamples;

namespace Cadence.Engine.Tests.Bundles;

public sealed class BundleRoundTripTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the sink starts empty and an
    /// error from one case cannot satisfy or spoil another.
    /// </summary>
    private readonly MemoryLogSink _logs = new();

    public BundleRoundTripTests() => Log.AddSink(_logs);

    public void Dispose() => Log.RemoveSink(_logs);

    private IEnumerable<string> Errors => _logs.Messages(LogType.Error);

    /// <summary>
    /// The offset must match the one GameFile() wrote with, or the reader would start inside the
    /// leading bytes. Two calls give two bundles with separate objects, so a test that compares by
    /// identity has to keep one bundle.
    /// </summary>
    private static AssetBundle Sample() => AssetBundle.Read(GameFile(), "ui.ab", BundleWriter.GameOffset);

    [Fact]
    public void A_written_bundle_lists_its_names_once_each_in_the_order_written()
    {
        var bundle = Sample();

        Assert.Equal("ui.ab", bundle.Name);
        // The sample has six entries but five names: Picture is written once as a texture and once
        // as a sprite, and is listed at its first place only.
        Assert.Equal([Picture, Panel, Controller, Table, Chart], bundle.GetAllAssetNames());
        Assert.True(bundle.Contains(Panel));
        Assert.False(bundle.Contains("Assets/DadevArov/Prefabs/Main/Missing.prefab"));
        Assert.False(bundle.IsStreamedSceneAssetBundle);
    }

    [Fact]
    public void A_picture_loads_as_its_texture_and_as_a_sprite_cut_from_that_same_texture()
    {
        var bundle = Sample();

        var texture = bundle.LoadAsset<Texture>(Picture);
        var sprite = bundle.LoadAsset<Sprite>(Picture);

        Assert.NotNull(texture);
        Assert.Equal((16, 16), (texture.Width, texture.Height));
        Assert.Equal(Picture, texture.Name);
        Assert.Equal(TestPngBytes(), texture.Png.ToArray());
        Assert.NotNull(sprite);
        // Identity, not equality: asking for the sprite must reuse the texture already loaded
        // instead of decoding a second one.
        Assert.Same(texture, sprite.Texture);
        Assert.Equal("star", sprite.Name);
        Assert.Equal((StarRect, StarPivot, 2f, StarBorder), (sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit, sprite.Border));
    }

    [Fact]
    public void A_chart_loads_as_its_timeline_and_its_file_bytes_as_a_text_asset()
    {
        var bundle = Sample();

        // The type is written with part of its namespace because the plain name Chart means the
        // path constant brought in by the static using.
        var chart = bundle.LoadAsset<Engine.Timeline.Chart>(Chart);

        Assert.NotNull(chart);
        Assert.Equal(48_000, chart.SampleRate);
        // At 48000 samples a second these starts are 2 s and 2.5 s; they are kept as 64-bit sample
        // counts.
        Assert.Equal([96_000L, 120_000L], chart.GetTrack("music1")!.Events.Select(e => e.StartSample));
        // The timeline is cached, yet the same name asked for as a TextAsset still gives the
        // untouched file bytes.
        Assert.Same(chart, bundle.LoadAsset<Engine.Timeline.Chart>(Chart));
        Assert.Equal(ChartBytes, bundle.LoadAsset<TextAsset>(Chart)!.Bytes.ToArray());
    }

    [Theory]
    [InlineData(Table)]
    [InlineData(Chart)]
    public void Text_and_chart_entries_give_their_bytes_back_as_text_assets(string name)
    {
        // Attribute arguments must be constants, so the cases pass the entry's name and the static
        // byte arrays are picked here.
        var bytes = name == Table ? TableBytes : ChartBytes;

        var asset = Sample().LoadAsset<TextAsset>(name);

        Assert.NotNull(asset);
        Assert.Equal(name, asset.Name);
        Assert.Equal(bytes, asset.Bytes.ToArray());
    }

    [Fact]
    public void A_layout_loads_what_it_names_through_the_resolver_given_at_load_time()
    {
        var host = TestHost.Create();
        var background = SpriteOf("bg", 64);
        var star = SpriteOf("star", 16);
        var resolver = new RecordingResolver().With(OtherBundlePicture, background).With(Picture, star);

        // Loading through the interface must still give the concrete Layout; any other type
        // becomes null in the cast and fails the next check.
        var layout = Sample().LoadAsset<ILayout>(Panel, resolver) as Layout;
        Assert.NotNull(layout);
        var root = layout.Instantiate(null);
        host.Step();

        Assert.Equal("StarPanel", layout.Name);
        Assert.Equal(Panel, layout.AssetPath);
        Assert.Same(resolver, layout.Assets);
        Assert.Same(background, root.GetComponent<Image>()!.Sprite);
        Assert.Same(star, root.Find("star")!.GetComponent<Image>()!.Sprite);
        // The parent's image is asked for before the child's, and one request for each. A repeated
        // lookup would show up as a third element.
        Assert.Equal([(OtherBundlePicture, typeof(Sprite)), (Picture, typeof(Sprite))], resolver.Requests);
    }

    [Fact]
    public void Without_a_resolver_a_layout_finds_the_names_its_own_bundle_holds_and_logs_the_others()
    {
        var host = TestHost.Create();
        var bundle = Sample();

        var root = bundle.LoadAsset<Layout>(Panel)!.Instantiate(null);
        host.Step();

        // The bundle returns the same sprite for the same name and type, so identity shows that
        // the layout took its star from this bundle.
        Assert.Same(bundle.LoadAsset<Sprite>(Picture), root.Find("star")!.GetComponent<Image>()!.Sprite);
        // The background belongs to another bundle. A missing picture leaves the image without a
        // sprite and logs an error; the rest of the layout is still built.
        Assert.Null(root.GetComponent<Image>()!.Sprite);
        Assert.Contains(Errors, e => e.Contains($"has no asset \"{OtherBundlePicture}\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_bundles_own_resolver_serves_layouts_loaded_without_one()
    {
        var resolver = new RecordingResolver();
        var bundle = Sample();
        // Set before the load, because the layout carries the resolver it was loaded with in
        // Assets.
        bundle.Resolver = resolver;

        var layout = bundle.LoadAsset<Layout>(Panel);

        Assert.Same(resolver, layout!.Assets);
    }

    [Fact]
    public void A_controller_loads_as_an_animator_controller_and_its_file_text_as_a_text_asset()
    {
        var bundle = Sample();

        var controller = bundle.LoadAsset<AnimatorController>(Controller);
        var text = bundle.LoadAsset<TextAsset>(Controller);

        Assert.Equal("Star", controller!.Name);
        // Assert.Single returns the one element it finds, so this also proves that there is one
        // layer with one state.
        Assert.Equal("Idle", Assert.Single(Assert.Single(controller.Layers).States).Name);
        Assert.Contains("\"defaultState\": \"Idle\"", text!.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void The_same_name_and_type_give_the_same_object_until_the_bundle_is_unloaded()
    {
        var bundle = Sample();
        var resolver = new RecordingResolver();

        Assert.Same(bundle.LoadAsset<Sprite>(Picture), bundle.LoadAsset<Sprite>(Picture));
        Assert.Same(bundle.LoadAsset<Layout>(Panel, resolver), bundle.LoadAsset<Layout>(Panel, resolver));
        // For layouts the resolver counts as part of the cache key. Sharing one layout between two
        // resolvers would give the second caller assets from the first.
        Assert.NotSame(bundle.LoadAsset<Layout>(Panel, resolver), bundle.LoadAsset<Layout>(Panel, new RecordingResolver()));

        bundle.Unload(false);

        Assert.False(bundle.IsLoaded);
        Assert.Empty(bundle.GetAllAssetNames());
        // The sprite was loaded and cached above, so the null shows that unloading also drops the
        // cache. Use after unloading is logged, not thrown.
        Assert.Null(bundle.LoadAsset<Sprite>(Picture));
        Assert.Contains(Errors, e => e.Contains("ui.ab is unloaded", StringComparison.Ordinal));
    }

    /// <summary>
    /// The message tells what the name does hold: Picture has two kinds, Table has one, and the
    /// last name is not in the bundle.
    /// </summary>
    [Theory]
    [InlineData(Picture, typeof(Layout), "is a Texture and Sprite, not a Layout")]
    [InlineData(Table, typeof(Sprite), "is a TextAsset, not a Sprite")]
    [InlineData("Assets/nothing.png", typeof(Sprite), "has no asset \"Assets/nothing.png\"")]
    public void A_name_the_bundle_does_not_hold_as_that_type_is_null_and_logged(string name, Type type, string expected)
    {
        Assert.Null(Sample().LoadAsset(name, type));

        // One failed load logs one error, and building and reading the sample logs none.
        var error = Assert.Single(Errors);
        Assert.Contains(expected, error, StringComparison.Ordinal);
        Assert.Contains("ui.ab", error, StringComparison.Ordinal);
    }

    [Fact]
    public void Loading_everything_gives_each_entry_as_its_own_type_in_order()
    {
        // Six objects come from five names. The controller and the chart can also be loaded as
        // text, but appear here once, as their own type.
        var assets = Sample().LoadAllAssets();

        Assert.Equal(
            [typeof(Texture), typeof(Sprite), typeof(Layout), typeof(AnimatorController), typeof(TextAsset), typeof(Engine.Timeline.Chart)],
            assets.Select(a => a.GetType()));
        Assert.Equal([Picture], Sample().LoadAllAssets(typeof(Sprite)).Cast<Sprite>().Select(s => s.Texture.Name));
    }

    [Fact]
    public void A_payload_that_does_not_make_its_object_is_logged_by_name_and_the_rest_still_load()
    {
        // The layout's JSON stops right after "root":, so the entry itself is readable but its
        // content is not. Neither side passes an offset here.
        var bundle = AssetBundle.Read(
            new BundleWriter("broken.ab").AddLayout(Panel, "{ \"version\": 1, \"root\": ").AddText(Table, TableBytes).ToArray(),
            "broken.ab");

        Assert.Null(bundle.LoadAsset<Layout>(Panel));
        Assert.Single(bundle.LoadAllAssets());

        // The direct load and the load of everything both meet the broken entry, so the check
        // covers every error without fixing how many there are.
        Assert.All(Errors, e => Assert.Contains($"layout entry \"{Panel}\" is not a layout", e, StringComparison.Ordinal));
    }

    [Fact]
    public void The_same_entries_always_give_the_same_bytes()
    {
        // Each call runs a new writer from the start, so a time stamp or a random value in the
        // output would make the two differ.
        Assert.Equal(GameFile(), GameFile());
    }

    [Fact]
    public void The_writer_refuses_entries_the_reader_would_refuse()
    {
        // The texture is 16 by 16 and is the only entry, which the sprite cases below rely on.
        var writer = new BundleWriter("ui.ab").AddTexture(Picture, TestPngBytes());

        Assert.Throws<ArgumentException>(() => writer.AddTexture(Picture, TestPngBytes()));
        // Three bytes are no PNG, so the picture is checked when it is added, not when it is
        // loaded.
        Assert.Throws<ArgumentException>(() => writer.AddTexture("Assets/x.png", [1, 2, 3]));
        // No texture of that name has been added, so the sprite would have nothing to cut from.
        Assert.Throws<ArgumentException>(() => writer.AddSprite("Assets/y.png", "Assets/y.png"));
        // Starting at x 8 with a width of 9 the cut ends at 17, one pixel past the 16 pixel
        // texture.
        Assert.Throws<ArgumentException>(() => writer.AddSprite(Picture, Picture, new RectF(8, 8, 9, 1)));
        Assert.Throws<ArgumentException>(() => writer.AddSprite(Picture, Picture, pixelsPerUnit: 0));
        Assert.Throws<ArgumentException>(() => writer.AddChart(Chart, "bpm 120"u8));
    }

    /// <summary>
    /// Within this namespace the short prefix Layouts means the tests' own Layouts namespace, which
    /// is where TestPng lives, not the engine's.
    /// </summary>
    private static byte[] TestPngBytes() => Layouts.TestPng.Make(16, 16);
}
