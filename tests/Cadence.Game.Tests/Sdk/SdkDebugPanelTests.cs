/*
 * Drives the debug panel through a test bed that runs without a display, with a fresh bed for each
 * test. The constructor puts the authored panel layout into the bed's layout source before any key
 * is pressed. Most tests then call PressToggle, which sends the toggle key and steps one frame,
 * and read the resulting texts, fill or recorded calls. The panel controller and the manager are
 * reached through static properties, while the bed that brings them up belongs to the test
 * instance and is disposed with it.
 */
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Layouts;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Game.Assets;
using Cadence.Game.Frame;
using Cadence.Game.Sdk;
using Cadence.Game.Tests.Layouts;

namespace Cadence.Game.Tests.Sdk;

/// <summary>The debug panel over the authored layout: its status texts, its fill, its buttons, and staying away until asked for.</summary>
public sealed class SdkDebugPanelTests : IDisposable
{
    private readonly ScreensTestBed _bed = new();

    public SdkDebugPanelTests()
    {
        // One 4 by 4 texture with no pixel data backs each sprite the loader makes, so the
        // layout's images resolve by file name without any image being decoded.
        var texture = new Texture("stand-in", 4, 4, ReadOnlyMemory<byte>.Empty);
        var library = new LayoutLibrary(AuthoredContent.Folder, GameComponents.Registry);
        library.RegisterLoader(path => new Sprite(Path.GetFileNameWithoutExtension(path), texture, new RectF(0, 0, 4, 4)));
        _bed.Source.Layouts[SDKDebugPanel.LayoutPath] = library.LoadLayout(SDKDebugPanel.LayoutPath)!;
    }

    public void Dispose() => _bed.Dispose();

    private static PanelController Panels => ScreensTestBed.Panels;

    private static SDKDebugManager Manager => SDKDebugManager.Current!;

    /// <summary>
    /// The press is handled during the step, so the panel is looked up only afterwards. A null
    /// lookup passes through the cast, which lets the closing press use this helper too, provided
    /// its result is ignored.
    /// </summary>
    private SDKDebugPanel PressToggle()
    {
        _bed.Host.PressKey(SDKDebugManager.ToggleKey);
        _bed.Host.Step(ScreensTestBed.Frame);
        return (SDKDebugPanel)Panels.GetPanel(nameof(SDKDebugPanel))!;
    }

    /// <summary>
    /// Pairing content with colour lets one equality check cover both, so a right word in the wrong
    /// colour still fails.
    /// </summary>
    private static (string Text, Color Color) Shown(Engine.UI.Text? text) => (text!.Content, text.Color);

    [Fact]
    public void A_development_build_follows_the_services_but_shows_neither_the_panel_nor_the_console_until_asked()
    {
        Assert.NotNull(SDKDebugManager.Current);
        Assert.False(Panels.IsOpenPanel(nameof(SDKDebugPanel)));
        var console = _bed.Game.Runtime.Scene.FindObjectOfType<DebugConsole>()!;
        Assert.False(console.IsShown);

        _bed.Host.PressKey(DebugConsole.ToggleKey);
        _bed.Host.Step(ScreensTestBed.Frame);
        Assert.True(console.IsShown);
        _bed.Host.PressKey(DebugConsole.ToggleKey);
        _bed.Host.Step(ScreensTestBed.Frame);
        Assert.False(console.IsShown);
    }

    [Fact]
    public void F9_opens_the_panel_above_everything_and_closes_it_again()
    {
        var panel = PressToggle();

        Assert.Same(Panels.Layers[PanelOrder.CanvasTips], panel.panelTransform.Parent);
        Assert.DoesNotContain(_bed.Game.Logs.Entries, e => e.Type >= LogType.Warning && e.Message.Contains("SDKDebugPanel", StringComparison.Ordinal));
        PressToggle();
        // PressToggle has already stepped one frame; the closing panel gets a second one before it
        // is expected to be gone.
        _bed.Host.Step(ScreensTestBed.Frame);
        Assert.False(Panels.IsOpenPanel(nameof(SDKDebugPanel)));
    }

    [Fact]
    public void Ad_texts_fail_in_red_until_a_unit_loads_and_then_the_mediation_and_that_unit_succeed_in_green()
    {
        var panel = PressToggle();
        var failed = (SDKDebugManager.Failed, SDKDebugManager.FailedColor);
        var succeeded = (SDKDebugManager.Succeeded, SDKDebugManager.SucceededColor);
        Assert.All(new[] { panel.tpStateText, panel.rewardAdStateText, panel.insertAdStateText, panel.bannerStateText }, t => Assert.Equal(failed, Shown(t)));
        Assert.Equal(succeeded, Shown(panel.analyticsStateText));
        Assert.Equal(succeeded, Shown(panel.olvaStateText));

        // The report travels as a broadcast and the texts are read after one more frame. A loaded
        // reward unit turns two texts green, its own and the mediation's, while the insert ad and
        // af texts must stay red.
        EventCenter.Broadcast(SDKInitType.InitSuccess, SDKInitSuccessType.RewardInitSuccess);
        _bed.Host.Step(ScreensTestBed.Frame);

        Assert.Equal(succeeded, Shown(panel.tpStateText));
        Assert.Equal(succeeded, Shown(panel.rewardAdStateText));
        Assert.Equal(failed, Shown(panel.insertAdStateText));
        Assert.Equal(failed, Shown(panel.afStateText));
    }

