/*
 * Pins the arithmetic of nested clip rectangles: Push rounds a float rectangle to whole pixels,
 * cuts it to the current clip and returns the result, and Pop brings back the one before. xUnit
 * builds a new instance for each test case, so each starts with an empty stack.
 */
using Cadence.Engine.Mathematics;

namespace Cadence.Engine.Raylib.Tests.Rendering;

public sealed class ClipStackTests
{
    private readonly ClipStack _clips = new();

    [Fact]
    public void A_nested_clip_is_the_overlap_with_the_enclosing_one()
    {
        _clips.Push(new RectF(10, 10, 100, 50));

        var inner = _clips.Push(new RectF(60, 0, 100, 40));

        // x runs from max(10, 60) to min(110, 160), a width of 50; y runs from max(10, 0) to
        // min(60, 40), a height of 30.
        Assert.Equal(new PixelRect(60, 10, 50, 30), inner);
    }

    [Fact]
    public void Clips_that_do_not_meet_leave_nothing_visible_even_deeper_down()
    {
        _clips.Push(new RectF(0, 0, 10, 10));
        var apart = _clips.Push(new RectF(50, 50, 10, 10));
        // Large enough to cover both earlier clips, yet it stays empty because its parent is
        // empty.
        var deeper = _clips.Push(new RectF(0, 0, 100, 100));

        Assert.True(apart.IsEmpty);
        Assert.True(deeper.IsEmpty);
    }

    [Fact]
    public void Popping_brings_back_the_enclosing_clip_and_then_no_clip()
    {
        var outer = _clips.Push(new RectF(0, 0, 200, 100));
        _clips.Push(new RectF(50, 50, 10, 10));

        Assert.True(_clips.Pop());
        Assert.Equal(outer, _clips.Current);
        Assert.True(_clips.Pop());
        Assert.Null(_clips.Current);
    }

    [Fact]
    public void A_pop_without_a_push_changes_nothing()
    {
        Assert.False(_clips.Pop());
        Assert.Equal(0, _clips.Depth);
    }

    [Theory]
    [InlineData(10.4f, 10.6f, 10, 11)]
    [InlineData(10.5f, 20.5f, 11, 21)]
    [InlineData(-0.5f, 3.49f, 0, 3)]
    public void Edges_round_to_the_pixels_whose_centres_they_cover(float left, float right, int x, int xMax)
    {
        var clip = _clips.Push(new RectF(left, 0, right - left, 5));

        // Each edge rounds by itself, halves upward: 10.4 to 10.6 becomes 10 to 11, one pixel
        // wide, though the width of 0.2 alone would round to zero.
        Assert.Equal(x, clip.X);
        Assert.Equal(xMax, clip.X + clip.Width);
    }

    [Fact]
    public void Neighbouring_clips_share_an_edge_without_a_gap_or_an_overlap()
    {
        var left = PixelRect.Cover(new RectF(0, 0, 33.5f, 10));
        var right = PixelRect.Cover(new RectF(33.5f, 0, 30, 10));

        // Both rectangles round the shared 33.5 to the same pixel.
        Assert.Equal(left.X + left.Width, right.X);
    }

    [Fact]
    public void A_rectangle_of_negative_size_clips_everything()
    {
        Assert.True(_clips.Push(new RectF(10, 10, -5, 4)).IsEmpty);
    }
}
