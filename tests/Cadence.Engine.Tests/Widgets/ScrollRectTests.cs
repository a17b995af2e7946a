/*
 * Checks a ScrollRect's dragging, coasting, edge handling, wheel input and normalized positions.
 * The constructor builds a vertical list, and the tests feed it pointer events through the stage,
 * step frames and read the content's anchored position. Content hangs from its top edge, so Y is 0
 * at the top and grows as the list moves up. With 1200 units of content in a 400 unit viewport, Y
 * runs from 0 to 800 inside the bounds.
 */
using System.Numerics;
using Cadence.Engine.Input;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tests.Events;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;

namespace Cadence.Engine.Tests.Widgets;

public sealed class ScrollRectTests
{
    /// <summary>
    /// Matches the 90 frames per second the coasting and spring tests reason with; the decay check
    /// needs the same delta in its formula and its steps.
    /// </summary>
    private const float Dt = 1f / 90f;

    private readonly UiStage _stage = new();
    private readonly ScrollRect _scroll;
    private readonly RectTransform _content;

    /// <summary>A 400×400 viewport centred on the origin over content 400 wide and 1200 high, top edges together.</summary>
    public ScrollRectTests()
    {
        var view = UiStage.Panel("view", _stage.Root, Vector2.Zero, new Vector2(400, 400));
        _content = new Node("content", view.Node).AddComponent<RectTransform>();
        // Anchors and pivot share the top centre, so an anchored position of zero lines up the top
        // edges whatever the content's height.
        _content.AnchorMin = _content.AnchorMax = _content.Pivot = new Vector2(0.5f, 1f);
        _content.SizeDelta = new Vector2(400, 1200);
        _content.AnchoredPosition = Vector2.Zero;
        var row = UiStage.Panel("row", _content.Node, Vector2.Zero, new Vector2(400, 100));
        // Keeps the row from taking pointer hits; the button test turns this on again for itself.
        row.RaycastTarget = false;
        row.RectTransform.AnchorMin = row.RectTransform.AnchorMax = new Vector2(0.5f, 1f);
        // The viewport's top is at stage y 200, so the row is anchored at y 100, where the button
        // test taps.
        row.RectTransform.AnchoredPosition = new Vector2(0, -100);
        _scroll = view.Node.AddComponent<ScrollRect>();
        _scroll.Content = _content;
        _scroll.Horizontal = false;
    }

    private float Y => _content.AnchoredPosition.Y;

    /// <summary>Drags up by <paramref name="perFrame"/> for <paramref name="frames"/> frames, one move a frame, without letting go.</summary>
    private void Fling(float perFrame, int frames, float startY = -150f)
    {
        // With the defaults and 10 moves of 12 the pointer ends at -150 + 120 = -30. Callers
        // release at that same point, so letting go adds no movement of its own.
        _stage.Press(new Vector2(0, startY));
        for (var i = 1; i <= frames; i++)
        {
            _stage.MoveTo(new Vector2(0, startY + (perFrame * i)));
        }
    }

    [Theory]
    [InlineData(ScrollMovementType.Unrestricted)]
    [InlineData(ScrollMovementType.Elastic)]
    [InlineData(ScrollMovementType.Clamped)]
    public void A_drag_moves_the_content_with_the_pointer_on_the_enabled_axis(ScrollMovementType movement)
    {
        _scroll.MovementType = movement;
        _stage.Press(new Vector2(0, -100));
        var seen = new List<float>();
        foreach (var (x, y) in new[] { (20f, -50f), (40f, 30f), (60f, 100f) })
        {
            _stage.MoveTo(new Vector2(x, y));
            seen.Add(Y);
        }

        // Offsets are measured from the press at -100: -50 gives 50, 30 gives 130 and 100 gives
        // 200. All lie within 0 to 800, so the three movement types must agree. The sideways part
        // is dropped because Horizontal is off.
        Assert.Equal([50f, 130f, 200f], seen);
        Assert.Equal(0f, _content.AnchoredPosition.X);
        Assert.True(_scroll.IsDragging);
    }

