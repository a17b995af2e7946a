/*
 * Checks how a Button turns pointer input into clicks and how it tints its target graphic. The
 * constructor places a 300 by 100 button at the stage centre, and xUnit builds a new instance for
 * each test, so clicks and colours don't carry over. Tints multiply the graphic's own colour, so
 * the tests compare with Own * tint and expect the plain colour back afterwards.
 */
using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Tests.Events;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;

namespace Cadence.Engine.Tests.Widgets;

public sealed class ButtonTests
{
    /// <summary>
    /// The channels differ and aren't all 1, so a tint that replaced the colour instead of
    /// multiplying it would be noticed.
    /// </summary>
    private static readonly Color Own = new(0.5f, 1f, 0.25f);
    private static readonly SelectableTints Tints = new(Color.White, new Color(0.5f, 0.5f, 0.5f), new Color(1f, 1f, 1f, 0.5f));

    private readonly UiStage _stage = new();
    private readonly Image _image;
    private readonly Button _button;
    private int _clicks;

    public ButtonTests()
    {
        _image = UiStage.Panel("button", _stage.Root, Vector2.Zero, new Vector2(300, 100));
        _image.Color = Own;
        _button = _image.Node.AddComponent<Button>();
        _button.Tints = Tints;
        _button.Clicked += () => _clicks++;
    }

    [Fact]
    public void A_click_raises_clicked_and_a_press_dragged_off_does_not()
    {
        _stage.Tap(Vector2.Zero);
        _stage.Press(Vector2.Zero);
        // The button reaches 50 units above the centre, so a release at 400 is well outside it.
        // The single click counted comes from the tap.
        _stage.Release(new Vector2(0, 400));

        Assert.Equal(1, _clicks);
    }

    [Fact]
    public void A_switched_off_button_does_not_click_and_keeps_the_press_from_what_is_behind()
    {
        var behind = UiStage.Panel("behind", _stage.Root, Vector2.Zero, new Vector2(600, 600));
        // Puts the larger panel behind the button, so both lie under the tapped point and the
        // front one gets the press first. Even when not interactable, it must not let the press
        // through.
        behind.Node.SetAsFirstSibling();
        var behindClicks = 0;
        behind.Node.AddComponent<Button>().Clicked += () => behindClicks++;

        _button.Interactable = false;
        _stage.Tap(Vector2.Zero);

        Assert.Equal((0, 0), (_clicks, behindClicks));
    }

    [Fact]
    public void The_target_graphic_shows_the_pressed_tint_while_held_over_its_own_colour()
    {
        _stage.Press(Vector2.Zero);
        Assert.Equal(SelectableState.Pressed, _button.State);
        Assert.Equal(Own * Tints.Pressed, _image.Color);

        _stage.Release(Vector2.Zero);
        Assert.Equal(Own, _image.Color);
    }

    [Fact]
    public void The_disabled_tint_follows_the_switch_and_the_canvas_groups_above()
    {
        _button.Interactable = false;
        Assert.Equal(Own * Tints.Disabled, _image.Color);
        _button.Interactable = true;
        Assert.Equal(Own, _image.Color);

        var group = _stage.Root.AddComponent<CanvasGroup>();
        group.Interactable = false;
        // The button's own switch recolours at once, but after a change to a group above it the
        // test steps a frame before reading the state.
        _stage.Host.Step();
        Assert.Equal(SelectableState.Disabled, _button.State);
        Assert.Equal(Own * Tints.Disabled, _image.Color);

        group.Interactable = true;
        _stage.Host.Step();
        Assert.Equal(Own, _image.Color);
    }

    [Fact]
    public void A_colour_set_by_someone_else_becomes_the_colour_that_is_tinted()
    {
        _button.Interactable = false;
        _image.Color = Color.Red;
        // After a frame the button must have taken red as the new base and tinted that. Switching
        // it on again then gives red, not Own.
        _stage.Host.Step();
        Assert.Equal(Color.Red * Tints.Disabled, _image.Color);

        _button.Interactable = true;
        Assert.Equal(Color.Red, _image.Color);
    }

    [Fact]
    public void Switching_the_button_off_gives_the_graphic_its_own_colour_back()
    {
        _button.Interactable = false;
        // The button is still not interactable here, so the colour comes back because the
        // component is disabled, not because its state changed.
        _button.Enabled = false;

        Assert.Equal(Own, _image.Color);
    }

    [Fact]
    public void The_target_graphic_can_be_another_node_s_graphic()
    {
        var label = UiStage.Panel("label", _image.Node, Vector2.Zero, new Vector2(50, 50));
        label.RaycastTarget = false;
        _button.TargetGraphic = label;
        _button.Interactable = false;

        // Tinting follows TargetGraphic: the image on the button's own node keeps its colour and
        // the label takes the disabled tint.
        Assert.Equal(Own, _image.Color);
        Assert.Equal(Color.White * Tints.Disabled, label.Color);
    }
}
