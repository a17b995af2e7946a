/*
 * Checks a scroll list that shows many rows with a few recycled cells. The constructor builds the
 * list around one template row, Init sets up the row count and an owner callback that only records
 * its calls in _placed, and Refresh(true) then places the first rows. From there the tests move
 * the content by code, wheel, drag, jump or glide and compare the recorded calls with the rows
 * that should have come into view. The rule behind nearly every expectation is that data row d is
 * shown by cell d % cellCount, whose node is named "d_cell".
 */
using System.Numerics;
using Cadence.Engine.Input;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Events;
using Cadence.Game.Frame;
using Cadence.Game.Tests.Frame;

namespace Cadence.Game.Tests.Menus;

/// <summary>A row of a list, as an owner fills it in.</summary>
public sealed class RowView : Component
{
    /// <summary>
    /// Points at a child of the row's own node. When the template is copied, this reference has to
    /// move to the copy's child, which one of the tests checks.
    /// </summary>
    public Image? Label { get; set; }
}

public sealed class ScrollRectSimpleExTests : FrameTest
{
    private const float RowHeight = 80f;

    private readonly ScrollRectSimpleEx _list;
    private readonly RectTransform _content;
    /// <summary>
    /// The owner callback's calls in the order they came. Tests clear it after the setup so that it
    /// holds only what the next movement caused.
    /// </summary>
    private readonly List<(int Data, int Cell)> _placed = [];

