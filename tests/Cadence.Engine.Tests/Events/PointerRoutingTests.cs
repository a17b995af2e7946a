/*
 * Drives presses, moves, releases and wheel turns through a headless stage and checks which
 * component receives each resulting pointer event. Handler puts a recording component on a new
 * panel and points it at the journal owned by the test instance, so events from several panels
 * form one sequence. The stage helpers send input and step the frame themselves, so the journal
 * can be read right after a call. Where event data matters, it is read from the recorder's Last,
 * which the next event replaces.
 */
using System.Numerics;
using Cadence.Engine.Input;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Engine.Tests.Events;

public sealed class PointerRoutingTests
{
    private static readonly Vector2 Size = new(200, 200);
    private static readonly Vector2 Left = new(-300, 0);
    private static readonly Vector2 Right = new(300, 0);

    private readonly UiStage _stage = new();
    private readonly List<string> _journal = [];

    /// <summary>
    /// The component type decides which events the panel takes, and so when routing must look
    /// further up the tree. A type missing from the switch would write to its own list and leave
    /// _journal empty; SwitchableRecorder is covered by the Recorder case through inheritance.
    /// </summary>
    private T Handler<T>(string name, Node parent, Vector2 centre)
        where T : Component, new()
    {
        var panel = UiStage.Panel(name, parent, centre, Size);
        var handler = panel.Node.AddComponent<T>();
        switch (handler)
        {
            case Recorder recorder:
                recorder.Journal = _journal;
                break;
            case ClickOnly click:
                click.Journal = _journal;
                break;
            case Tapper tapper:
                tapper.Journal = _journal;
                break;
        }

        return handler;
    }

    [Fact]
    public void A_tap_presses_releases_and_clicks_the_handler_under_the_pointer()
    {
        Handler<Recorder>("a", _stage.Root, Left);
        _stage.Press(Left);
        Assert.Equal(["a.Down"], _journal);

        _stage.Release(Left + new Vector2(5, 5));
        Assert.Equal(["a.Down", "a.Up", "a.Click"], _journal);
    }

    [Fact]
    public void The_release_goes_to_the_pressed_handler_and_a_release_elsewhere_is_no_click()
    {
        Handler<Tapper>("a", _stage.Root, Left);
        Handler<Tapper>("b", _stage.Root, Right);

        // Tapper takes no drags, so only the release position rules out the click. The first
        // release is over b, which still hears nothing, and the second is over no panel.
        _stage.Press(Left);
        _stage.Release(Right);
        _stage.Press(Left);
        _stage.Release(new Vector2(0, 400));

        Assert.Equal(["a.Down", "a.Up", "a.Down", "a.Up"], _journal);
    }

    [Fact]
    public void Each_event_goes_to_the_first_handler_of_its_kind_up_the_tree()
    {
        // The list takes presses and drags; the row inside it only takes clicks.
        var list = Handler<Recorder>("list", _stage.Root, Vector2.Zero);
        Handler<ClickOnly>("row", list.Node, Vector2.Zero);
        UiStage.Panel("label", _stage.Root.Find("list/row")!, Vector2.Zero, new Vector2(50, 50));

        _stage.Press(Vector2.Zero);
        // PressedNode is the node that was hit, not the one that handled the press: the label has
        // no handler of its own.
        Assert.Equal("label", list.Last!.PressedNode!.Name);
        _stage.Release(Vector2.Zero);
        Assert.Equal(["list.Down", "list.Up", "row.Click"], _journal);
    }

    [Theory]
    [InlineData(9f, false)]
    [InlineData(10f, false)]
    [InlineData(10.5f, true)]
    [InlineData(40f, true)]
    public void A_press_turns_into_a_drag_only_past_the_threshold_and_a_drag_is_no_click(float distance, bool drags)
    {
        // The panel reaches 100 units each way, so even at 40 the release is over it, and the
        // missing click comes from the drag rather than from leaving the handler.
        Handler<Recorder>("a", _stage.Root, Vector2.Zero);

        _stage.Press(Vector2.Zero);
        _stage.MoveTo(new Vector2(distance, 0));
        _stage.Release(new Vector2(distance, 0));

        // One move past the limit gives both BeginDrag and Drag, and Up arrives before EndDrag.
        string[] expected = drags
            ? ["a.Down", "a.BeginDrag", "a.Drag", "a.Up", "a.EndDrag"]
            : ["a.Down", "a.Up", "a.Click"];
        Assert.Equal(expected, _journal);
    }

    [Fact]
    public void A_drag_goes_to_the_drag_handler_above_the_pressed_click_handler()
    {
        var list = Handler<Recorder>("list", _stage.Root, Vector2.Zero);
        Handler<ClickOnly>("button", list.Node, Vector2.Zero);

        // Each of the three moves covers 20 units, so the first already begins the drag and also
        // counts as a Drag. The release at y = 60 is still over the button, yet gives no click.
        _stage.Drag(Vector2.Zero, new Vector2(0, 60), steps: 3);

        Assert.Equal(["list.Down", "list.BeginDrag", "list.Drag", "list.Drag", "list.Drag", "list.Up", "list.EndDrag"], _journal);
        Assert.DoesNotContain("button.Click", _journal);
    }

