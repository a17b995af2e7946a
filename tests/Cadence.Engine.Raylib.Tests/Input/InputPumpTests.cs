/*
 * Checks how InputPump turns polled window input into an ordered stream of engine events. Each
 * test sets up a ScriptedSampler and calls Frame, which pumps once, then has the sampler clear its
 * per-frame flags. Held state, such as the left button, keys down and touches, stays until a test
 * changes it. The pump remembers what was held in the previous frame, so the order of Frame calls
 * matters within a test.
 */
using System.Numerics;
using Cadence.Engine.Input;
using Cadence.Engine.Scenes;
using Raylib_cs;

namespace Cadence.Engine.Raylib.Tests.Input;

public sealed class InputPumpTests
{
    private static readonly Vector2 s_at = new(40, 30);

    /// <summary>
    /// Starts at the same place the expected events use, so a button event without a mouse move
    /// carries that position.
    /// </summary>
    private readonly ScriptedSampler _sampler = new() { MousePosition = s_at };
    private readonly List<InputEvent> _events = [];
    private readonly InputPump _pump;

    public InputPumpTests()
    {
        _pump = new InputPump(_sampler, _events.Add);
        // Without this, that first pointer move would turn up in the first frame of a test that
        // asks for moves.
        Frame(); // the first frame reports where the mouse is
    }

    /// <summary>Pumps one frame and returns the events it made, without pointer moves unless asked.</summary>
    private List<InputEvent> Frame(bool withMoves = false)
    {
        // The list is shared between frames, so it is emptied first and both branches below return
        // a copy; earlier results stay intact when a later frame runs.
        _events.Clear();
        _pump.Pump();
        // Must come after the pump: the flags set by a test would otherwise be wiped before the
        // pump reads them.
        _sampler.NextFrame();
        return withMoves ? [.. _events] : _events.Where(e => e.Kind != InputEventKind.PointerMove).ToList();
    }

    [Fact]
    public void A_held_button_goes_down_once_and_up_once_at_its_edges()
    {
        _sampler.LeftDown = true;
        _sampler.LeftPressed = true;
        var press = Frame();
        _sampler.LeftDown = true;
        var hold = Frame();
        _sampler.LeftDown = false;
        _sampler.LeftReleased = true;
        var release = Frame();
        var after = Frame();

        Assert.Equal([InputEvent.Down(s_at)], press);
        Assert.Empty(hold);
        Assert.Equal([InputEvent.Up(s_at)], release);
        Assert.Empty(after);
    }

    [Fact]
    public void A_click_pressed_and_released_within_one_frame_still_goes_down_and_up()
    {
        // LeftDown stays false, as the button is already up again when the frame is sampled. Only
        // the two edge flags show that a click took place, and the pump must not end up believing
        // the button is held.
        _sampler.LeftPressed = true;
        _sampler.LeftReleased = true;

        var events = Frame();

        Assert.Equal([InputEvent.Down(s_at), InputEvent.Up(s_at)], events);
        Assert.False(_pump.MouseHeld);
    }

    [Fact]
    public void A_release_and_new_press_between_two_frames_is_an_up_then_a_down()
    {
        _sampler.LeftDown = true;
        Frame();
        // The same two flags as in a quick click, but the button was held before and is down now,
        // so the order turns round: the old press ends before the new one begins.
        _sampler.LeftDown = true;
        _sampler.LeftReleased = true;
        _sampler.LeftPressed = true;

        var events = Frame();

        Assert.Equal([InputEvent.Up(s_at), InputEvent.Down(s_at)], events);
        Assert.True(_pump.MouseHeld);
    }

    [Fact]
    public void The_button_state_alone_is_enough_when_the_edge_flags_are_missed()
    {
        // Neither edge flag is set here, so the events can come only from comparing the button's
        // state with that of the previous frame.
        _sampler.LeftDown = true;
        var down = Frame();
        _sampler.LeftDown = false;
        var up = Frame();

        Assert.Equal([InputEvent.Down(s_at)], down);
        Assert.Equal([InputEvent.Up(s_at)], up);
    }

