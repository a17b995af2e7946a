/*
 * Checks which graphics a raycast finds at a point and in what order. The tests lay out
 * overlapping panels and query the point through HitNames, which gives node names front-most
 * first; a panel named "behind" shows whether the point passes through what lies over it. Two
 * tests send pointer input instead, to check the mapping from window pixels and the hit list that
 * the event system keeps.
 */
using System.Numerics;
using Cadence.Engine.Input;
using Cadence.Engine.UI;

namespace Cadence.Engine.Tests.Events;

public sealed class RaycastTests
{
    private static readonly Vector2 Size = new(200, 200);

    [Fact]
    public void Hits_come_front_most_first_in_drawing_order()
    {
        var stage = new UiStage();
        var back = UiStage.Panel("back", stage.Root, Vector2.Zero, Size);
        UiStage.Panel("backChild", back.Node, Vector2.Zero, Size);
        UiStage.Panel("front", stage.Root, Vector2.Zero, Size);

        // Children draw over their parent, later siblings over earlier ones and their children.
        Assert.Equal(["front", "backChild", "back"], stage.HitNames(Vector2.Zero));
        Assert.Empty(stage.HitNames(new Vector2(150, 0)));
    }

    [Theory]
    [InlineData(0, 0, "second")]
    [InlineData(5, 0, "first")]
    [InlineData(-1, 0, "second")]
    [InlineData(0, 3, "second")]
    public void A_canvas_with_a_higher_sort_order_is_in_front_and_ties_keep_tree_order(int firstOrder, int secondOrder, string front)
    {
        var stage = new UiStage();
        // The stage's own canvas is removed so that only the two made here compete. With equal
        // orders the canvas added later is in front, as with siblings inside one canvas.
        stage.Root.Destroy();
        var first = stage.AddCanvas("firstCanvas", firstOrder);
        var second = stage.AddCanvas("secondCanvas", secondOrder);
        UiStage.Panel("first", first, Vector2.Zero, Size);
        UiStage.Panel("second", second, Vector2.Zero, Size);
        stage.Host.Step();

        Assert.Equal(front, stage.HitNames(Vector2.Zero)[0]);
    }

    [Fact]
    public void Graphics_that_cannot_be_hit_let_the_point_through()
    {
        var stage = new UiStage();
        UiStage.Panel("behind", stage.Root, Vector2.Zero, Size);
        // The flag, the component, the node and an ancestor are each switched off in turn. These
        // panels come after "behind", so one that could still be hit would be listed before it.
        UiStage.Panel("noTarget", stage.Root, Vector2.Zero, Size).RaycastTarget = false;
        UiStage.Panel("disabled", stage.Root, Vector2.Zero, Size).Enabled = false;
        UiStage.Panel("inactive", stage.Root, Vector2.Zero, Size).Node.SetActive(false);
        var under = UiStage.Box("inactiveParent", stage.Root, Vector2.Zero, Size);
        UiStage.Panel("underInactive", under, Vector2.Zero, Size);
        under.SetActive(false);

        Assert.Equal(["behind"], stage.HitNames(Vector2.Zero));
    }

    [Theory]
    [InlineData(true, false, false, true)]
    [InlineData(false, false, false, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, true, true, false)]
    public void Canvas_groups_that_do_not_block_raycasts_let_the_point_through(bool outerBlocks, bool innerIgnoresParents, bool innerBlocksOff, bool hit)
    {
        var stage = new UiStage();
        UiStage.Panel("behind", stage.Root, Vector2.Zero, Size);
        var outer = UiStage.Box("outer", stage.Root, Vector2.Zero, Size);
        // An outer group that does not block also opens the groups inside it, unless an inner one
        // ignores its parents; then the inner flag alone counts. In the third row outer is off but
        // inner ignores it and blocks, so the target is hit; the fourth row turns the inner flag
        // off too and the point reaches "behind".
        outer.AddComponent<CanvasGroup>().BlocksRaycasts = outerBlocks;
        var inner = UiStage.Box("inner", outer, Vector2.Zero, Size);
        var group = inner.AddComponent<CanvasGroup>();
        group.IgnoreParentGroups = innerIgnoresParents;
        group.BlocksRaycasts = !innerBlocksOff;
        UiStage.Panel("target", inner, Vector2.Zero, Size);

        Assert.Equal(hit ? "target" : "behind", stage.HitNames(Vector2.Zero)[0]);
    }

