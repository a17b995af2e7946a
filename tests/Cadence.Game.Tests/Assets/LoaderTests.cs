/*
 * Tests the Loader, which answers assets by path, over a fake bundle store and fake manifest
 * tables. In the first class the bed puts a picture in ui.ab and a layout that needs it in
 * panels.ab, then installs itself in the loader. The resource manager starts only at the first
 * request, so a test can still change files, tables or dependencies before it. The second class
 * runs with a game and turns on the editor switch, after which loose files answer. Many failures
 * show as a null answer and a logged error, which the tests read from the bed.
 */
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Game.Assets;
using Cadence.Game.Startup;
using ResourceFramework;

namespace Cadence.Game.Tests.Assets;

/// <summary>The game's asset entry over bundles: start-up, answers by path, layouts with their pictures, bundle locations.</summary>
public sealed class LoaderTests : IDisposable
{
    private const string Icon = "Assets/UI/icon.png";
    private const string Panel = "Assets/Prefabs/Panel.prefab";

    /// <summary>
    /// The smallest layout with a picture: a root and one child whose Image names its sprite by
    /// path. The path is written out here, so it has to stay equal to Icon.
    /// </summary>
    private const string PanelJson = """
        {
          "version": 1,
          "root": {
            "name": "Panel",
            "rect": { "sizeDelta": [300, 200] },
            "children": [
              { "name": "icon", "rect": {}, "components": [ { "type": "Image", "fields": { "Sprite": "Assets/UI/icon.png" } } ] }
            ]
          }
        }
        """;

    /// <summary>
    /// The separator at the end makes the prefix check strict: a neighbouring folder whose name
    /// merely begins with "Android" would not pass.
    /// </summary>
    private static readonly string BundleFolder = Path.Combine("/game/StreamingAssets", "AssetBundle", "Android") + Path.DirectorySeparatorChar;

    private readonly ResourceTestBed _bed = new();

    public LoaderTests()
    {
        // Needs declares the icon as a dependency of the panel. The single reference counted in
        // the layout test comes from it, and another test removes it again.
        _bed.Picture(Icon, "ui.ab").LayoutJson(Panel, "panels.ab", PanelJson).Needs(Panel, Icon).InstallInLoader();
    }

    private static ResourceManager Manager => ResourceTestBed.Manager;

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void The_first_request_starts_the_manager_once_over_the_bundle_folder()
    {
        Assert.False(Loader.IsInitialized);

        Loader.LoadAsset<Texture>(Icon);
        Loader.LoadAsset<Texture>(Icon);

        Assert.True(Loader.IsInitialized);
        // Two requests, yet the tables are read once and the platform manifest is opened once.
        Assert.Equal(1, _bed.Tables.Reads);
        Assert.Equal(1, _bed.Store.OpenCount("Android"));
        Assert.All(_bed.Store.OpenedPaths, path => Assert.StartsWith(BundleFolder, path, StringComparison.Ordinal));
        // Start-up opens the platform manifest at offset 0 and then manifest.ab; the picture's own
        // bundle follows. The second request adds no open.
        Assert.Equal([("Android", 0ul), ("manifest.ab", 8ul), ("ui.ab", 8ul)], _bed.Store.Opens);
    }

    [Fact]
    public void Loading_a_path_twice_gives_the_same_asset_and_leaves_its_resource_with_two_references()
    {
        var first = Loader.LoadAsset<Texture>(Icon);
        var second = Loader.LoadAsset<Texture>(Icon);

        Assert.NotNull(first);
        Assert.Same(first, second);
        // Each load adds a reference, even when it hands back a live asset, so a caller that loads
        // twice has to release twice.
        Assert.Equal(2, Manager.m_ResourceDic[Icon].reference);
    }

    [Fact]
    public void A_path_the_manifest_does_not_list_answers_none_with_an_error_and_makes_no_resource()
    {
        Assert.Null(Loader.LoadAsset<Texture>("Assets/UI/missing.png"));
        Assert.Null(Loader.Instantiate("Assets/Prefabs/Missing.prefab", null));

        // An unlisted path is turned away before a resource is registered, so nothing is left
        // behind to release.
        Assert.Empty(Manager.m_ResourceDic);
        Assert.Contains(_bed.Errors, m => m.Contains("\"Assets/UI/missing.png\"", StringComparison.Ordinal));
        Assert.Contains(_bed.Errors, m => m.Contains("\"Assets/Prefabs/Missing.prefab\"", StringComparison.Ordinal));
    }