    [Fact]
    public void Released_content_coasts_on_with_its_velocity_decaying_by_the_rate_per_second()
    {
        _scroll.MovementType = ScrollMovementType.Unrestricted;
        Fling(perFrame: 12f, frames: 10);
        var velocity = _scroll.Velocity.Y;
        // 12 units a frame at 90 frames a second is 1080, the most the drag can account for; the
        // lower bound leaves room for a velocity that trails the pointer.
        Assert.InRange(velocity, 500f, 1080f);

        // Sends the release without stepping, so the first coasting frame is the first pass of the
        // loop below and its decay is checked too.
        _stage.Host.Send(InputEvent.Up(UiStage.Px(0, -30)));
        var frames = 0;
        // The rate is what remains of the velocity after one second, so one frame keeps
        // rate^(1/90). With 0.135 that is about 0.978, and starting speeds of 500 and 1080 fall
        // below 1 after roughly 279 and 314 frames.
        var keep = MathF.Pow(_scroll.DecelerationRate, Dt);
        while (velocity != 0f)
        {
            var before = Y;
            _stage.Host.Step(Dt);
            frames++;
            var expected = velocity * keep;
            var now = _scroll.Velocity.Y;
            // Once the decayed speed would drop below 1 unit a second it becomes exactly zero and
            // the content doesn't move in that frame. This is also what ends the loop.
            if (MathF.Abs(expected) < 1f)
            {
                Assert.Equal(0f, now);
                Assert.Equal(before, Y);
            }
            else
            {
                Assert.Equal(expected, now, expected * 1e-4f);
                // Movement uses the velocity after this frame's decay; using the one before it
                // would travel slightly further.
                Assert.Equal(before + (now * Dt), Y, 1e-2f);
            }

            velocity = now;
        }

        // About ln(v0) / ln(1 / 0.135) seconds: hundreds of frames at 90 per second.
        Assert.InRange(frames, 250, 400);
        _stage.Host.RunFrames(10, Dt);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Fact]
    public void Without_inertia_the_content_stops_when_let_go()
    {
        _scroll.MovementType = ScrollMovementType.Unrestricted;
        _scroll.Inertia = false;
        Fling(perFrame: 12f, frames: 10);
        var y = Y;
        _stage.Release(new Vector2(0, -30));
        _stage.Host.RunFrames(5);

        Assert.Equal(y, Y);
    }

    [Fact]
    public void Elastic_content_pulled_past_an_edge_resists_then_springs_back_inside()
    {
        // Uses the movement type the component starts with. Dragging down at the top pulls Y below
        // zero, outside the bounds, and the pointer is held there so the stretch can be measured
        // before the spring acts.
        _stage.Drag(new Vector2(0, 0), new Vector2(0, -150), steps: 5, release: false);

        // Pulled 150 down past the top, it shows less than half of that.
        Assert.InRange(Y, -75f, -50f);

        _stage.Release(new Vector2(0, -150));
        _stage.Host.RunFor(0.4f, Dt);
        Assert.InRange(Y, -5f, 0f);
        _stage.Host.RunFor(0.6f, Dt);

        Assert.Equal(0f, Y, 3);
        // After one second in all, the spring must have truly stopped, not just slowed: the
        // position stays the same over five more frames and the velocity is exactly zero.
        var rest = Y;
        _stage.Host.RunFrames(5, Dt);
        Assert.Equal(rest, Y);
        Assert.Equal(Vector2.Zero, _scroll.Velocity);
    }

    [Fact]
    public void Clamped_content_never_leaves_its_bounds()
    {
        _scroll.MovementType = ScrollMovementType.Clamped;
        var ys = new List<float>();
        // Sends a frame's events, steps once and records Y, so the bounds are checked in every
        // frame and not just at the end.
        void Frame(params InputEvent[] events)
        {
            foreach (var e in events)
            {
                _stage.Host.Send(e);
            }

            _stage.Host.Step(Dt);
            ys.Add(Y);
        }

        Frame(InputEvent.Down(UiStage.Px(0, 0)));
        for (var i = 1; i <= 10; i++)
        {
            // Pulls 400 units down from the top, which clamping must hold at 0. The next loop
            // carries the pointer up to 2600, far beyond the 800 units there are.
            Frame(InputEvent.Move(UiStage.Px(0, -40 * i)));
        }

        for (var i = 1; i <= 20; i++)
        {
            Frame(InputEvent.Move(UiStage.Px(0, -400 + (150 * i))));
        }

        Frame(InputEvent.Up(UiStage.Px(0, 2600)));
        for (var i = 0; i < 60; i++)
        {
            // Keeps rolling towards the bottom while the content is already there, so wheel input
            // must respect the bound as well.
            Frame(InputEvent.Wheel(UiStage.Px(0, 0), new Vector2(0, -3)));
        }

        Assert.All(ys, y => Assert.InRange(y, 0f, 800f));
        Assert.Equal(800f, Y);
        Assert.Contains(0f, ys);
    }

