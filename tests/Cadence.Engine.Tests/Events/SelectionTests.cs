/*
 * Checks which component holds the keyboard selection and so receives keys and text, as presses,
 * direct SetSelected calls and changes to the field itself alter it. AddField puts a journalling
 * keyboard handler on a new panel and gives it the instance's shared journal. Type queues all its
 * events before stepping once, so they arrive within a single frame and in argument order.
 */
using System.Numerics;
using Cadence.Engine.Input;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Events;

namespace Cadence.Engine.Tests.Events;

public sealed class SelectionTests
{
    private static readonly Vector2 Size = new(200, 100);

    /// <summary>
    /// Implements IInteractive so that a test can make the field unresponsive while its node stays
    /// active.
    /// </summary>
    private sealed class Field : Component, IKeyboardHandler, ISelectHandler, IDeselectHandler, IInteractive
    {
        public List<string> Journal { get; set; } = [];

        public bool Interactable { get; set; } = true;

        public void OnKey(Key key) => Journal.Add($"{Name}.Key({key})");

        public void OnText(char character) => Journal.Add($"{Name}.Text({character})");

        public void OnSelect() => Journal.Add($"{Name}.Select");

        public void OnDeselect() => Journal.Add($"{Name}.Deselect");
    }

    private readonly UiStage _stage = new();
    private readonly List<string> _journal = [];

    private Field AddField(string name, Vector2 centre)
    {
        var field = UiStage.Panel(name, _stage.Root, centre, Size).Node.AddComponent<Field>();
        field.Journal = _journal;
        return field;
    }

    private void Type(params InputEvent[] events)
    {
        foreach (var e in events)
        {
            _stage.Host.Send(e);
        }

        _stage.Host.Step();
    }

    [Fact]
    public void A_press_selects_the_keyboard_handler_under_it_which_then_gets_keys_and_text()
    {
        var name = AddField("name", new Vector2(0, 200));
        // Sent while nothing is selected, so this key has no receiver and must not show up in the
        // journal.
        Type(InputEvent.KeyPress(Key.A));
        _stage.Tap(new Vector2(0, 200));
        Type(InputEvent.KeyPress(Key.Backspace), InputEvent.TextEntered('x'), InputEvent.TextEntered('y'));

        Assert.Same(name, _stage.Events.Selected);
        Assert.Equal(["name.Select", "name.Key(Backspace)", "name.Text(x)", "name.Text(y)"], _journal);
    }

    [Fact]
    public void A_press_elsewhere_clears_the_selection_and_a_press_on_another_field_moves_it()
    {
        var first = AddField("first", new Vector2(0, 200));
        var second = AddField("second", new Vector2(0, -200));
        // The background has no keyboard handler, so pressing it clears the selection, just as
        // pressing the empty spot at (-700, 400) does further down.
        UiStage.Panel("background", _stage.Root, new Vector2(600, 0), Size);

        _stage.Tap(new Vector2(0, 200));
        _stage.Tap(new Vector2(0, -200));
        Assert.Same(second, _stage.Events.Selected);
        _stage.Tap(new Vector2(600, 0));
        Assert.Null(_stage.Events.Selected);
        _stage.Events.SetSelected(first);
        _stage.Tap(new Vector2(-700, 400));

        Assert.Null(_stage.Events.Selected);
        Assert.Equal(["first.Select", "first.Deselect", "second.Select", "second.Deselect", "first.Select", "first.Deselect"], _journal);
    }

    [Fact]
    public void A_field_that_cannot_react_is_not_selected_by_a_press_and_gets_no_keys()
    {
        var field = AddField("field", Vector2.Zero);
        field.Interactable = false;
        _stage.Tap(Vector2.Zero);
        Assert.Null(_stage.Events.Selected);

        // Selecting directly works even on a field that is not interactable, and OnSelect is
        // called; the text sent afterwards is still held back.
        _stage.Events.SetSelected(field);
        Type(InputEvent.TextEntered('q'));

        Assert.Equal(["field.Select"], _journal);
    }

    [Fact]
    public void A_selection_that_is_switched_off_or_destroyed_gets_no_keys()
    {
        var field = AddField("field", Vector2.Zero);
        _stage.Events.SetSelected(field);
        field.Node.SetActive(false);
        Type(InputEvent.TextEntered('a'));
        Assert.Null(_stage.Events.Selected);

        field.Node.SetActive(true);
        field.Node.Destroy();
        _stage.Host.Step();
        Type(InputEvent.TextEntered('b'));

        Assert.Null(_stage.Events.Selected);
        // Select stands alone: no text arrived, and losing the selection by being switched off
        // called no OnDeselect.
        Assert.Equal(["field.Select"], _journal);
    }
}