    [Fact]
    public void A_picture_path_asked_for_as_a_sprite_answers_a_sprite_and_as_a_layout_none()
    {
        Assert.IsType<Sprite>(Loader.LoadAsset<Sprite>(Icon));
        // The path is known and its asset already live; only the type does not fit. The answer is
        // null, and the error names both the path and the type asked for.
        Assert.Null(Loader.LoadAsset<ILayout>(Icon));
        Assert.Contains(_bed.Errors, m => m.Contains(Icon, StringComparison.Ordinal) && m.Contains(nameof(ILayout), StringComparison.Ordinal));
    }

    [Fact]
    public void A_layout_from_a_bundle_shows_the_sprites_it_names_from_their_own_bundle_without_holding_them_again()
    {
        var parent = new Node("layer");

        var panel = Loader.Instantiate(Panel, parent)!;
        // The second copy is made only for the count below: the panel's resource holds the icon
        // once as its dependency, and showing the sprite in two copies must leave that at 1.
        Loader.Instantiate(Panel, parent);

        var sprite = panel.Find("icon")!.GetComponent<Image>()!.Sprite;
        Assert.Same(parent, panel.Parent);
        Assert.NotNull(sprite);
        Assert.Same(Manager.m_ResourceDic[Icon].GetAsset(), sprite);
        Assert.Equal(1, Manager.m_ResourceDic[Icon].reference);
        // The bundle is asked for the picture as a Sprite, the type the Image field takes.
        Assert.Contains((Icon, typeof(Sprite)), _bed.Bundle("ui.ab").Loads);
    }

