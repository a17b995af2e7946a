/*
 * Exercises ResourceManager against a ResourceTestBed of made-up bundles: two pictures in ui.ab
 * and a panel in panels.ab that needs both. xUnit builds a new instance for each test, so the
 * constructor lays out the bed afresh and Dispose tears it down. A test may first change the bed's
 * files or tables, because Start reads them at that moment, and then loads and releases through
 * the static Manager. Releasing lowers a count and queues what reaches zero; the freeing waits for
 * LateUpdate, which tests here call by hand to end a frame.
 */
using Cadence.Engine.Resources;
using ResourceFramework;

namespace Cadence.Game.Tests.Assets;

/// <summary>Start-up from the manifest tables, and the counted, deferred life of resources.</summary>
public sealed class ResourceManagerTests : IDisposable
{
    private const string Icon = "Assets/UI/icon.png";
    private const string Frame = "Assets/UI/frame.png";
    private const string Panel = "Assets/Prefabs/Panel.prefab";

    private readonly ResourceTestBed _bed = new();

    public ResourceManagerTests()
    {
        // Needs takes the asset first and then what it depends on. The order Icon, Frame matters,
        // since tests compare the dependency lists element by element.
        _bed.Picture(Icon, "ui.ab").Picture(Frame, "ui.ab").Asset(Panel, "panels.ab", new object()).Needs(Panel, Icon, Frame);
    }

    private static ResourceManager Manager => ResourceTestBed.Manager;

    public void Dispose() => _bed.Dispose();

    [Fact]
    public void Start_up_reads_the_tables_from_manifest_ab_at_the_offset_and_closes_it_while_the_platform_manifest_stays_open()
    {
        _bed.Start();

        Assert.Equal("ui.ab", Manager.ResourceBunldeDic[Icon]);
        Assert.Equal([Icon, Frame], Manager.ResourceDependencyDic[Panel]);
        // The platform manifest is opened first, from offset 0, and manifest.ab second, from
        // offset 8. Swapping the two openings or dropping the offset breaks this check.
        Assert.Equal([("Android", 0ul), (ResourceManager.MANIFEST_BUNDLE, 8ul)], _bed.Store.Opens);
        Assert.Equal(1, _bed.Bundle(ResourceManager.MANIFEST_BUNDLE).UnloadCount);
        Assert.True(_bed.Bundle("Android").IsOpen);
    }

    [Fact]
    public void A_second_start_up_rebuilds_the_maps()
    {
        _bed.Start();
        // Changing the table between two starts tells a rebuild from a merge: a merge would keep
        // the old Frame entry.
        _bed.Tables.BundleOf.Remove(Frame);
        _bed.Start();

        Assert.Equal(2, _bed.Tables.Reads);
        Assert.False(Manager.ResourceBunldeDic.ContainsKey(Frame));
        Assert.True(Manager.ResourceBunldeDic.ContainsKey(Icon));
    }

    [Fact]
    public void Start_up_fails_without_manifest_ab_or_with_a_platform_manifest_that_holds_nothing()
    {
        _bed.Store.Files.Remove(ResourceManager.MANIFEST_BUNDLE);
        Assert.Equal("ResourceManager.Initialize() manifest.ab load fail.", Assert.Throws<ResourceException>(() => _bed.Start()).Message);

        // manifest.ab is still missing here, so getting the platform manifest's message instead of
        // the earlier one shows that the platform manifest is checked first.
        _bed.Store.Files.Remove("Android");
        _bed.Store.Add("Android");
        Assert.Equal("BundleManager.Initialize() AssetBundleManifest load fail.", Assert.Throws<ResourceException>(() => _bed.Start()).Message);
    }

    [Fact]
    public void Editor_mode_reads_no_file_and_knows_no_bundle()
    {
        _bed.Start(editor: true);
        // The request asks for a background load, yet in editor mode the resource comes back
        // already done, with no frame in between.
        var resource = (AResource)Manager.Load(Icon, async: true);

        Assert.Empty(_bed.Store.Opens);
        Assert.Empty(Manager.ResourceBunldeDic);
        Assert.IsType<EditorResource>(resource);
        Assert.True(resource.done);
    }

