/*
 * Checks what Controller.Open does with a panel: the layer it lands on, the hooks it runs, how its
 * layout is placed, and what a second open or an unsuitable type leads to. Each test starts from
 * the settled start-up scene built by the PanelTests constructor, opens a test panel, then reads
 * the outcome from the controller, the scene nodes and the PanelJournal.
 */
using System.Numerics;
using Cadence.Game.Frame;

namespace Cadence.Game.Tests.Frame;

public sealed class PanelOpeningTests : PanelTests
{
    [Theory]
    [InlineData(typeof(PlainPanel), PanelOrder.CanvasUI, false)]
    [InlineData(typeof(WindowPanel), PanelOrder.CanvasWindows, true)]
    [InlineData(typeof(TipPanel), PanelOrder.CanvasTips, false)]
    [InlineData(typeof(EffectPanel), PanelOrder.CanvasEffect, false)]
    public void Opening_builds_the_layout_on_the_panels_layer_registers_it_by_class_name_and_shows_it(Type type, PanelOrder layer, bool isWindow)
    {
        var panel = Controller.Open(type, 7, "seven")!;

        // The panel component sits on the UI root itself, while its layout is a separate node
        // under the layer.
        Assert.Same(Controller.Root, panel.Node);
        Assert.Same(Layer(layer), panel.panelTransform.Parent);
        Assert.Equal(type.Name, panel.PanelName);
        Assert.True(Controller.IsOpenPanel(type.Name));
        Assert.Same(panel, Controller.GetPanel(type.Name));
        Assert.Equal(isWindow, panel.isWindow);
        Assert.True(IsShown(panel));
        Assert.Equal([7, "seven"], ((TestPanel)panel).Shows.Single());
    }

    [Fact]
    public void The_hooks_run_in_order_from_creation_to_shown()
    {
        Controller.Open<PlainPanel>();

        Assert.Equal(["Awake", "OnInit", "Inited", "OnShow", "OnShowing", "OnShowed"], Journal.Of(nameof(PlainPanel)));
    }

    [Fact]
    public void The_layout_keeps_its_own_placement_and_is_stretched_over_its_layer()
    {
        // A scaled UI root shows whether the layout kept its local scale or its world scale.
        Controller.Root!.LocalScale = new Vector3(2f, 2f, 1f);

        var layout = Controller.Open<PlainPanel>()!.panelTransform;

        Assert.Equal(CodeLayout.AuthoredScale, layout.LocalScale);
        // Anchors from zero to one with no size delta or offset make the rectangle follow its
        // layer at whatever size that has.
        var rect = layout.Rect!;
        Assert.Equal(Vector2.Zero, rect.AnchorMin);
        Assert.Equal(Vector2.One, rect.AnchorMax);
        Assert.Equal(Vector2.Zero, rect.SizeDelta);
        Assert.Equal(Vector2.Zero, rect.AnchoredPosition);
    }

    [Fact]
    public void Opening_an_open_panel_refreshes_the_same_instance_and_brings_it_to_the_front()
    {
        var window = Controller.Open<WindowPanel>("first")!;
        var dialog = Controller.Open<DialogPanel>()!;
        // The window took sibling index 0, so the dialog is in front until the window is opened
        // again.
        Assert.Equal(1, dialog.panelTransform.SiblingIndex);

        var again = Controller.Open<WindowPanel>("again");

        Assert.Same(window, again);
        Assert.Equal(["first", "again"], window.Shows.Select(p => (string)p[0]!));
        // The second open repeats only the three show hooks; creation and OnInit are not run
        // again.
        Assert.Equal(["Awake", "OnInit", "Inited", "OnShow", "OnShowing", "OnShowed", "OnShow", "OnShowing", "OnShowed"], Journal.Of(nameof(WindowPanel)));
        Assert.Equal(1, window.panelTransform.SiblingIndex);
        Assert.Equal(2, Layer(PanelOrder.CanvasWindows).ChildCount);
        Assert.Single(Controller.Root!.GetComponents<WindowPanel>());
        Assert.True(IsShown(window));
    }

    [Fact]
    public void Opening_a_type_that_is_not_a_concrete_panel_is_refused()
    {
        // One type is no panel at all, the other is a panel but abstract, so neither can be
        // created.
        Type[] refused = [typeof(string), typeof(TestPanel)];

        Assert.All(refused, type => Assert.Throws<ArgumentException>(() => Controller.Open(type)));
    }
}