    /// <summary>
    /// Calls the manager directly, with no panel open. An ad unit's report raises tp as well as its
    /// own flag, af raises only itself, and the value 1 must raise nothing.
    /// </summary>
    [Theory]
    [InlineData(SDKInitSuccessType.AfInitSuccess, new[] { "af" })]
    [InlineData(SDKInitSuccessType.InsertInitSuccess, new[] { "tp", "insertAd" })]
    [InlineData(SDKInitSuccessType.BannerInitSuccess, new[] { "tp", "banner" })]
    [InlineData((SDKInitSuccessType)1, new string[0])]
    public void Each_report_sets_its_own_flags(SDKInitSuccessType report, string[] raised)
    {
        Manager.SetSDKState(report);

        var flags = new Dictionary<string, bool>
        {
            ["af"] = Manager.afState,
            ["tp"] = Manager.tpState,
            ["rewardAd"] = Manager.rewardAdState,
            ["insertAd"] = Manager.insertAdState,
            ["banner"] = Manager.bannerState,
        };
        // Both sides are sorted, so neither the order of the dictionary nor that of the inline
        // data matters; a flag raised in excess fails just like a missing one.
        Assert.Equal(raised.Order(), flags.Where(f => f.Value).Select(f => f.Key).Order());
    }

    [Fact]
    public void The_fill_wraps_to_empty_after_a_thousand_frames_and_goes_on_where_it_was_when_the_panel_opens()
    {
        var start = Manager.FillAmount;
        // One frame advances the fill by one step, so a full round must land on exactly the
        // starting value; hence no tolerance in the comparison.
        _bed.Host.RunFrames(SDKDebugManager.StepsPerFill, ScreensTestBed.Frame);
        Assert.Equal(start, Manager.FillAmount);

        // These 249 frames and the one stepped inside PressToggle make the 250 used below, which
        // shows that the fill advances while the panel is closed.
        _bed.Host.RunFrames(249, ScreensTestBed.Frame);
        var panel = PressToggle();
        Assert.Equal(Manager.FillAmount, panel.progressFill!.FillAmount);
        // Rounding recovers the whole step count from the float. With 1000 steps, a start of 0.9
        // gives 900 + 250 = 1150, which wraps to 150 and so to 0.15. Neighbouring steps differ by
        // 0.001, so four decimals still tell them apart.
        var expected = (MathF.Round(start * SDKDebugManager.StepsPerFill) + 250) % SDKDebugManager.StepsPerFill / SDKDebugManager.StepsPerFill;
        Assert.Equal(expected, panel.progressFill.FillAmount, 4);
    }

    [Theory]
    [InlineData(SDKDebugPanel.ShortVibrateButtonPath, 30)]
    [InlineData(SDKDebugPanel.MidVibrateButtonPath, 100)]
    [InlineData(SDKDebugPanel.LongVibrateButtonPath, 500)]
    public void The_vibration_buttons_play_their_length(string button, int milliseconds)
    {
        var device = new RecordingDesktop();
        // The platform is held in a static, so the recorder has to be in place before the button
        // is tapped.
        NativeController.NativePlatform = device;
        var panel = PressToggle();

        ScreensTestBed.Tap(panel, button);

        Assert.Equal([milliseconds], device.Vibrations);
    }

    [Theory]
    [InlineData(SDKDebugPanel.InsertAdButtonPath, "insert_all")]
    [InlineData(SDKDebugPanel.RewardAdButtonPath, "video_click")]
    public void The_ad_buttons_ask_the_ad_controller(string button, string lastEvent)
    {
        var panel = PressToggle();

        ScreensTestBed.Tap(panel, button);

        // The request is observed through the analytics event it leaves behind, as no ad result is
        // inspected here.
        Assert.Equal(lastEvent, AnalyticsController.LastEventName);
    }

    [Fact]
    public void The_device_facts_are_logged_once_at_start_in_order()
    {
        string[] labels = ["设备ID：", "设备制造商：", "设备品牌：", "设备处理器：", "设备型号：", "国家：", "是否是平板：", "当前网络类型：", "服务提供商：", "设备内存：", "项目发行渠道：", "系统语言："];

        var lines = _bed.Game.Infos.Where(m => labels.Any(l => m.StartsWith(l, StringComparison.Ordinal))).ToList();

        // Each line is mapped back to its label, so the sequences match only if every label
        // appears once and in this order; a repeated or missing line shifts the rest.
        Assert.Equal(labels, lines.Select(m => labels.First(l => m.StartsWith(l, StringComparison.Ordinal))));
        Assert.Contains("项目发行渠道：Google", lines);
        Assert.Contains("是否是平板：False", lines);
    }

    private sealed class RecordingDesktop : DesktopNativePlatform
    {
        public List<int> Vibrations { get; } = [];

        /// <summary>
        /// Records the length in place of the inherited behaviour, so a tap leaves a number to
        /// compare.
        /// </summary>
        protected override void DoVibrator(int milliseconds) => Vibrations.Add(milliseconds);
    }
}