    /// <summary>A 1500×1000 list centred on the screen whose content holds one 1500×80 template row.</summary>
    public ScrollRectSimpleExTests()
    {
        var canvas = new Node("canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var listNode = new Node("list", canvas);
        listNode.AddComponent<RectTransform>().SizeDelta = new Vector2(1500, 1000);
        var viewport = new Node("viewport", listNode);
        var viewRect = viewport.AddComponent<RectTransform>();
        viewRect.StretchToParent();
        viewport.AddComponent<Image>();
        _content = new Node("content", viewport).AddComponent<RectTransform>();
        // The template has to be in the content before InitScrollRect runs, as the list makes its
        // further cells by copying it.
        AddTemplateRow("row");
        _list = listNode.AddComponent<ScrollRectSimpleEx>();
        _list.Content = _content;
        _list.Viewport = viewRect;
        // With inertia off the content stays where a drag leaves it, so positions can be compared
        // exactly.
        _list.Inertia = false;
        EventSystem.For(Host.Runtime);
        Host.Step();
    }

    private Node AddTemplateRow(string name)
    {
        var row = new Node(name, _content.Node);
        var rect = row.AddComponent<RectTransform>();
        // Anchored and pivoted at the top centre, so a row's local position is simply minus its
        // index times the row height.
        rect.AnchorMin = rect.AnchorMax = rect.Pivot = new Vector2(0.5f, 1f);
        rect.SizeDelta = new Vector2(1500, RowHeight);
        var label = new Node("label", row).AddComponent<Image>();
        row.AddComponent<RowView>().Label = label;
        return row;
    }

    private RowView[] Init(int rows) =>
        _list.InitScrollRect<RowView>(rows, 1500f, RowHeight, (data, cell) => _placed.Add((data, cell)));

    /// <summary>
    /// The expected placements for the data rows from..to, both ends included. With 14 cells,
    /// Rows(100, 113, 14) starts (100, 2), (101, 3) and wraps at (112, 0).
    /// </summary>
    private static IEnumerable<(int, int)> Rows(int from, int to, int cells)
    {
        for (var i = from; i <= to; i++)
        {
            yield return (i, i % cells);
        }
    }

    /// <summary>
    /// Checks the recycling rule from the node names: the cell part must equal the cell's place in
    /// the array, and the row part must map to that cell. Positions are compared for active cells
    /// only, because a hidden cell shows no row.
    /// </summary>
    private void AssertCellsShowRowsOfTheirIndex()
    {
        var cells = _list.mCachedCellArray;
        for (var k = 0; k < cells.Length; k++)
        {
            var parts = cells[k].Name.Split('_');
            var row = int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture);
            Assert.Equal((k, k), (int.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture), row % cells.Length));
            if (cells[k].ActiveSelf)
            {
                Assert.Equal(new Vector3(0, -RowHeight * row, 0), cells[k].LocalPosition);
            }
        }
    }

    /// <summary>
    /// The viewport holds 1000 / 80 = 12.5 rows, and the cell count is the 12 whole rows plus two,
    /// enough to cover a row cut at both the top and the bottom.
    /// </summary>
    [Fact]
    public void Two_hundred_rows_in_a_viewport_of_twelve_and_a_half_use_fourteen_cells_and_row_14_goes_to_cell_0()
    {
        var views = Init(200);

        Assert.Equal((14, 14, 14), (_list.mShowCellCount, views.Length, _content.Node.ChildCount));
        Assert.Equal(new Vector2(1500, 16000), _content.Size);
        Assert.Equal((new Vector2(0.5f, 1f), new Vector2(0f, 1f), new Vector2(1f, 1f)), (_content.Pivot, _content.AnchorMin, _content.AnchorMax));
        // Setting the list up creates cells but does not call the owner; the rows are filled only
        // by the Refresh that follows.
        Assert.Empty(_placed);

        _list.Refresh(true);
        Assert.Equal(Rows(0, 13, 14), _placed);
        Assert.Equal("13_13", _list.mCachedCellArray[13].Name);
        AssertCellsShowRowsOfTheirIndex();

        // One row further the view holds rows 1 to 14. Row 0 has left, so its cell takes row 14
        // (14 % 14 = 0) and moves to -80 * 14 = -1120.
        _placed.Clear();
        _list.MoveToPosition(new Vector2(0, RowHeight));

        Assert.Equal([(14, 0)], _placed);
        Assert.Equal("14_0", _list.mCachedCellArray[0].Name);
        Assert.Equal(new Vector3(0, -1120, 0), _list.mCachedCellArray[0].LocalPosition);
        Assert.Equal(1, _list.mCurHeadmostDataIndex);
    }

    [Fact]
    public void Scrolling_by_whole_rows_places_exactly_the_rows_that_came_into_view()
    {
        Init(200);
        _list.Refresh(true);
        _placed.Clear();

        // Half a row moves the view to 40..1040, which the 14 cells covering 0..1120 still fill,
        // so no cell changes its row.
        _list.MoveToPosition(new Vector2(0, 40));
        Assert.Empty(_placed);
        _list.MoveToPosition(new Vector2(0, 3 * RowHeight));
        Assert.Equal([(14, 0), (15, 1), (16, 2)], _placed);
        AssertCellsShowRowsOfTheirIndex();

        _placed.Clear();
        _list.MoveToPosition(Vector2.Zero);

        // On the way back the rows are placed from the nearest to the farthest, so the order is
        // part of what is checked.
        Assert.Equal([(2, 2), (1, 1), (0, 0)], _placed);
        AssertCellsShowRowsOfTheirIndex();
    }

    /// <summary>
    /// A negative notch scrolls towards the end of the list. Three notches arriving in a single
    /// event must count as three rows, not one.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1)]
    [InlineData(-3f, 3)]
    public void A_notch_of_the_wheel_moves_the_list_by_one_row(float notches, int head)
    {
        Init(200);
        _list.Refresh(true);

        Host.Send(InputEvent.Wheel(new Vector2(960, 540), new Vector2(0, notches)));
        Host.Step();

        Assert.Equal(head * RowHeight, _content.AnchoredPosition.Y, 0.01f);
        Assert.Equal(head, _list.mCurHeadmostDataIndex);
    }

    [Fact]
    public void A_jump_past_a_whole_list_of_rows_places_each_row_now_in_view_once()
    {
        Init(200);
        _list.Refresh(true);
        _placed.Clear();

        _list.MoveToPosition(new Vector2(0, 100 * RowHeight));

        // The order in which a jump fills the cells is left open, so both sides are sorted by
        // cell. Rows skipped between 14 and 99 would appear as extra entries and fail the
        // comparison.
        Assert.Equal(Rows(100, 113, 14).OrderBy(p => p.Item2), _placed.OrderBy(p => p.Cell));
        AssertCellsShowRowsOfTheirIndex();
    }

    [Fact]
    public void Dragging_the_list_brings_rows_into_view()
    {
        Init(200);
        _list.Refresh(true);
        _placed.Clear();

        // The press and the move go in separate steps, so the list sees the press before the
        // pointer travels. Going from 700 to 460 lifts the content by 240, three rows.
        Host.Send(InputEvent.Down(new Vector2(960, 700)));
        Host.Step();
        Host.Send(InputEvent.Move(new Vector2(960, 460)));
        Host.Step();

        Assert.Equal(240f, _content.AnchoredPosition.Y);
        Assert.Equal([(14, 0), (15, 1), (16, 2)], _placed);
    }

    [Fact]
    public void With_fewer_rows_than_fit_there_is_one_cell_a_row_and_spare_children_are_hidden()
    {
        // With the template these make three children before the setup. They are used as cells, so
        // only 11 copies are added and the total is 14, not 16.
        AddTemplateRow("spare1");
        AddTemplateRow("spare2");
        Init(200);
        _list.Refresh(true);
        _placed.Clear();

        var views = _list.AdjustDataCount<RowView>(2)!;
        _list.Refresh(true);

        Assert.Equal((2, 2), (_list.mShowCellCount, views.Length));
        Assert.Equal(14, _content.Node.ChildCount);
        // Cells that are no longer needed stay as hidden children instead of being destroyed,
        // which is why the child count above is still 14.
        Assert.All(_content.Node.Children.Skip(2), child => Assert.False(child.ActiveSelf));
        Assert.Equal([(0, 0), (1, 1)], _placed);
        Assert.Equal(new Vector2(1500, 160), _content.Size);
    }

    /// <summary>
    /// With zero rows even the template is hidden, and refreshing, moving and jumping must all cope
    /// with an empty cell array.
    /// </summary>
    [Fact]
    public void A_list_with_no_rows_shows_no_cells_and_never_calls_the_owner()
    {
        var views = Init(0);
        _list.Refresh(true);
        _list.MoveToPosition(new Vector2(0, 500));
        _list.InstantlyDisplayToPos(0f);

        Assert.Empty(views);
        Assert.Empty(_placed);
        Assert.False(_content.Node.GetChild(0).ActiveSelf);
    }

    /// <summary>
    /// Before InitScrollRect there are no cells to adjust, so the call answers null and adds no
    /// children. Callers have to expect that null.
    /// </summary>
    [Fact]
    public void Adjusting_the_row_count_before_the_list_is_set_up_does_nothing()
    {
        Assert.Null(_list.AdjustDataCount<RowView>(10));
        Assert.Equal(1, _content.Node.ChildCount);
    }

    [Fact]
    public void Added_cells_are_copies_of_the_template_that_point_at_their_own_parts()
    {
        var views = Init(200);

        Assert.Equal(14, views.Distinct().Count());
        for (var k = 0; k < views.Length; k++)
        {
            Assert.Same(_list.mCachedCellArray[k], views[k].Node);
            // A copy that still pointed at the template's label would fail here for every cell
            // after the first.
            Assert.Same(views[k].Node, views[k].Label!.Node.Parent);
            Assert.Equal(new Vector2(1500, RowHeight), views[k].Node.Rect!.Size);
            Assert.True(views[k].IsActiveAndEnabled);
        }
    }

    /// <summary>
    /// Normalized position 1 is the top and 0 the bottom. The content can travel 16000 - 1000 =
    /// 15000, so 0 lands at 15000 / 80 = 187.5 and row 187 leads, while 0.5 lands at 93.75 and row
    /// 93 leads.
    /// </summary>
    [Theory]
    [InlineData(0f, 15000f, 187)]
    [InlineData(0.5f, 7500f, 93)]
    [InlineData(1f, 0f, 0)]
    public void An_instant_jump_goes_to_the_normalized_position_and_shows_the_rows_there(float normalized, float y, int head)
    {
        Init(200);
        _list.Refresh(true);
        _list.InstantlyDisplayToPos(normalized);

        Assert.Equal(y, _content.AnchoredPosition.Y, 2);
        Assert.Equal(head, _list.mCurHeadmostDataIndex);
        AssertCellsShowRowsOfTheirIndex();
        var shown = _list.mCachedCellArray.Where(c => c.ActiveSelf).Select(c => int.Parse(c.Name.Split('_')[0], System.Globalization.CultureInfo.InvariantCulture)).Order();
        // At the bottom only rows 187 to 199 are left, so 13 cells are active and the fourteenth
        // is hidden.
        Assert.Equal(Enumerable.Range(head, Math.Min(14, 200 - head)), shown);
    }

    /// <summary>
    /// A duration of zero or less takes the direct path: the position is set within the call and no
    /// routine is left running.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    public void A_glide_of_no_length_is_a_jump(float duration)
    {
        Init(200);
        _list.Refresh(true);
        _list.SlowScrollToPos(0.5f, duration);

        Assert.Equal(7500f, _content.AnchoredPosition.Y, 2);
        Assert.False(_list.mIsSlowScroll);
        Assert.Null(_list.mSlowAnimRoutine);
    }

    [Fact]
    public void A_glide_moves_once_per_fixed_step_and_ends_exactly_at_its_target()
    {
        Init(200);
        _list.Refresh(true);
        var step = Host.Runtime.Clock.FixedDeltaTime;

        // The glide runs from 1 to 0.5 over ten fixed steps, so each step should lower the
        // position by 0.05.
        _list.SlowScrollToPos(0.5f, 10 * step);
        Assert.True(_list.mIsSlowScroll);
        var positions = new List<float>();
        while (_list.mIsSlowScroll)
        {
            Host.Step(step);
            positions.Add(_list.VerticalNormalizedPosition);
            // Allows one step beyond the ten for the glide to finish, and keeps the loop from
            // running forever if it never does.
            Assert.InRange(positions.Count, 1, 11);
        }

        for (var k = 1; k < 10; k++)
        {
            Assert.Equal(1f - (0.05f * k), positions[k - 1], 4);
        }

        Assert.Equal(0.5f, positions[^1], 5);
        Assert.Null(_list.mSlowAnimRoutine);
        // Further frames show that nothing goes on moving the list after the glide has reported
        // its end.
        Host.RunFrames(5, step);
        Assert.Equal(0.5f, _list.VerticalNormalizedPosition, 5);
        AssertCellsShowRowsOfTheirIndex();
    }

    [Fact]
    public void Dragging_during_a_glide_stops_it_at_once()
    {
        Init(200);
        _list.Refresh(true);
        _list.SlowScrollToPos(0f, 1f);
        Host.RunFrames(5, 0.02f);

        Host.Send(InputEvent.Down(new Vector2(960, 540)));
        Host.Step(0.02f);
        // A press alone leaves the glide running; only the movement that turns it into a drag
        // stops it.
        Assert.True(_list.mIsSlowScroll);
        var y = _content.AnchoredPosition.Y;
        Host.Send(InputEvent.Move(new Vector2(960, 520)));
        Host.Step(0.02f);
        Assert.False(_list.mIsSlowScroll);
        Assert.Null(_list.mSlowAnimRoutine);
        var afterDrag = _content.AnchoredPosition.Y;
        Host.RunFrames(5, 0.02f);

        // The content moved by the pointer's 20 and nothing more, so the glide added no movement
        // in the frame of the drag. Left running, it would cover about 1500 in the five frames
        // before the next check.
        Assert.Equal(y + 20f, afterDrag, 2);
        Assert.Equal(afterDrag, _content.AnchoredPosition.Y);
    }

    [Fact]
    public void Switching_the_list_off_stops_a_glide()
    {
        Init(200);
        _list.SlowScrollToPos(0f, 1f);
        Host.RunFrames(3, 0.02f);

        // No frame is run after this, so the glide has to be stopped by the switching off itself
        // and not by a later update.
        _list.Enabled = false;

        Assert.False(_list.mIsSlowScroll);
        Assert.Null(_list.mSlowAnimRoutine);
    }

    [Fact]
    public void A_horizontal_list_lays_rows_out_to_the_right()
    {
        // The direction is set before InitScrollRect, which uses it for the content's size and
        // pivot and for the cells' positions.
        _list.Horizontal = true;
        _list.Vertical = false;
        var views = _list.InitScrollRect<RowView>(50, 300f, RowHeight, (data, cell) => _placed.Add((data, cell)));
        _list.Refresh(true);

        // Five rows of 300 fill the width of 1500 exactly, and the two extra cells make seven.
        Assert.Equal(7, views.Length);
        Assert.Equal((new Vector2(15000, RowHeight), new Vector2(0f, 0.5f)), (_content.Size, _content.Pivot));
        Assert.Equal(new Vector3(1800, 0, 0), _list.mCachedCellArray[6].LocalPosition);

        _placed.Clear();
        // A horizontal list advances with negative x. At -600 row 2 leads and the view ends with
        // row 8, which goes to cell 8 % 7 = 1 at 8 * 300 = 2400.
        _list.MoveToPosition(new Vector2(-600, 0));

        Assert.Equal([(7, 0), (8, 1)], _placed);
        Assert.Equal(new Vector3(2400, 0, 0), _list.mCachedCellArray[1].LocalPosition);
    }
}
