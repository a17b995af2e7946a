/*
 * Exercises how InputState turns queued events into answers for one frame. Each test fills a fresh
 * InputState through Enqueue and then calls BeginFrame, which makes that batch visible to the
 * queries. A later BeginFrame with nothing queued shows which answers last a single frame and
 * which persist.
 */
using System.Numerics;
using Cadence.Engine.Input;

namespace Cadence.Engine.Tests.Input;

public sealed class InputStateTests
{
    [Fact]
    public void A_press_and_release_inside_one_frame_both_count()
    {
        var input = new InputState();
        input.Enqueue(InputEvent.Down(new Vector2(5, 5)));
        input.Enqueue(InputEvent.Up(new Vector2(6, 6)));
        input.BeginFrame();

        Assert.True(input.GetPointerDown());
        Assert.True(input.GetPointerUp());
        // The release came last, so the pointer is not held at the end of the batch, although both
        // edges are still reported.
        Assert.False(input.GetPointer());
        Assert.True(input.PrimaryPointerDown);
        Assert.Equal(new Vector2(6, 6), input.PointerPosition());

        input.BeginFrame();
        Assert.False(input.GetPointerDown());
        Assert.False(input.PrimaryPointerDown);
    }

    [Fact]
    public void With_multi_touch_off_only_the_first_touch_counts_until_it_lifts()
    {
        var input = new InputState { MultiTouchEnabled = false };
        input.Enqueue(InputEvent.Down(Vector2.Zero, pointerId: 3));
        input.Enqueue(InputEvent.Down(Vector2.One, pointerId: 4));
        input.BeginFrame();

        Assert.True(input.GetPointerDown(3));
        Assert.False(input.GetPointerDown(4));
        // The touch of pointer 4 is dropped from FrameEvents as well, leaving one entry for two
        // queued events.
        Assert.Single(input.FrameEvents);

        input.Enqueue(InputEvent.Up(Vector2.Zero, pointerId: 3));
        // Pointer 3 lifts earlier in the same batch, so pointer 4 can take over without waiting a
        // frame.
        input.Enqueue(InputEvent.Down(Vector2.One, pointerId: 4));
        input.BeginFrame();
        Assert.True(input.GetPointerDown(4));
    }

    [Fact]
    public void Keys_report_down_held_and_up()
    {
        var input = new InputState();
        input.Enqueue(InputEvent.KeyPress(Key.Space));
        input.BeginFrame();
        Assert.True(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));

        input.BeginFrame();
        Assert.False(input.GetKeyDown(Key.Space));
        Assert.True(input.GetKey(Key.Space));

        input.Enqueue(InputEvent.KeyRelease(Key.Space));
        input.BeginFrame();
        Assert.True(input.GetKeyUp(Key.Space));
        Assert.False(input.GetKey(Key.Space));
    }
}