    [Fact]
    public void Two_loads_share_one_object_and_two_releases_free_it_and_its_dependencies_once_at_the_end_of_the_frame()
    {
        _bed.Start();
        var first = (AResource)Manager.Load(Panel, false);
        var second = Manager.Load(Panel, false);
        var icon = Manager.m_ResourceDic[Icon];

        Assert.Same(first, second);
        Assert.Equal(2, first.reference);
        // The panel was requested twice but its picture counts 1: dependencies are referenced when
        // the panel's object is made, not again for each request.
        Assert.Equal(1, icon.reference);

        Manager.Unload(first);
        Manager.Unload(Panel);
        // The releases take the panel from 2 to 1 to 0, and it is queued once, on reaching zero.
        // Until LateUpdate it stays in the dictionary, where a new request can still find it.
        Assert.Equal([first], Manager.m_NeedUnloadList);
        Assert.Same(first, Manager.m_ResourceDic[Panel]);

        // One pass is enough for the whole tree: freeing the panel drops each picture from 1 to 0,
        // and those are freed in the same pass. ui.ab served two pictures and is still unloaded
        // once.
        Manager.LateUpdate();

        Assert.Empty(Manager.m_ResourceDic);
        Assert.Equal(0, icon.reference);
        Assert.Null(first.bundle);
        Assert.All(new[] { "ui.ab", "panels.ab" }, name => Assert.Equal(1, _bed.Bundle(name).UnloadCount));
        Assert.Empty(BundleManager.instance.m_BundleDic);
    }

    [Fact]
    public void Released_to_zero_and_asked_for_again_in_the_same_frame_the_resource_keeps_its_asset()
    {
        _bed.Start();
        var resource = (AResource)Manager.Load(Icon, false);
        var texture = resource.GetAsset();
        Manager.Unload(resource);

        // The released resource is queued but still registered, so this request finds it and lifts
        // its count from 0 to 1. LateUpdate then takes it off the queue without freeing it, which
        // the single opening of ui.ab confirms.
        var again = (AResource)Manager.Load(Icon, false);
        Manager.LateUpdate();

        Assert.Same(resource, again);
        Assert.Equal(1, again.reference);
        Assert.Same(texture, again.GetAsset());
        Assert.Empty(Manager.m_NeedUnloadList);
        Assert.True(_bed.Bundle("ui.ab").IsOpen);
        Assert.Equal(1, _bed.Store.OpenCount("ui.ab"));
    }

    [Fact]
    public void An_asset_loaded_twice_references_what_it_needs_once_and_frees_it_in_the_same_end_of_frame_step()
    {
        _bed.Start();
        var panel = (AResource)Manager.Load(Panel, false);
        Manager.Load(Panel, false);
        // The dependencies are captured through the panel while it is loaded. Both count 1 after
        // two requests, so the two releases below must lower them once, not twice.
        var needs = panel.dependencies!;

        Assert.Equal([Icon, Frame], needs.Select(d => d.url));
        Assert.All(needs, d => Assert.Equal(1, d.reference));

        Manager.Unload(panel);
        Manager.Unload(panel);
        Manager.LateUpdate();

        Assert.Empty(Manager.m_ResourceDic);
        Assert.Empty(Manager.m_NeedUnloadList);
    }

    [Fact]
    public void After_it_is_freed_a_new_request_makes_a_new_object_and_loads_again()
    {
        _bed.Start();
        var first = Manager.Load(Icon, false);
        Manager.Unload(first);
        Manager.LateUpdate();

        var second = Manager.Load(Icon, false);

        Assert.NotSame(first, second);
        // One opening for each object: the first load's bundle was closed by LateUpdate, so the
        // second load had to open it again.
        Assert.Equal(2, _bed.Store.OpenCount("ui.ab"));
    }

    [Fact]
    public void An_asset_with_an_empty_dependency_list_needs_nothing()
    {
        // Needs without further arguments gives Icon an entry with an empty list. The resource's
        // dependencies are then null, not an empty array, so code reading them must allow for
        // null.
        _bed.Needs(Icon).Start();

        var icon = (AResource)Manager.Load(Icon, false);

        Assert.Empty(Manager.ResourceDependencyDic[Icon]);
        Assert.Null(icon.dependencies);
        Assert.Single(Manager.m_ResourceDic);
    }

