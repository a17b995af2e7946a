/*
 * Loads the layouts found under ContentSource.DefaultRoot and checks them as live nodes: their
 * assets, their measurements and one panel's life from opening to closing. The constructor
 * attaches a memory log sink and then creates a headless host, so start-up messages are captured
 * too. Tests use the captured entries to notice trouble that is logged rather than thrown. The
 * sink and Loader.Source outlive a test, so Dispose clears both.
 */
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game;
using Cadence.Game.Assets;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Startup;

namespace Cadence.Tests;

/// <summary>The layouts the build writes into Content/ load, with every asset they name, and the screens built on them work.</summary>
public sealed class ContentLayoutTests : IDisposable
{
    // These games start with no identifier set, and the attribution manager says so, as it must.
    // These games start without an identifier set, which the attribution and ad starts each report once.
    private static readonly string[] s_startedWithoutIdentifiers = [Cadence.Game.Sdk.AFManager.MissingDevKeyMessage, Cadence.Game.Sdk.AdsController.MissingUnitIdsMessage];

    private readonly MemoryLogSink _logs = new();
    private readonly HeadlessHost _host;

    public ContentLayoutTests()
    {
        Log.AddSink(_logs);
        _host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, DataDirectory = Path.GetTempPath() });
    }

    public void Dispose()
    {
        Log.RemoveSink(_logs);
        Loader.Source = null;
    }

    /// <summary>
    /// Lists one case per layout file, so a newly built layout is tested without being added here.
    /// </summary>
    public static TheoryData<string> LayoutPaths()
    {
        var root = ContentSource.DefaultRoot;
        var data = new TheoryData<string>();
        foreach (var file in Directory.EnumerateFiles(root, "*.layout.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            // Turns a file path into an asset path: Assets\Menus\Foo.prefab.layout.json below the
            // root becomes Assets/Menus/Foo.prefab.
            data.Add(Path.GetRelativePath(root, file).Replace('\\', '/')[..^".layout.json".Length]);
        }

        return data;
    }

    [Theory]
    [MemberData(nameof(LayoutPaths))]
    public void Every_built_layout_instantiates_with_all_its_assets(string assetPath)
    {
        var source = new ContentSource(ContentSource.DefaultRoot);
        var layout = source.LoadLayout(assetPath);

        Assert.NotNull(layout);
        var root = layout.Instantiate(null);
        Assert.NotNull(root);
        // Checked after instantiating, so a complaint from loading the layout or from creating its
        // nodes counts. Anything from Warning upwards fails the case.
        Assert.DoesNotContain(_logs.Entries, e => e.Type >= LogType.Warning);
    }

    [Theory]
    [InlineData(AssetPath.ChooseMusicPanel, "bg/chooseMusicNode/chooseMusicView", AssetPath.ChooseMusicItem)]
    [InlineData(AssetPath.ChooseMusicPanel, "bg/chooseRoleNode/chooseRoleView", AssetPath.ChooseRoleItem)]
    [InlineData(AssetPath.ChooseRolePanel, "bg/chooseMusicNode/chooseMusicView", AssetPath.ChooseRoleItem)]
    public void A_notch_of_the_wheel_scrolls_a_menu_list_by_one_of_its_rows(string panel, string view, string row)
    {
        var source = new ContentSource(ContentSource.DefaultRoot);
        var list = source.LoadLayout(panel)!.Instantiate(null)!.Find(view)!.GetComponent<ScrollRect>()!;
        // Row and list come from separate layouts, so changing the size of one without the other
        // is what this test catches.
        var size = source.LoadLayout(row)!.Instantiate(null)!.Rect!.SizeDelta;

        // The size that counts is the one along the scroll direction: in a horizontal list, a row
        // 300 wide asks for a sensitivity of 300.
        Assert.Equal(list.Horizontal ? size.X : size.Y, list.ScrollSensitivity);
    }

    [Theory]
    [InlineData(GameStopPanel.LayoutPath)]
    [InlineData(GameFailPanel.LayoutPath)]
    public void A_window_over_the_level_leaves_its_score_box_in_sight(string window)
    {
        var source = new ContentSource(ContentSource.DefaultRoot);
        var canvas = new Node("canvas");
        // Centred on the origin, a canvas 1080 high reaches from 540 at the top to -540 at the
        // bottom. Both layouts hang from it, so their corners can be compared directly.
        canvas.AddComponent<RectTransform>().SizeDelta = new System.Numerics.Vector2(1920, 1080);
        var level = source.LoadLayout(GamePanel.LayoutPath)!.Instantiate(canvas)!;
        var over = source.LoadLayout(window)!.Instantiate(canvas)!;

        var (plateBottom, _) = Span(level.Find("bg/ui/scoreNode/scorePlate")!);
        // Both values belong to the title ribbon: windowBottom is the ribbon's lower edge, and the
        // whole window's lower edge is frameBottom below.
        var (windowBottom, ribbonTop) = Span(over.Find("bg/title")!);
        var (frameBottom, _) = Span(over.Find("bg")!);

        // Y grows upwards, so a ribbon top at or below the plate's bottom means that the two do
        // not overlap.
        Assert.True(ribbonTop <= plateBottom, $"the ribbon reaches {ribbonTop}, over the score box down to {plateBottom}");
        Assert.True(frameBottom >= -540, $"the window runs off the bottom, to {frameBottom}");
        // The frame has to reach lower than its ribbon, which rules out a frame collapsed to
        // nothing behind the title.
        Assert.True(windowBottom > frameBottom);
    }

    // Bottom and top of a node's rectangle, in canvas units with the origin at the canvas centre.
    private static (float Bottom, float Top) Span(Node node)
    {
        Span<System.Numerics.Vector3> corners = stackalloc System.Numerics.Vector3[4];
        node.Rect!.GetWorldCorners(corners);
        // Corner 0 is the bottom left and corner 1 the top left, so their Y values are the two
        // edges.
        return (corners[0].Y, corners[1].Y);
    }

    [Fact]
    public void The_loading_overlay_opens_with_its_art_and_closes_with_its_animation()
    {
        GameScene.Start(_host.Runtime, new GameSettings());
        _host.Step();
        var overlay = PanelController.Instance.Open<LoadingPanel>()!;
        // Half a second lets the opening animation finish, so the animator can be expected in its
        // idle state.
        _host.RunFor(0.5f);

        Assert.True(PanelController.Instance.IsOpenPanel(nameof(LoadingPanel)));
        Assert.NotNull(overlay.bg!.GetComponent<Image>()!.Sprite);
        Assert.True(overlay.panelAnim!.GetCurrentStateInfo(0).IsName("LoadingPanelIdle"));

        // A count rather than a flag, so an event raised twice fails the test. The listener is
        // added after the overlay has opened and hears only what closing brings.
        var started = 0;
        EventCenter.AddListener(GameEvent.OnStartGame, () => started++);
        PanelController.Instance.Close(nameof(LoadingPanel));
        // Closing is sampled twice: after 0.6 s the fade must be visible, and after 1.1 s in all
        // the panel must be gone and the start event raised.
        _host.RunFor(0.6f);
        Assert.True(overlay.canvasGroup.Alpha < 0.9f);
        _host.RunFor(0.5f);

        Assert.Equal(1, started);
        Assert.False(PanelController.Instance.IsOpenPanel(nameof(LoadingPanel)));
        // Warnings are allowed here, unlike in the layout test; errors are allowed only when they
        // match the two start-up messages exactly.
        Assert.DoesNotContain(_logs.Entries, e => e.Type >= LogType.Error && !s_startedWithoutIdentifiers.Contains(e.Message));
    }
}