    [Fact]
    public void Moving_far_with_nothing_to_drag_still_clicks_on_release_over_the_same_handler()
    {
        Handler<ClickOnly>("a", _stage.Root, Vector2.Zero);
        // 80 units would start a drag if a handler for it existed up the tree, but is within the
        // panel's half width of 100.
        _stage.Drag(Vector2.Zero, new Vector2(80, 0));

        Assert.Equal(["a.Click"], _journal);
    }

    [Fact]
    public void The_drag_reports_positions_deltas_and_the_press()
    {
        var a = Handler<Recorder>("a", _stage.Root, Vector2.Zero);
        var seen = new List<(Vector2 World, Vector2 Delta, Vector2 Press, bool Dragging)>();
        _stage.Press(new Vector2(-50, 0));
        foreach (var x in new[] { -20f, 30f })
        {
            _stage.MoveTo(new Vector2(x, 0));
            seen.Add((a.Last!.WorldPosition, a.Last.Delta, a.Last.PressWorldPosition, a.Last.IsDragging));
        }

        // Deltas run from the previous pointer position: -20 - (-50) = 30, then 30 - (-20) = 50,
        // while the press position stays at -50.
        Assert.Equal((new Vector2(-20, 0), new Vector2(30, 0), new Vector2(-50, 0), true), seen[0]);
        Assert.Equal((new Vector2(30, 0), new Vector2(50, 0), new Vector2(-50, 0), true), seen[1]);
        Assert.Same(a, a.Last!.DragHandler);
    }

    [Theory]
    [InlineData("group")]
    [InlineData("switch")]
    public void A_handler_that_cannot_react_is_not_called_and_still_blocks_what_is_behind(string how)
    {
        Handler<Recorder>("behind", _stage.Root, Vector2.Zero);
        // This panel has the same rectangle as the one before it and, as the later sibling, lies
        // on top. An empty journal therefore means that neither panel heard the tap, the drag or
        // the wheel.
        var front = Handler<SwitchableRecorder>("front", _stage.Root, Vector2.Zero);
        if (how == "group")
        {
            front.Node.AddComponent<CanvasGroup>().Interactable = false;
        }
        else
        {
            front.Interactable = false;
        }

        _stage.Tap(Vector2.Zero);
        _stage.Drag(Vector2.Zero, new Vector2(50, 0));
        _stage.Host.Send(InputEvent.Wheel(UiStage.Px(0, 0), new Vector2(0, 1)));
        _stage.Host.Step();

        Assert.Empty(_journal);
    }

    [Fact]
    public void A_group_that_ignores_its_parents_can_be_interactable_under_one_that_is_not()
    {
        var outer = UiStage.Box("outer", _stage.Root, Vector2.Zero, Size);
        outer.AddComponent<CanvasGroup>().Interactable = false;
        var inner = UiStage.Box("inner", outer, Vector2.Zero, Size);
        // Ignoring its parents cuts this group off from the outer one, so its own Interactable,
        // left at its default, decides.
        inner.AddComponent<CanvasGroup>().IgnoreParentGroups = true;
        Handler<Recorder>("a", inner, Vector2.Zero);

        _stage.Tap(Vector2.Zero);

        Assert.Equal(["a.Down", "a.Up", "a.Click"], _journal);
    }

    [Fact]
    public void One_press_is_routed_at_a_time()
    {
        Handler<Recorder>("a", _stage.Root, Left);
        Handler<Recorder>("b", _stage.Root, Right);

        _stage.Press(Left, pointer: 0);
        // While pointer 0 holds its press, pointer 1's press, move and release reach nobody. The
        // same pointer is heard on b once the first press has been released.
        _stage.Press(Right, pointer: 1);
        _stage.MoveTo(Right + new Vector2(0, 50), pointer: 1);
        _stage.Release(Right, pointer: 1);
        _stage.Release(Left, pointer: 0);
        _stage.Press(Right, pointer: 1);
        _stage.Release(Right, pointer: 1);

        Assert.Equal(["a.Down", "a.Up", "a.Click", "b.Down", "b.Up", "b.Click"], _journal);
    }

    [Fact]
    public void The_wheel_goes_to_the_scroll_handler_under_the_pointer()
    {
        var a = Handler<Recorder>("a", _stage.Root, Left);
        Handler<Recorder>("b", _stage.Root, Right);

        _stage.Host.Send(InputEvent.Wheel(UiStage.Px(Left), new Vector2(0, -2)));
        _stage.Host.Step();

        Assert.Equal(["a.Scroll"], _journal);
        Assert.Equal(new Vector2(0, -2), a.Last!.ScrollDelta);
    }

    [Fact]
    public void Quick_clicks_on_one_handler_count_up()
    {
        var a = Handler<Recorder>("a", _stage.Root, Vector2.Zero);
        var counts = new List<int>();
        _stage.Tap(Vector2.Zero);
        counts.Add(a.Last!.ClickCount);
        _stage.Tap(Vector2.Zero);
        counts.Add(a.Last!.ClickCount);
        // Half a second between taps starts the count again at 1, while taps in successive frames
        // add up.
        _stage.Host.RunFor(0.5f);
        _stage.Tap(Vector2.Zero);
        counts.Add(a.Last!.ClickCount);

        Assert.Equal([1, 2, 1], counts);
    }
}