    [Fact]
    public void A_quick_click_reads_as_pressed_and_released_in_the_engine_frame()
    {
        var host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });
        // A second pump, sending into a real engine host instead of the test's list. Both events
        // reach the host before it steps, so down and up must both be visible in that one frame
        // while the pointer no longer counts as held.
        var pump = new InputPump(_sampler, host.Send);
        _sampler.LeftPressed = true;
        _sampler.LeftReleased = true;

        pump.Pump();
        host.Step();

        Assert.True(host.Runtime.Input.GetPointerDown(0));
        Assert.True(host.Runtime.Input.GetPointerUp(0));
        Assert.False(host.Runtime.Input.GetPointer(0));
        Assert.Equal(s_at, host.Runtime.Input.PointerPosition(0));
    }

    [Fact]
    public void The_pointer_moves_only_when_the_mouse_does_and_before_the_press_at_the_new_place()
    {
        var still = Frame(withMoves: true);
        var to = new Vector2(100, 50);
        // Moved and pressed in the same frame. Were the press sent first, it would arrive while
        // the pointer was still at the old place.
        _sampler.MousePosition = to;
        _sampler.LeftDown = true;
        var moved = Frame(withMoves: true);

        Assert.Empty(still);
        Assert.Equal([InputEvent.Move(to), InputEvent.Down(to)], moved);
    }

    [Fact]
    public void The_wheel_scrolls_at_the_mouse_position()
    {
        _sampler.WheelMove = new Vector2(0, -2);

        var events = Frame();

        Assert.Equal([InputEvent.Wheel(s_at, new Vector2(0, -2))], events);
    }

    [Fact]
    public void Touches_are_pointers_from_one_that_keep_their_number_while_others_come_and_go()
    {
        // The library's touch ids 7 and 9 become pointers 1 and 2. Lifting 7 frees pointer 1 but
        // leaves 9 as pointer 2, though it is now first in the list; the new touch 11 then takes
        // the lowest free number, 1.
        _sampler.Touches.Add((7, new Vector2(10, 10)));
        _sampler.Touches.Add((9, new Vector2(20, 20)));
        var bothDown = Frame(withMoves: true);
        _sampler.Touches.RemoveAt(0);
        var firstLifted = Frame(withMoves: true);
        _sampler.Touches.Add((11, new Vector2(30, 30)));
        // Index 0 is touch 9 by now, since touch 7 was removed; 11 was appended behind it.
        _sampler.Touches[0] = (9, new Vector2(25, 20));
        var thirdDownSecondMoves = Frame(withMoves: true);

        Assert.Equal([InputEvent.Down(new(10, 10), 1), InputEvent.Down(new(20, 20), 2)], bothDown);
        Assert.Equal([InputEvent.Up(new(10, 10), 1)], firstLifted);
        Assert.Equal([InputEvent.Move(new(25, 20), 2), InputEvent.Down(new(30, 30), 1)], thirdDownSecondMoves);
    }

    [Fact]
    public void Touches_beyond_the_pointer_slots_are_ignored_until_one_frees()
    {
        // Two more touches than there are slots. The extra ones must produce no events, and the
        // pointer numbers run from 1 because 0 is the mouse.
        for (var id = 0; id < InputPump.MaxTouches + 2; id++)
        {
            _sampler.Touches.Add((id, new Vector2(id, id)));
        }

        var events = Frame();

        Assert.Equal(InputPump.MaxTouches, events.Count);
        Assert.Equal(Enumerable.Range(1, InputPump.MaxTouches), events.Select(e => e.PointerId));
    }

    [Fact]
    public void A_held_key_goes_down_from_the_queue_and_up_when_released()
    {
        // Press puts the key in the queue and marks it as down. The queue is drained by the first
        // frame, so the second sees only a held key and must stay silent.
        _sampler.Press(KeyboardKey.Space);
        var press = Frame();
        var hold = Frame();
        _sampler.Release(KeyboardKey.Space);
        var release = Frame();

        Assert.Equal([InputEvent.KeyPress(Key.Space)], press);
        Assert.Empty(hold);
        Assert.Equal([InputEvent.KeyRelease(Key.Space)], release);
    }

    [Fact]
    public void A_key_tapped_within_one_frame_goes_down_and_up_in_that_frame()
    {
        // Queued but never marked as down: the key was released before the frame was sampled, so
        // its release must follow in the same frame.
        _sampler.KeyQueue.Enqueue(KeyboardKey.J);

        var events = Frame();

        Assert.Equal([InputEvent.KeyPress(Key.J), InputEvent.KeyRelease(Key.J)], events);
    }

    [Fact]
    public void Pressing_a_held_key_again_reports_the_release_that_fell_between_frames()
    {
        _sampler.Press(KeyboardKey.F);
        Frame();
        // The key is still down from the frame before, yet it is queued again. That can only mean
        // it was let go in between, so a release is made up ahead of the new press.
        _sampler.KeyQueue.Enqueue(KeyboardKey.F);

        var events = Frame();

        Assert.Equal([InputEvent.KeyRelease(Key.F), InputEvent.KeyPress(Key.F)], events);
    }

    [Fact]
    public void Several_keys_in_one_frame_arrive_in_the_order_they_were_pressed_and_unknown_keys_are_dropped()
    {
        _sampler.Press(KeyboardKey.D);
        // A keypad key the engine has no name for, placed between two known ones to show that
        // dropping it does not disturb their order.
        _sampler.Press(KeyboardKey.Kp7);
        _sampler.Press(KeyboardKey.K);

        var events = Frame();

        Assert.Equal([InputEvent.KeyPress(Key.D), InputEvent.KeyPress(Key.K)], events);
    }

    [Fact]
    public void Went_down_says_which_keys_were_pressed_in_the_last_frame_only()
    {
        _sampler.Press(KeyboardKey.F11);
        Frame();
        // Read before the next frame runs, because that frame replaces the set of keys that went
        // down.
        var pressedFrame = _pump.WentDown(Key.F11);
        Frame();

        Assert.True(pressedFrame);
        Assert.False(_pump.WentDown(Key.F11));
        Assert.False(_pump.WentDown(Key.None));
    }

    /// <summary>
    /// Text events carry one UTF-16 unit each, so U+1F3B5, which lies above U+FFFF, arrives as two
    /// events forming a surrogate pair. 0xD800 is a lone surrogate and 0x110000 is past the last
    /// code point, so both are dropped while the 'b' between them survives.
    /// </summary>
    [Theory]
    [InlineData(new[] { (int)'a', 0x0436, 0x8282 }, "aж节")]
    [InlineData(new[] { 0x1F3B5 }, "\U0001F3B5")]
    [InlineData(new[] { 0xD800, (int)'b', 0x110000 }, "b")]
    public void Typed_characters_become_text_events_in_UTF16(int[] codepoints, string expected)
    {
        foreach (var codepoint in codepoints)
        {
            _sampler.Characters.Enqueue(codepoint);
        }

        var events = Frame();

        Assert.All(events, e => Assert.Equal(InputEventKind.Text, e.Kind));
        Assert.Equal(expected, new string([.. events.Select(e => e.Character)]));
    }
}
