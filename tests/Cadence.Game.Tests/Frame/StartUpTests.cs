/*
 * Checks what the game does while starting and in its first frames: the order of start-up steps,
 * input and frame-rate settings, tablet scaling, pointer and focus events, and the effects of the
 * run mode. Most tests call StartGame on a fresh GameTestHost, step frames, and read logs,
 * broadcasts or static settings. The tablet test instead builds its own small node tree around
 * GameLanuch.
 */
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.UI;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Sdk;
using Cadence.Game.Startup;

namespace Cadence.Game.Tests.Frame;

public sealed class StartUpTests : IDisposable
{
    private readonly GameTestHost _game = new();

    public void Dispose()
    {
        // The platform is static, so a Tablet left in place would carry over into later tests.
        NativeController.Platform = new NativePlatformBase();
        _game.Dispose();
    }

    private sealed class Tablet : NativePlatformBase
    {
        public override bool IsTablet() => true;
    }

    [Fact]
    public void Start_up_creates_the_behaviours_then_runs_the_three_listeners_in_order_on_the_first_frame()
    {
        _game.StartGame();
        // ToList fixes the result before any frame runs; a lazy query would be evaluated only in
        // the assertion and could include later messages.
        var beforeFirstFrame = _game.Infos.Where(m => m.StartsWith("Start-up:", StringComparison.Ordinal)).ToList();
        _game.Host.RunFrames(3);

        // The second word of each message names the step, the first being the "Start-up:" prefix.
        var order = _game.Infos.Where(m => m.StartsWith("Start-up:", StringComparison.Ordinal)).Select(m => m.Split(' ')[1]).ToList();
        Assert.Equal(["GameLanuch", "GameConfig"], beforeFirstFrame.Select(m => m.Split(' ')[1]));
        Assert.Equal(["GameLanuch", "GameConfig", "FrameWorkInit", "CommonManager.Init", "PanelController.Init", "GameStart"], order);
        Assert.True(CommonManager.Instance.IsInited);
        Assert.Contains(_game.Runtime.Scene.FindObjectsOfType<SDKManager>(), m => m.Node.Name == "SDKManager");
        // Sorting the layers by sibling index gives their drawing order, which must match the
        // scene's declared list.
        Assert.Equal(GameScene.LayersBackToFront, PanelController.Instance.Layers.OrderBy(l => l.Value.SiblingIndex).Select(l => l.Key));
    }

    [Fact]
    public void Start_up_turns_multi_touch_off_and_asks_for_ninety_frames_a_second()
    {
        _game.StartGame();

        Assert.False(GameInput.MultiTouchEnabled);
        Assert.Equal(90, Application.TargetFrameRate);
        Assert.Same(_game.Runtime.Scene.FindObjectOfType<GameLanuch>(), GameLanuch.Instance);
    }

    /// <summary>
    /// Horizontal gives 0 on a tablet and 1 elsewhere; vertical gives the reverse.
    /// </summary>
    [Theory]
    [InlineData(true, MatchMode.Horizontal, 0f)]
    [InlineData(true, MatchMode.Vertical, 1f)]
    [InlineData(false, MatchMode.Horizontal, 1f)]
    [InlineData(false, MatchMode.Vertical, 0f)]
    public void Tablet_adaptation_sets_every_scaler_under_the_start_up_node(bool tablet, MatchMode mode, float match)
    {
        if (tablet)
        {
            NativeController.Platform = new Tablet();
        }

        var root = new Engine.Scenes.Node("root");
        // Kept inactive while it is built, so that the scalers and matchMode are in place before
        // the activation below sets GameLanuch going.
        root.SetActive(false);
        var scalers = new[] { root.AddComponent<CanvasScaler>(), new Engine.Scenes.Node("child", root).AddComponent<CanvasScaler>() };
        var outside = new Engine.Scenes.Node("outside").AddComponent<CanvasScaler>();
        // A value that is neither 0 nor 1, so a write to this scaler would show in every case.
        outside.MatchWidthOrHeight = 0.5f;
        var lanuch = root.AddComponent<GameLanuch>();
        lanuch.matchMode = mode;
        root.SetActive(true);

        Assert.Equal(tablet, lanuch.IsPad);
        Assert.All(scalers, s => Assert.Equal(match, s.MatchWidthOrHeight));
        Assert.Equal(0.5f, outside.MatchWidthOrHeight);
    }

    [Fact]
    public void A_primary_pointer_press_is_broadcast_once_per_frame_it_happens_in()
    {
        _game.StartGame();
        var clicks = 0;
        EventCenter.AddListener(FrameEventType.OnMouseClickDown, () => clicks++);

        _game.Host.Step();
        _game.Host.Tap(new System.Numerics.Vector2(10, 10));
        _game.Host.Step();
        // A further frame without a press shows that the broadcast is not repeated.
        _game.Host.Step();

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Focus_loss_and_return_report_the_time_away()
    {
        _game.StartGame();
        var events = new List<string>();
        EventCenter.AddListener(FrameEventType.OnAppHome, () => events.Add("home"));
        EventCenter.AddListener<FrameEventType, float>(FrameEventType.OnAppBack, away => events.Add($"back {away:0.00}"));
        _game.Host.RunFrames(9, 0.5f);

        // The first return reports the time since start-up, as no loss came before it.
        _game.Host.SetFocus(false);
        // Loss and return between two frames broadcast only the return, reported in the next step:
        // nine frames of 0.5 s plus that one make 5.00.
        _game.Host.SetFocus(true);
        _game.Host.Step(0.5f);

        _game.Host.SetFocus(false);
        // The loss is noted at 5.5 s, the expected beforeTime. Twelve seconds of real time and one
        // more 0.5 s frame bring the clock to 18.0, so the time away is 12.5.
        _game.Host.Step(0.5f);
        _game.Host.PassRealTime(12);
        _game.Host.SetFocus(true);
        _game.Host.Step(0.5f);

        Assert.Equal(["back 5.00", "home", "back 12.50"], events);
        var lanuch = GameLanuch.Instance!;
        Assert.Equal(5.5f, lanuch.beforeTime, 3);
        Assert.Equal(12.5f, lanuch.exitTime, 3);
    }

    /// <summary>
    /// In debug mode the ad switch follows the settings; the release case expects it on although
    /// the settings say off.
    /// </summary>
    [Theory]
    [InlineData(RunMode.Debug, false, false, LogType.Log, true)]
    [InlineData(RunMode.Debug, true, true, LogType.Log, true)]
    [InlineData(RunMode.Release, false, true, LogType.Error, false)]
    public void The_run_mode_sets_the_ad_switch_the_log_filter_and_the_debug_console(RunMode mode, bool haveAd, bool expectedAd, LogType filter, bool console)
    {
        _game.StartGame(new GameSettings { RunMode = mode, HaveAd = haveAd });

        Assert.Equal(expectedAd, GameConfig.Instance.haveAd);
        Assert.Equal(filter, Log.Filter);
        Assert.Equal(console, _game.Runtime.Scene.FindObjectOfType<DebugConsole>() is not null);
    }
}
