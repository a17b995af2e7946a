/*
 * Opens and closes the loading overlay through the panel controller and checks its layer, its
 * background scale and the timing of its close. The constructor adds listeners that write two
 * kinds of event into _events as they arrive, so tests compare order as well as number. Deadlines
 * are counted from a moment recorded just before Close, and RunTo moves game time to an offset
 * from it, which lets a test look one frame before a deadline and again right at it.
 */
using System.Numerics;
using Cadence.Engine.Animation;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.UI;
using Cadence.Game.Frame;

namespace Cadence.Game.Tests.Frame;

public sealed class LoadingPanelTests : PanelTests
{
    private readonly List<string> _events = [];

    public LoadingPanelTests()
    {
        EventCenter.AddListener(GameEvent.OnStartGame, () => _events.Add("OnStartGame"));
        EventCenter.AddListener<PanelEventType, string>(PanelEventType.PanelClose, name => _events.Add("PanelClose " + name));
    }

    [Fact]
    public void The_overlay_sits_on_the_effect_layer_and_finds_its_background_and_animation_controller()
    {
        var overlay = Controller.Open<LoadingPanel>()!;

        Assert.Equal(LoadingPanel.LayoutPath, overlay.PanelPath);
        Assert.Same(Layer(PanelOrder.CanvasEffect), overlay.panelTransform.Parent);
        Assert.Equal(CacheType.RealTime, overlay.cacheType);
        Assert.False(overlay.isLoading);
        Assert.Same(overlay.panelTransform.Find("icon/bg"), overlay.bg);
        Assert.NotNull(overlay.panelAnim);
    }

    /// <summary>
    /// The expected scale is 1 plus the distance between the screen's aspect ratio and 16/9. For
    /// 1024×768 that is 1 + (1.7778 - 1.3333) = 1.4444, and for 2400×1080 it is 1 + (2.2222 -
    /// 1.7778), the same value from the other side.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1f)]
    [InlineData(1024, 768, 1.4444445f)]
    [InlineData(2400, 1080, 1.4444445f)]
    public void The_background_grows_as_the_screen_strays_from_sixteen_by_nine(float width, float height, float expected)
    {
        Host.Runtime.ScreenSize = new Vector2(width, height);

        var overlay = Controller.Open<LoadingPanel>()!;

        Assert.Equal(expected, overlay.bg!.LocalScale.X, 4);
        Assert.Equal(overlay.bg.LocalScale.X, overlay.bg.LocalScale.Y);
        Assert.Equal(0f, overlay.bg.LocalScale.Z);
        Assert.True(overlay.bg.GetComponent<CanvasCover>()?.GrowOnly);
        Assert.DoesNotContain(Logs.Messages(LogType.Warning), m => m.Contains(nameof(LoadingPanel), StringComparison.Ordinal));
    }

    [Fact]
    public void Closing_plays_the_close_state_then_hides_and_destroys_the_overlay_a_second_later_and_starts_the_game_once()
    {
        var overlay = Controller.Open<LoadingPanel>()!;
        var player = overlay.panelTransform.GetComponent<Animator>()!;
        var closedAt = Now;

        Controller.Close(nameof(LoadingPanel));

        Assert.True(player.GetCurrentStateInfo(0).IsName(LoadingPanel.CloseState));
        // One frame short of the second, the overlay must still be shown and registered, with
        // neither event raised.
        RunTo(closedAt, 1 - Frame);
        Assert.True(IsShown(overlay));
        Assert.True(Controller.IsOpenPanel(nameof(LoadingPanel)));
        Assert.Empty(_events);

        RunTo(closedAt, 1);
        Assert.True(IsHidden(overlay));
        Assert.False(Controller.IsOpenPanel(nameof(LoadingPanel)));
        Assert.Equal(["PanelClose LoadingPanel", "OnStartGame"], _events);

        // Two more seconds leave time for the destruction to finish and would expose a second
        // OnStartGame.
        RunTo(closedAt, 3);
        Assert.True(overlay.IsDestroyed);
        Assert.True(overlay.panelTransform.IsDestroyed);
        Assert.Equal(["PanelClose LoadingPanel", "OnStartGame"], _events);
    }

    [Fact]
    public void An_overlay_without_an_animation_controller_still_closes_on_time()
    {
        // Swaps in a layout that gives the overlay neither a background nor an animation
        // controller. The close must then keep its one-second delay without an animation to play.
        Source.Layouts[LoadingPanel.LayoutPath] = new CodeLayout(nameof(LoadingPanel));
        var overlay = Controller.Open<LoadingPanel>()!;
        var closedAt = Now;

        Controller.Close(nameof(LoadingPanel));
        RunTo(closedAt, 1);

        Assert.Null(overlay.panelAnim);
        Assert.Null(overlay.bg);
        Assert.False(Controller.IsOpenPanel(nameof(LoadingPanel)));
        Assert.Equal(["PanelClose LoadingPanel", "OnStartGame"], _events);
        Assert.Equal(2, Logs.Messages(LogType.Warning).Count(m => m.Contains(nameof(LoadingPanel), StringComparison.Ordinal)));
    }
}
