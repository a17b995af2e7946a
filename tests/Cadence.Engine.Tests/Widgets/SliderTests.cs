/*
 * Checks how a Slider maps pointer positions to values, places its fill and handle, and reports
 * changes. MakeSlider builds a 200 unit track centred on the stage, so a left to right slider with
 * the starting range has the value (x + 100) / 200. The handlers append to _changes, which shows
 * both which values were reported and how often.
 */
using System.Numerics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tests.Events;
using Cadence.Engine.UI.Widgets;

namespace Cadence.Engine.Tests.Widgets;

public sealed class SliderTests
{
    private readonly UiStage _stage = new();
    private readonly List<float> _changes = [];

    /// <summary>A 200-long track centred on the origin, with a fill and, when asked, a 20×20 handle.</summary>
    private Slider MakeSlider(SliderDirection direction = SliderDirection.LeftToRight, bool withHandle = false)
    {
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        var track = UiStage.Panel("slider", _stage.Root, Vector2.Zero, vertical ? new Vector2(20, 200) : new Vector2(200, 20));
        var fill = new Node("fill", track.Node).AddComponent<RectTransform>();
        fill.StretchToParent();
        var slider = track.Node.AddComponent<Slider>();
        slider.Direction = direction;
        slider.FillRect = fill;
        if (withHandle)
        {
            slider.HandleRect = UiStage.Panel("handle", track.Node, Vector2.Zero, new Vector2(20, 20)).RectTransform;
        }

        // Subscribed last, so nothing raised while the slider is being set up reaches the list.
        slider.ValueChanged += _changes.Add;
        return slider;
    }

    [Theory]
    [InlineData(-100f, 0f)]
    [InlineData(-50f, 0.25f)]
    [InlineData(0f, 0.5f)]
    [InlineData(37f, 0.685f)]
    [InlineData(100f, 1f)]
    public void A_press_on_the_track_sets_the_value_under_the_pointer(float x, float expected)
    {
        var slider = MakeSlider();
        _stage.Tap(new Vector2(x, 0));

        Assert.Equal(expected, slider.Value, 5);
        // A press at the left end gives 0, the value the slider already had, so no change is
        // reported. At 37 the value is 137 / 200 = 0.685.
        Assert.Equal(expected == 0f ? [] : [slider.Value], _changes);
    }

    [Fact]
    public void A_drag_follows_the_pointer_from_the_first_pixel_and_stops_at_the_ends()
    {
        var slider = MakeSlider();
        _stage.Press(new Vector2(-50, 0));
        _stage.MoveTo(new Vector2(-46, 30));
        _stage.MoveTo(new Vector2(30, 0));
        _stage.MoveTo(new Vector2(250, 0));
        _stage.Release(new Vector2(250, 0));

        // The second move is just 4 units and still counts, from 0.25 to 0.27, so there is no drag
        // threshold. Its y of 30 is off the track and ignored, and 250 is limited to 1. The
        // release at the same point adds nothing.
        Assert.Equal([0.25f, 0.27f, 0.65f, 1f], _changes.ConvertAll(v => MathF.Round(v, 5)));
    }

    [Fact]
    public void A_press_on_the_handle_keeps_it_where_it_was_taken()
    {
        var slider = MakeSlider(withHandle: true);
        slider.SetValueWithoutNotify(0.5f);

        // The handle is centred at 0 and taken 6 units to its right. That offset is kept, so the
        // value doesn't jump to 0.53, and moving to 46 puts the centre at 40, which is 0.7.
        _stage.Press(new Vector2(6, 0));
        Assert.Equal(0.5f, slider.Value);
        _stage.MoveTo(new Vector2(46, 0));

        Assert.Equal(0.7f, slider.Value, 5);
    }

    [Theory]
    [InlineData(SliderDirection.LeftToRight, 0.25f)]
    [InlineData(SliderDirection.RightToLeft, 0.75f)]
    [InlineData(SliderDirection.BottomToTop, 0.25f)]
    [InlineData(SliderDirection.TopToBottom, 0.75f)]
    public void Each_direction_reads_the_track_its_own_way_and_places_fill_and_handle(SliderDirection direction, float expected)
    {
        var slider = MakeSlider(direction, withHandle: true);
        var vertical = direction is SliderDirection.BottomToTop or SliderDirection.TopToBottom;
        // Taps a quarter of the way along from the left or bottom end. Reversed directions measure
        // from the other end and read 0.75.
        _stage.Tap(vertical ? new Vector2(0, -50) : new Vector2(-50, 0));

        Assert.Equal(expected, slider.Value, 5);
        float Along(Vector2 v) => vertical ? v.Y : v.X;
        float Across(Vector2 v) => vertical ? v.X : v.Y;
        var reversed = direction is SliderDirection.RightToLeft or SliderDirection.TopToBottom;
        var fill = slider.FillRect!;
        // The fill grows from the end where the value is lowest, so reversed sliders fill from
        // 0.25 to 1. The handle sits at the tapped 0.25 in all four directions.
        Assert.Equal(reversed ? (0.25f, 1f) : (0f, 0.25f), (Along(fill.AnchorMin), Along(fill.AnchorMax)));
        Assert.Equal((0f, 1f), (Across(fill.AnchorMin), Across(fill.AnchorMax)));
        Assert.Equal(0.25f, Along(slider.HandleRect!.AnchorMin));
    }

    [Theory]
    [InlineData(-34f, 3f)]
    [InlineData(-30f, 4f)]
    [InlineData(100f, 10f)]
    public void Whole_numbers_round_the_value_half_away_from_zero(float x, float expected)
    {
        var slider = MakeSlider();
        slider.MaxValue = 10f;
        slider.WholeNumbers = true;
        _stage.Tap(new Vector2(x, 0));

        // With a maximum of 10, x = -34 is 3.3 and becomes 3, while x = -30 is 3.5 and becomes 4.
        // The rounded value is what gets reported, once.
        Assert.Equal(expected, slider.Value);
        Assert.Equal([expected], _changes);
    }

    [Fact]
    public void A_range_away_from_zero_maps_the_track_onto_it()
    {
        var slider = MakeSlider();
        // The maximum goes first so that the minimum of 10 isn't above it, even for a moment.
        // Changing the range can move the value, so the list is cleared before the tap, which
        // gives 10 + 0.75 * 10 = 17.5.
        slider.MaxValue = 20f;
        slider.MinValue = 10f;
        _changes.Clear();

        _stage.Tap(new Vector2(50, 0));

        Assert.Equal(17.5f, slider.Value);
        Assert.Equal(0.75f, slider.NormalizedValue);
    }

    [Fact]
    public void Only_real_changes_made_with_notice_raise_value_changed()
    {
        var slider = MakeSlider(withHandle: true);
        slider.SetValueWithoutNotify(0.4f);
        // The silent setter still moves the handle; it leaves out just the event.
        Assert.Equal(0.4f, slider.HandleRect!.AnchorMin.X);
        slider.Value = 0.4f;
        slider.Value = 7f;
        slider.Value = 1f;

        // Setting 0.4 again is no change, 7 is limited to 1 and reported, and the following 1
        // equals the current value, so one report remains.
        Assert.Equal([1f], _changes);
        Assert.Equal(1f, slider.FillRect!.AnchorMax.X);
    }
}