    [Fact]
    public void A_switched_off_canvas_group_has_no_say()
    {
        var stage = new UiStage();
        var group = stage.Root.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        // If a disabled group were still consulted, its BlocksRaycasts of false would make the
        // raycast miss the target.
        group.Enabled = false;
        UiStage.Panel("target", stage.Root, Vector2.Zero, Size);

        Assert.Equal(["target"], stage.HitNames(Vector2.Zero));
    }

    [Theory]
    [InlineData(40, 0, true)]
    [InlineData(60, 0, false)]
    [InlineData(0, -55, false)]
    public void A_clip_area_keeps_hits_inside_it(float x, float y, bool hit)
    {
        var stage = new UiStage();
        var mask = UiStage.Panel("mask", stage.Root, Vector2.Zero, new Vector2(100, 100));
        mask.RaycastTarget = false;
        mask.Node.AddComponent<ClipToRect>();
        // This panel reaches 200 units each way and covers all the tested points, so only the clip
        // decides: it reaches 50, which lets 40 in and keeps 60 and -55 out.
        UiStage.Panel("inside", mask.Node, Vector2.Zero, new Vector2(400, 400));

        Assert.Equal(hit, stage.HitNames(new Vector2(x, y)).Contains("inside"));
    }

    [Fact]
    public void A_filter_above_a_graphic_refuses_points_for_it_and_everything_under_it()
    {
        var stage = new UiStage();
        UiStage.Panel("behind", stage.Root, Vector2.Zero, Size);
        var overlay = UiStage.Panel("overlay", stage.Root, Vector2.Zero, Size);
        // X stays at 0, so points with a negative x are refused. The filter sits on the overlay
        // but also rules out its child, while "behind" is outside its subtree.
        var filter = overlay.Node.AddComponent<RefuseLeftOf>();
        UiStage.Panel("overlayChild", overlay.Node, Vector2.Zero, Size);

        Assert.Equal(["behind"], stage.HitNames(new Vector2(-10, 0)));
        Assert.Equal(["overlayChild", "overlay", "behind"], stage.HitNames(new Vector2(10, 0)));

        filter.Enabled = false;
        // The count must not change during the next raycast, which shows that a disabled filter is
        // not asked at all, rather than asked and overruled.
        var asked = filter.Asked;
        Assert.Equal("overlayChild", stage.HitNames(new Vector2(-10, 0))[0]);
        Assert.Equal(asked, filter.Asked);
    }

    [Fact]
    public void Window_pixels_are_mapped_through_the_fitted_canvas_scale()
    {
        // Half the reference size: the canvas keeps 1920×1080 layout units at a scale of 0.5.
        var stage = new UiStage(new Vector2(960, 540));
        var panel = UiStage.Panel("right", stage.Root, new Vector2(400, 0), Size);
        var recorder = panel.Node.AddComponent<Recorder>();

        // Layout x = 400 at a scale of 0.5 is 200 pixels right of the window's centre at (480,
        // 270). The pixel is written out because UiStage.Px assumes a 1920×1080 screen.
        stage.Host.Send(InputEvent.Down(new Vector2(480 + 200, 270)));
        stage.Host.Step();

        Assert.Equal(["right.Down"], recorder.Journal);
        Assert.Equal(new Vector2(400, 0), recorder.Last!.WorldPosition);
        Assert.Equal(0.5f, stage.Root.GetComponent<Canvas>()!.ScaleFactor);
    }

    [Fact]
    public void The_hit_list_is_kept_until_cleared()
    {
        var stage = new UiStage();
        UiStage.Panel("target", stage.Root, Vector2.Zero, Size);
        stage.Tap(Vector2.Zero);

        Assert.Equal("target", Assert.Single(stage.Events.LastHits).Node.Name);
        stage.Events.ClearHits();
        Assert.Empty(stage.Events.LastHits);
    }

    [Fact]
    public void A_destroyed_panel_is_not_hit_once_it_is_gone()
    {
        var stage = new UiStage();
        var panel = UiStage.Panel("target", stage.Root, Vector2.Zero, Size);
        panel.Node.Destroy();

        // No frame has run since Destroy, so the panel must stop being hit at once and not only
        // after the next step.
        Assert.Empty(stage.HitNames(Vector2.Zero));
        stage.Host.Step();
        Assert.Empty(stage.HitNames(Vector2.Zero));
    }
}
