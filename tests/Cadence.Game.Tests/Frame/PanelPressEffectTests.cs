/*
 * Checks the shrink-and-grow effect that OnClickEventForButton attaches to a button, and when its
 * callback runs. The constructor attaches it once; the tests then click, advance game time with
 * RunTo, and read the node's scale and the callback count.
 */
using System.Numerics;
using Cadence.Engine.Scenes;
using Cadence.Game.Frame;

namespace Cadence.Game.Tests.Frame;

/// <summary>The press effect a panel can give a button.</summary>
public sealed class PanelPressEffectTests : PanelTests
{
    private readonly ClickSource _button;
    private int _callbacks;

    public PanelPressEffectTests()
    {
        var panel = Controller.Open<PlainPanel>()!;
        _button = new Node("button", panel.panelTransform).AddComponent<ClickSource>();
        // Unequal axes reveal that the effect takes the x scale for all three.
        _button.Node.LocalScale = new Vector3(2f, 1.5f, 1f);
        panel.OnClickEventForButton(_button, () => _callbacks++);
    }

    [Fact]
    public void A_click_shrinks_the_button_uniformly_from_its_resting_x_scale_grows_it_back_and_then_calls_back()
    {
        // The resting scale is the one at attachment, not the one at the click.
        _button.Node.LocalScale = new Vector3(3f, 3f, 3f);
        var clickedAt = Now;

        _button.Click();

        RunTo(clickedAt, 0.1);
        // 1.8 is 0.9 of the resting x scale of 2; working from the scale at the click would give
        // 2.7.
        Assert.Equal(new Vector3(1.8f), _button.Node.LocalScale);
        // One frame before the end the callback must still be waiting.
        RunTo(clickedAt, 0.2 - Frame);
        Assert.Equal(0, _callbacks);
        RunTo(clickedAt, 0.2);
        Assert.Equal(new Vector3(2f), _button.Node.LocalScale);
        Assert.Equal(1, _callbacks);
    }

    [Fact]
    public void Every_click_plays_the_effect_and_calls_back_again()
    {
        _button.Click();
        RunTo(Now, 0.5);
        _button.Click();
        RunTo(Now, 0.5);

        Assert.Equal(2, _callbacks);
        Assert.Equal(new Vector3(2f), _button.Node.LocalScale);
    }

    private sealed class ClickSource : Component, IClickSource
    {
        public event Action? Clicked;

        public void Click() => Clicked?.Invoke();
    }
}