    [Fact]
    public void A_layout_naming_an_asset_no_bundle_holds_logs_it_and_leaves_the_field_empty()
    {
        // Both entries have to go. If the panel still declared its need, the icon would be wanted
        // while loading the panel, before the layout's field is filled, and this test is about the
        // field.
        _bed.Tables.BundleOf.Remove(Icon);
        _bed.Tables.Needs.Remove(Panel);

        var panel = Loader.Instantiate(Panel, null)!;

        Assert.Null(panel.Find("icon")!.GetComponent<Image>()!.Sprite);
        Assert.Contains(_bed.Errors, m => m.Contains($"\"{Icon}\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The refused names cover an empty name, parent steps, subfolders with either slash, an
    /// absolute path and a drive prefix. The last one could not climb out by itself but is refused
    /// for containing two dots in a row.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("..")]
    [InlineData("../outside.ab")]
    [InlineData("sub/inside.ab")]
    [InlineData("sub\\inside.ab")]
    [InlineData("/etc/passwd")]
    [InlineData("C:drive.ab")]
    [InlineData("twice..dotted.ab")]
    public void The_file_location_refuses_a_bundle_name_that_could_leave_the_bundle_folder(string name)
    {
        Assert.Null(Loader.GetFileUrl(name));
        Assert.Contains(_bed.Errors, m => m.Contains($"\"{name}\"", StringComparison.Ordinal));
    }

    [Fact]
    public void The_file_location_puts_a_bundle_in_the_platforms_folder_under_the_streaming_assets()
    {
        Assert.Equal(Path.Combine("/game/StreamingAssets", "AssetBundle", "Android", "ui.ab"), Loader.GetFileUrl("ui.ab"));
        Assert.Equal(Path.Combine("/game/StreamingAssets", "AssetBundle", "Android", "manifest.ab"), Loader.GetFileUrl("manifest.ab"));
    }

    [Fact]
    public void A_manifest_naming_a_bundle_outside_the_folder_gets_it_treated_as_missing()
    {
        // The dependency is added after the loader is installed but before the first request, so
        // the manager sees it when it starts.
        _bed.BundleNeeds("ui.ab", "../secret.ab");

        // GetFileUrl refuses the name, so the open fails with the message a missing file gives.
        // This exception reaches the caller, whereas unusable manifests only give null and a log
        // line.
        var failure = Assert.Throws<ResourceException>(() => Loader.LoadAsset<Texture>(Icon));

        Assert.Equal("Bundle.Load() assetBundle load fail, Url:../secret.ab.", failure.Message);
        Assert.DoesNotContain(_bed.Store.OpenedPaths, path => path.Contains("secret", StringComparison.Ordinal));
        Assert.Contains(_bed.Errors, m => m.Contains("\"../secret.ab\"", StringComparison.Ordinal));
    }

    /// <summary>
    /// The text selects how start-up is broken: the first value removes manifest.ab, and any other
    /// puts the real table reader over the fake tables.
    /// </summary>
    public static TheoryData<string> StartFailures => ["no manifest.ab", "damaged tables"];

    [Theory]
    [MemberData(nameof(StartFailures))]
    public void Bundles_that_cannot_be_used_are_one_error_line_and_each_asset_is_named_once_without_reading_again(string failure)
    {
        if (failure == "no manifest.ab")
        {
            _bed.Store.Files.Remove(ResourceManager.MANIFEST_BUNDLE);
        }
        else
        {
            // The fake manifest's tables are a byte each: the real codec finds them cut short.
            Loader.ManifestTables = new EngineManifestTableReader();
        }

        for (var frame = 0; frame < 60; frame++)
        {
            Assert.Null(Loader.LoadAsset<Texture>(Icon));
        }

        // A different path gets a line of its own, but only once: sixty requests for the icon and
        // two for the panel make two errors in all.
        Assert.Null(Loader.Instantiate(Panel, null));
        Assert.Null(Loader.Instantiate(Panel, null));

        var errors = _bed.Errors.ToList();
        Assert.Equal(2, errors.Count);
        Assert.Equal($"Loader: \"{Panel}\" stays unloaded: the game's bundles cannot be used (see the first error).", errors[1]);
        var line = errors[0];
        Assert.StartsWith($"Loader: the game's bundles cannot be used, so \"{Icon}\" and every asset after it stay unloaded: ", line, StringComparison.Ordinal);
        var reason = failure == "no manifest.ab" ? "manifest.ab load fail" : "manifest.ab: Resource table (Assets/Temp/Resource.bytes) ends early";
        Assert.True(line.Contains(reason, StringComparison.Ordinal), line);
        // One open of the platform manifest for all these requests shows that the failed start is
        // not tried again.
        Assert.Equal(1, _bed.Store.OpenCount("Android"));
        Assert.False(Loader.IsInitialized);
    }

    [Fact]
    public void A_source_set_for_tests_answers_instead_of_the_bundles()
    {
        var source = new MemoryLoaderSource();
        // The texture has no pixel data; only its identity matters here.
        var texture = new Texture("grey", 1, 1, ReadOnlyMemory<byte>.Empty);
        source.Assets[Icon] = texture;
        // A source answers before the manager is needed, so the loader stays uninitialised and
        // opens nothing.
        Loader.Source = source;

        Assert.Same(texture, Loader.LoadAsset<Texture>(Icon));
        Assert.False(Loader.IsInitialized);
        Assert.Empty(_bed.Store.Opens);
    }
}

/// <summary>Editor mode: the start-up switch makes the loader read loose files and no bundle.</summary>
public sealed class LoaderEditorModeTests : IDisposable
{
    private const string Icon = "Assets/UI/icon.png";
    private const string Row = "Assets/Prefabs/Row.prefab";

    /// <summary>
    /// The bed has to start a game, because the editor switch is set on GameLanuch.Instance.
    /// </summary>
    private readonly ResourceTestBed _bed = new(withGame: true);
    private readonly MemoryEditorSource _files = new();
    private readonly CodeLayout _row = new("Row");
    private readonly Texture _texture = new(Icon, 4, 4, ReadOnlyMemory<byte>.Empty);

    public LoaderEditorModeTests()
    {
        _files.Layouts[Row] = _row;
        // The source is keyed by path and type together, so the same picture path is entered once
        // as a texture and once as a sprite.
        _files.Assets[(Icon, typeof(Texture))] = _texture;
        _files.Assets[(Icon, typeof(Sprite))] = Sprite.Whole("icon", _texture);
        Loader.EditorSource = _files;
        GameLanuch.Instance!.IsEditorLoadAsset = true;
    }

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Assets_come_from_the_loose_files_and_no_bundle_is_opened()
    {
        var node = Loader.Instantiate(Row, null);
        var texture = Loader.LoadAsset<Texture>(Icon);
        var sprite = Loader.LoadAsset<Sprite>(Icon);

        Assert.Equal("Row", node!.Name);
        Assert.Same(_texture, texture);
        Assert.Same(_texture, sprite!.Texture);
        Assert.Empty(_bed.Store.Opens);
        Assert.Equal(0, _bed.Tables.Reads);
        // Loose files still go through the resource manager, as EditorResource entries that are
        // done as soon as the load returns.
        Assert.All(ResourceManager.instance.m_ResourceDic.Values, r => Assert.True(r is EditorResource { done: true }));
    }

    [Fact]
    public void A_path_without_a_loose_file_answers_none_with_an_error()
    {
        Assert.Null(Loader.LoadAsset<Sprite>("Assets/UI/missing.png"));
        Assert.Contains(_bed.Errors, m => m.Contains("\"Assets/UI/missing.png\"", StringComparison.Ordinal));
    }
}
