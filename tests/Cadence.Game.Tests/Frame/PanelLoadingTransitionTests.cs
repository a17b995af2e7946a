/*
 * Follows a screen that opens behind the loading overlay: its layout arrives at 1 s, Inited runs
 * at 1.5 s, it is registered and shown at 1.7 s, and the overlay starts closing at 2.5 s.
 * Controller.Open returns the panel at once, yet the controller knows it by name only from 1.7 s,
 * which explains what closing or reopening it earlier does. Other tests let the opening finish
 * before closing, or leave the layout out. Checks come in pairs, one frame before a moment and
 * right at it, to show that a step is neither early nor late.
 */
using Cadence.Engine.Animation;
using Cadence.Engine.Diagnostics;
using Cadence.Game.Frame;

namespace Cadence.Game.Tests.Frame;

/// <summary>Screens that open behind the loading overlay, in timed steps of game time.</summary>
public sealed class PanelLoadingTransitionTests : PanelTests
{
    private int _startGames;

    public PanelLoadingTransitionTests()
    {
        EventCenter.AddListener(GameEvent.OnStartGame, () => _startGames++);
    }

    [Fact]
    public void The_overlay_goes_up_at_once_the_screen_opens_after_one_point_seven_seconds_and_the_overlay_closes_after_two_point_five()
    {
        var openedAt = Now;
        var panel = Controller.Open<SlowPanel>("go")!;

        var overlay = Controller.GetPanel(nameof(LoadingPanel))!;
        var player = overlay.panelTransform.GetComponent<Animator>()!;
        Assert.True(IsShown(overlay));
        Assert.Same(Layer(PanelOrder.CanvasEffect), overlay.panelTransform.Parent);
        // Before it has a layout, the panel exists only as a component on the controller's root
        // node.
        Assert.Same(Controller.Root, panel.Node);
        Assert.False(Controller.IsOpenPanel(nameof(SlowPanel)));
        Assert.Equal(["Awake", "OnInit"], Journal.Of(nameof(SlowPanel)));

        RunTo(openedAt, 1 - Frame);
        Assert.False(panel.HasLayout);
        RunTo(openedAt, 1);
        Assert.Same(Layer(PanelOrder.CanvasUI), panel.panelTransform.Parent);
        // Building the layout runs none of the journaled hooks; Inited follows half a second
        // later.
        Assert.Equal(["Awake", "OnInit"], Journal.Of(nameof(SlowPanel)));

        RunTo(openedAt, 1.5 - Frame);
        Assert.DoesNotContain("Inited", Journal.Of(nameof(SlowPanel)));
        RunTo(openedAt, 1.5);
        Assert.Equal(["Awake", "OnInit", "Inited"], Journal.Of(nameof(SlowPanel)));

        RunTo(openedAt, 1.7 - Frame);
        Assert.False(Controller.IsOpenPanel(nameof(SlowPanel)));
        Assert.Empty(panel.Shows);
        RunTo(openedAt, 1.7);
        Assert.Same(panel, Controller.GetPanel(nameof(SlowPanel)));
        Assert.Equal(["Awake", "OnInit", "Inited", "OnShow", "OnShowing", "OnShowed"], Journal.Of(nameof(SlowPanel)));
        Assert.Equal(["go"], panel.Shows.Single());
        Assert.True(IsShown(panel));

        RunTo(openedAt, 2.5 - Frame);
        Assert.True(player.GetCurrentStateInfo(0).IsName(CodeLayout.IdleState));
        RunTo(openedAt, 2.5);
        Assert.True(player.GetCurrentStateInfo(0).IsName(LoadingPanel.CloseState));
        Assert.True(IsShown(overlay));

        // The overlay's close takes one second from 2.5 s, so it is gone by 3.5 s; the check runs
        // one frame after that.
        RunTo(openedAt, 3.5 + Frame);
        Assert.False(Controller.IsOpenPanel(nameof(LoadingPanel)));
        Assert.Equal(1, _startGames);
        Assert.True(IsShown(panel));
    }