    [Theory]
    [InlineData(1f, 0f)]
    [InlineData(0f, 800f)]
    [InlineData(0.25f, 600f)]
    [InlineData(0.5f, 400f)]
    public void The_vertical_normalized_position_is_one_at_the_top_and_zero_at_the_bottom(float normalized, float y)
    {
        _scroll.VerticalNormalizedPosition = normalized;
        // Y is (1 - normalized) * 800, so 0.25 gives 600.
        Assert.Equal(y, Y, 3);

        // Moves the content by hand, so the getter has to work from the real position and can't
        // just return what was set above.
        _content.AnchoredPosition = Vector2.Zero;
        _content.AnchoredPosition = new Vector2(0, y);
        Assert.Equal(normalized, _scroll.VerticalNormalizedPosition, 5);
    }

    [Fact]
    public void Both_normalized_positions_can_be_set_at_once_and_read_back()
    {
        _scroll.Horizontal = true;
        // Anchoring at the top left makes both offsets start at zero. Each axis has 800 units of
        // travel, but X goes negative as the content moves left: 0.5 gives -400, while 0.25
        // vertically gives 600.
        _content.AnchorMin = _content.AnchorMax = _content.Pivot = new Vector2(0f, 1f);
        _content.SizeDelta = new Vector2(1200, 1200);
        _content.AnchoredPosition = Vector2.Zero;
        Assert.Equal(new Vector2(0f, 1f), _scroll.NormalizedPosition);

        _scroll.NormalizedPosition = new Vector2(0.5f, 0.25f);

        Assert.Equal(new Vector2(-400f, 600f), _content.AnchoredPosition);
        Assert.Equal(new Vector2(0.5f, 0.25f), _scroll.NormalizedPosition);
        _scroll.HorizontalNormalizedPosition = 1f;
        Assert.Equal(-800f, _content.AnchoredPosition.X);
    }

    [Fact]
    public void Stopping_the_movement_or_pressing_the_content_halts_a_coasting_list()
    {
        _scroll.MovementType = ScrollMovementType.Unrestricted;
        Fling(perFrame: 12f, frames: 10);
        _stage.Release(new Vector2(0, -30));
        _stage.Host.RunFrames(3);
        Assert.NotEqual(Vector2.Zero, _scroll.Velocity);

        _scroll.StopMovement();
        var y = Y;
        _stage.Host.RunFrames(3);
        Assert.Equal(y, Y);

        Fling(perFrame: 12f, frames: 10);
        _stage.Release(new Vector2(0, -30));
        // Pressing again while the content coasts must stop it. Y is read after the press, so
        // whatever moved before that doesn't count.
        _stage.Press(Vector2.Zero);
        y = Y;
        _stage.Host.RunFrames(3);
        Assert.Equal((y, Vector2.Zero), (Y, _scroll.Velocity));
    }

    [Fact]
    public void Value_changed_reports_the_normalized_position_in_frames_the_content_moved()
    {
        var reports = new List<Vector2>();
        _scroll.Inertia = false;
        _scroll.OnValueChanged += reports.Add;
        _stage.Host.RunFrames(2);
        Assert.Empty(reports);

        _stage.Drag(new Vector2(0, -100), new Vector2(0, 300), steps: 2);
        _stage.Host.RunFrames(200);

        // Two steps of 200 put Y at 200 and 400, giving 1 - 200/800 = 0.75 and then 0.5. The idle
        // frames, the press and the release add no report. X stays 0 because the content is as
        // wide as the viewport.
        Assert.Equal([new Vector2(0f, 0.75f), new Vector2(0f, 0.5f)], reports);
    }

    [Theory]
    [InlineData(ScrollMovementType.Unrestricted, 1f, -40f)]
    [InlineData(ScrollMovementType.Clamped, 1f, 0f)]
    [InlineData(ScrollMovementType.Clamped, -2f, 80f)]
    public void The_wheel_scrolls_by_the_sensitivity_rolling_away_going_back_up(ScrollMovementType movement, float notches, float y)
    {
        _scroll.MovementType = movement;
        _stage.Host.Send(InputEvent.Wheel(UiStage.Px(0, 0), new Vector2(0, notches)));
        _stage.Host.Step();

        // One notch is 40 units here and a positive one lowers Y. From the top that gives -40 when
        // unrestricted, is held at 0 when clamped, and -2 notches give 80.
        Assert.Equal(y, Y);
    }

    [Fact]
    public void A_button_in_the_content_clicks_on_a_tap_and_scrolls_on_a_drag()
    {
        var clicks = 0;
        var row = _content.Node.Find("row")!.GetComponent<Image>()!;
        row.RaycastTarget = true;
        row.Node.AddComponent<Button>().Clicked += () => clicks++;

        _stage.Tap(new Vector2(0, 100));
        _stage.Drag(new Vector2(0, 100), new Vector2(0, 200));

        // One click in total shows that the drag, though it began and perhaps ended over the
        // button, became a scroll and not a second click.
        Assert.Equal(1, clicks);
        Assert.True(Y > 90f);
    }
}