    [Fact]
    public void A_picture_dropped_on_release_is_let_go_but_a_layout_is_left_to_its_bundle()
    {
        var layout = new CodeLayout("Row");
        _bed.Asset("Assets/Prefabs/Row.prefab", "panels.ab", layout).Start();
        var icon = (AResource)Manager.Load(Icon, false);
        var row = (AResource)Manager.Load("Assets/Prefabs/Row.prefab", false);
        Manager.Unload(icon);
        Manager.Unload(row);

        Manager.LateUpdate();

        // Both resources were freed in the same pass, but only the picture's asset field is
        // cleared; the layout can still be reached through its released resource.
        Assert.Null(icon.asset);
        Assert.Same(layout, row.asset);
    }

    /// <summary>
    /// Each row holds a delegate, so nothing touches the manager until the theory has called Start.
    /// The casts on null pick the Unload overload, which a bare null would leave ambiguous.
    /// Messages are compared whole, so rewording one in the manager means changing its row.
    /// </summary>
    public static TheoryData<Action, string> Misuse() => new()
    {
        { () => Manager.Unload((IResource?)null), "ResourceManager.Unload() resource is null." },
        { () => Manager.Unload((string?)null), "ResourceManager.Unload() assetUrl is null." },
        { () => Manager.Unload(""), "ResourceManager.Unload() assetUrl is null." },
        { () => Manager.Unload("Assets/UI/unknown.png"), "ResourceManager.Unload(),Unload [Assets/UI/unknown.png] failed." },
        { () => Manager.Load("Assets/UI/unknown.png", false), "Resource.Load() bundleUrl is null." },
        { () => Manager.Load("Assets/UI/unknown.png", true), "ResourceAsync.Load() bundleUrl is null." },
        { () => Manager.Load("", false), "Resource.Load() url is null." },
        { () => ((AResource)Manager.Load(Icon, false)).Load(), "Resource.Load() bundle not null." },
        { () => ((AResource)Manager.Load(Icon, true)).Load(), "Resource.Load() bundle not null." },
        { () => new Resource().UnLoad(), "Resource.UnLoad() bundle is null." },
        { () => new ResourceAsync().UnLoad(), "Resource.UnLoad() bundle is null." },
        { () => new Resource().LoadAsset(), "Resource.LoadAsset() bundle is null." },
        { () => new ResourceAsync().LoadAsset(), "ResourceAsync.LoadAsset() bundle is null." },
        { () => new ResourceAsync().LoadAssetAsync(), "ResourceAsync.LoadAssetAsync() bundle is null." },
        {
            () =>
            {
                // Load sets the count to 1 and the first release brings it to 0. The second would
                // make it -1 and throws at the call itself, without waiting for LateUpdate.
                var icon = Manager.Load(Icon, false);
                Manager.Unload(icon);
                Manager.Unload(icon);
            },
            "ResourceFramework.Resource.ReduceReference() less than 0,url:Assets/UI/icon.png."
        },
    };

    [Theory]
    [MemberData(nameof(Misuse))]
    public void Misuse_fails_with_a_message_naming_the_call(Action call, string message)
    {
        _bed.Start();

        Assert.Equal(message, Assert.Throws<ResourceException>(call).Message);
    }

    [Fact]
    public void A_request_for_a_path_no_bundle_holds_leaves_the_half_made_resource_registered()
    {
        _bed.Start();

        Assert.Throws<ResourceException>(() => Manager.Load("Assets/UI/unknown.png", false));

        // The entry is added and its count raised to 1 before the bundle lookup throws, so the
        // failed request still shows in the dictionary, with done false.
        var stranded = Manager.m_ResourceDic["Assets/UI/unknown.png"];
        Assert.Equal(1, stranded.reference);
        Assert.False(stranded.done);
    }

    [Fact]
    public void Editor_mode_refuses_an_empty_path()
    {
        _bed.Start(editor: true);

        Assert.Equal("EditorResource.Load() url is null.", Assert.Throws<ResourceException>(() => Manager.Load("", false)).Message);
    }

    [Fact]
    public void The_assets_an_asset_needs_load_first_each_from_its_own_bundle()
    {
        _bed.Picture("Assets/Common/round.png", "common.ab").Needs(Icon, "Assets/Common/round.png").Start();

        var icon = (AResource)Manager.Load(Icon, false);

        Assert.IsType<Texture>(icon.dependencies![0].GetAsset());
        // The order of openings is the proof: common.ab, holding what the icon needs, comes before
        // the icon's own ui.ab. panels.ab is absent because nothing asked for the panel.
        Assert.Equal([("Android", 0ul), ("manifest.ab", 8ul), ("common.ab", 8ul), ("ui.ab", 8ul)], _bed.Store.Opens);
    }
}