    /// <summary>
    /// One moment from each gap: before the layout at 1 s, between the layout and Inited at 1.5 s,
    /// and between Inited and registration at 1.7 s. Close goes by name and the screen is not
    /// registered yet, so the call finds nothing and is not remembered for later.
    /// </summary>
    [Theory]
    [InlineData(0.5)]
    [InlineData(1.2)]
    [InlineData(1.6)]
    public void Closing_a_screen_during_its_loading_steps_does_nothing(double closeAt)
    {
        var openedAt = Now;
        var panel = Controller.Open<SlowPanel>()!;
        RunTo(openedAt, closeAt);

        Controller.Close(nameof(SlowPanel));
        RunTo(openedAt, 3);

        Assert.Same(panel, Controller.GetPanel(nameof(SlowPanel)));
        Assert.True(IsShown(panel));
        Assert.DoesNotContain(nameof(SlowPanel), Closes);
    }

    [Fact]
    public void Closing_a_loading_screen_hides_it_one_second_after_the_call()
    {
        var panel = Controller.Open<SlowPanel>()!;
        // Four seconds take the screen past its whole opening, including the overlay's own close,
        // so the close timed below is the screen's alone.
        RunTo(Now, 4);
        var closedAt = Now;

        Controller.Close(nameof(SlowPanel));

        RunTo(closedAt, 1 - Frame);
        Assert.True(IsShown(panel));
        Assert.True(Controller.IsOpenPanel(nameof(SlowPanel)));
        Assert.DoesNotContain(nameof(SlowPanel), Closes);
        RunTo(closedAt, 1);
        Assert.True(IsHidden(panel));
        Assert.False(Controller.IsOpenPanel(nameof(SlowPanel)));
        // Only the last entry is compared, because the overlay has closed before this screen.
        Assert.Equal(nameof(SlowPanel), Closes[^1]);
        Host.Step(Frame);
        Assert.True(panel.IsDestroyed);
    }

    [Fact]
    public void Opening_a_screen_again_during_its_transition_is_reported_and_builds_a_second_instance()
    {
        var first = Controller.Open<SlowPanel>()!;
        Host.Step(Frame);
        // The first instance is not registered after one frame, so this call cannot find it and
        // starts a second one.
        var second = Controller.Open<SlowPanel>()!;
        RunTo(Now, 2);

        Assert.NotSame(first, second);
        Assert.Equal(2, Controller.Root!.GetComponents<SlowPanel>().Count);
        // Both instances have passed their 1.7 s by now, and the one registered later holds the
        // name.
        Assert.Same(second, Controller.GetPanel(nameof(SlowPanel)));
        Assert.Contains(Logs.Messages(LogType.Warning), m => m.Contains(nameof(SlowPanel), StringComparison.Ordinal));
    }

    [Fact]
    public void A_screen_whose_layout_is_missing_takes_the_overlay_down_instead_of_opening()
    {
        var openedAt = Now;
        // Unlike a panel without the overlay, this one is returned even though its layout is
        // missing, because the layout is not requested until one second in.
        var panel = Controller.Open<LostSlowPanel>()!;
        var overlay = Controller.GetPanel(nameof(LoadingPanel))!;

        RunTo(openedAt, 1);

        // The overlay starts closing at 1 s, when the layout fails, and does not wait for the
        // usual 2.5 s.
        Assert.True(overlay.panelTransform.GetComponent<Animator>()!.GetCurrentStateInfo(0).IsName(LoadingPanel.CloseState));
        Assert.True(panel.IsDestroying);
        Assert.False(Controller.IsOpenPanel(nameof(LostSlowPanel)));
        Assert.Contains(Logs.Messages(LogType.Error), m => m.Contains(nameof(LostSlowPanel), StringComparison.Ordinal));
    }
}
