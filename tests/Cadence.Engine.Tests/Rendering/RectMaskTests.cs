/*
 * Checks that a rectangular mask turns into clip rectangles in the draw list. A test builds a
 * small node tree through UiScene, adds RectMask components, rebuilds the list, then compares the
 * order of push, mesh and pop commands and the pushed rectangles. Rectangles are in window pixels
 * with y pointing down, while node positions are canvas units with y pointing up, so expected
 * numbers flip the sign of y. The last test ties UiClipping's query to what the renderer pushes.
 */
using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Rendering;

namespace Cadence.Engine.Tests.Rendering;

public sealed class RectMaskTests
{
    [Fact]
    public void A_mask_clips_its_subtree_to_its_rectangle_in_window_pixels()
    {
        // 1280×720 puts the canvas at two thirds of a pixel per unit.
        var scene = new UiScene(1280, 720);
        // The centre lands at 640 + 150 × 2/3 = 740 and 360 + 150 × 2/3 = 460, and the size
        // becomes 400 × 200, which gives the corner (540, 360).
        var viewport = UiScene.AddNode(scene.Canvas, "viewport", width: 600, height: 300, x: 150, y: -150);
        viewport.AddComponent<RectMask>();
        UiScene.AddImage(viewport, "item");
        UiScene.AddImage(scene.Canvas, "outside");

        var list = scene.Build();

        // The pop must come before the second mesh, or the image outside the viewport would be
        // clipped as well.
        Assert.Equal([DrawCommandKind.PushClip, DrawCommandKind.Mesh, DrawCommandKind.PopClip, DrawCommandKind.Mesh], UiScene.Kinds(list));
        AssertRect(new RectF(540, 360, 400, 200), list.Commands[0].Clip);
    }

    [Fact]
    public void Nested_masks_clip_to_their_overlap_and_pop_in_order()
    {
        var scene = new UiScene();
        var outer = UiScene.AddNode(scene.Canvas, "outer", width: 400, height: 400);
        outer.AddComponent<RectMask>();
        var inner = UiScene.AddNode(outer, "inner", width: 400, height: 100, x: 300, y: 100);
        inner.AddComponent<RectMask>();
        UiScene.AddImage(inner, "item");

        var list = scene.Build();

        Assert.Equal(
            [DrawCommandKind.PushClip, DrawCommandKind.PushClip, DrawCommandKind.Mesh, DrawCommandKind.PopClip, DrawCommandKind.PopClip],
            UiScene.Kinds(list));
        AssertRect(new RectF(760, 340, 400, 400), list.Commands[0].Clip);
        // The inner mask spans x 1060..1460 and y 390..490 on screen; the outer one ends at x 1160.
        AssertRect(new RectF(1060, 390, 100, 100), list.Commands[1].Clip);
    }

    [Fact]
    public void A_subtree_scrolled_wholly_out_of_its_viewport_is_not_drawn()
    {
        var scene = new UiScene();
        var viewport = UiScene.AddNode(scene.Canvas, "viewport", width: 400, height: 200);
        viewport.AddComponent<RectMask>();
        // The viewport covers y 440..640 on screen. The row's centre sits 500 units higher, at y
        // 40, so it covers -10..90 and the two do not meet.
        var row = UiScene.AddNode(viewport, "row", width: 400, height: 100, y: 500);
        row.AddComponent<RectMask>();
        UiScene.AddImage(row, "cell");

        var list = scene.Build();

        // An empty overlap leaves out the row's own push and pop along with its image, while the
        // viewport's pair stays balanced.
        Assert.Equal([DrawCommandKind.PushClip, DrawCommandKind.PopClip], UiScene.Kinds(list));
        Assert.Empty(list.Vertices);
    }

    [Fact]
    public void A_disabled_mask_clips_nothing()
    {
        var scene = new UiScene();
        var viewport = UiScene.AddNode(scene.Canvas, "viewport");
        viewport.AddComponent<RectMask>().Enabled = false;
        UiScene.AddImage(viewport, "item");

        Assert.Equal([DrawCommandKind.Mesh], UiScene.Kinds(scene.Build()));
    }

    [Fact]
    public void A_turned_mask_clips_to_the_box_around_it()
    {
        var scene = new UiScene();
        var viewport = UiScene.AddNode(scene.Canvas, "viewport", width: 100, height: 100);
        viewport.LocalEulerAngles = new Vector3(0, 0, 45);
        viewport.AddComponent<RectMask>();
        UiScene.AddImage(viewport, "item");

        // Half the diagonal of a 100 unit square, about 70.71: at 45 degrees the corners reach
        // that far from the centre along both axes.
        var half = 50f * MathF.Sqrt(2f);
        AssertRect(new RectF(960 - half, 540 - half, 2 * half, 2 * half), scene.Build().Commands[0].Clip);
    }

    [Fact]
    public void The_clip_of_a_node_is_the_same_the_renderer_pushes()
    {
        var scene = new UiScene(1280, 720);
        var outer = UiScene.AddNode(scene.Canvas, "outer", width: 400, height: 400);
        outer.AddComponent<RectMask>();
        var inner = UiScene.AddNode(outer, "inner", width: 400, height: 100, x: 300, y: 100);
        inner.AddComponent<RectMask>();
        var item = UiScene.AddImage(inner, "item");
        var free = UiScene.AddImage(scene.Canvas, "free");
        var list = scene.Build();

        // Command 1 is the inner mask's push, already cut down to its overlap with the outer one,
        // so the query has to combine both ancestors to match it.
        Assert.True(UiClipping.TryGetScreenClip(item.Node, list.ScreenSize, out var clip));
        AssertRect(list.Commands[1].Clip, clip);
        // With no mask above the node the query returns false but still fills in a usable
        // rectangle, the whole screen.
        Assert.False(UiClipping.TryGetScreenClip(free.Node, list.ScreenSize, out var whole));
        AssertRect(new RectF(0, 0, 1280, 720), whole);
    }

    /// <summary>
    /// Compares within a hundredth of a pixel, because scaling by 2/3 and rotating leave float
    /// rounding behind.
    /// </summary>
    private static void AssertRect(RectF expected, RectF actual)
    {
        Assert.Equal(expected.X, actual.X, 0.01f);
        Assert.Equal(expected.Y, actual.Y, 0.01f);
        Assert.Equal(expected.Width, actual.Width, 0.01f);
        Assert.Equal(expected.Height, actual.Height, 0.01f);
    }
}
