/*
 * Checks how the UI renderer turns a node tree into vertices and commands: drawing order,
 * visibility, scaling, group alpha, batching, rebuilding and failures. Most tests build a UiScene,
 * call Build and read the list back. Where order matters, images carry distinct red values and
 * DrawnReds returns them in drawing order. Build refills and returns the same DrawList each time,
 * so values from an earlier frame have to be read before the next call.
 */
using System.Numerics;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Engine.Tests.Rendering;

public sealed class UiRendererTests
{
    /// <summary>
    /// The red channel serves as an image's id. DrawnReds merges neighbouring vertices of equal
    /// red, so images drawn one after another need different values to be counted apart.
    /// </summary>
    private static Color Id(float red) => new(red, 0, 0);

    [Fact]
    public void Nodes_draw_depth_first_with_later_siblings_over_earlier_ones()
    {
        var scene = new UiScene();
        var a = UiScene.AddImage(scene.Canvas, "a", color: Id(0.1f));
        UiScene.AddImage(a.Node, "a1", color: Id(0.2f));
        UiScene.AddImage(a.Node, "a2", color: Id(0.3f));
        UiScene.AddImage(scene.Canvas, "b", color: Id(0.4f));

        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f], UiScene.DrawnReds(scene.Build()));

        // Moving a node moves its whole subtree in the drawing.
        a.Node.SetAsLastSibling();
        Assert.Equal([0.4f, 0.1f, 0.2f, 0.3f], UiScene.DrawnReds(scene.Build()));
    }

    [Fact]
    public void Canvases_draw_by_sort_order_then_tree_order_wherever_they_sit()
    {
        var scene = new UiScene();
        UiScene.AddImage(scene.Canvas, "default", color: Id(0.5f));
        // Shares sort order 5 with the canvas added below. The tie is settled by tree order, so
        // 0.6 comes before 0.7.
        var high = UiScene.AddCanvas("high", sortOrder: 5);
        UiScene.AddImage(high, "h", color: Id(0.6f));
        var low = UiScene.AddCanvas("low", sortOrder: -1);
        UiScene.AddImage(low, "l", color: Id(0.1f));

        // A canvas held by a plain node is still a root canvas.
        var holder = new Node("holder");
        var alsoHigh = UiScene.AddCanvas("alsoHigh", sortOrder: 5);
        alsoHigh.SetParent(holder, worldPositionStays: false);
        UiScene.AddImage(alsoHigh, "h2", color: Id(0.7f));

        Assert.Equal([0.1f, 0.5f, 0.6f, 0.7f], UiScene.DrawnReds(scene.Build()));

        // Sort order is read every frame, not only when the tree changes.
        low.GetComponent<Canvas>()!.SortOrder = 10;
        Assert.Equal([0.5f, 0.6f, 0.7f, 0.1f], UiScene.DrawnReds(scene.Build()));
    }

    [Fact]
    public void A_nested_canvas_draws_in_place_inside_its_outer_canvas()
    {
        var scene = new UiScene();
        UiScene.AddImage(scene.Canvas, "first", color: Id(0.1f));
        var inner = UiScene.AddNode(scene.Canvas, "inner");
        // The order of -100 would put a root canvas first. Here it has no effect, and the content
        // stays between its siblings.
        inner.AddComponent<Canvas>().SortOrder = -100;
        UiScene.AddImage(inner, "in", color: Id(0.2f));
        UiScene.AddImage(scene.Canvas, "last", color: Id(0.3f));

        Assert.Equal([0.1f, 0.2f, 0.3f], UiScene.DrawnReds(scene.Build()));
    }

    [Theory]
    [InlineData("inactive parent", new[] { 0.3f })]
    [InlineData("disabled parent image", new[] { 0.2f, 0.3f })]
    [InlineData("inactive child", new[] { 0.1f, 0.3f })]
    [InlineData("parent being destroyed", new[] { 0.3f })]
    [InlineData("disabled canvas", new float[0])]
    [InlineData("inactive canvas", new float[0])]
    [InlineData("disabled nested canvas", new[] { 0.3f })]
    public void Switched_off_parts_are_left_out(string what, float[] expected)
    {
        var scene = new UiScene();
        var parent = UiScene.AddImage(scene.Canvas, "parent", color: Id(0.1f));
        var child = UiScene.AddImage(parent.Node, "child", color: Id(0.2f));
        UiScene.AddImage(scene.Canvas, "sibling", color: Id(0.3f));

        switch (what)
        {
            case "inactive parent": parent.Node.SetActive(false); break;
            case "disabled parent image": parent.Enabled = false; break;
            case "inactive child": child.Node.SetActive(false); break;
            case "parent being destroyed": parent.Node.Destroy(); break;
            case "disabled canvas": scene.Canvas.GetComponent<Canvas>()!.Enabled = false; break;
            case "inactive canvas": scene.Canvas.SetActive(false); break;
            case "disabled nested canvas": parent.Node.AddComponent<Canvas>().Enabled = false; break;
        }

        Assert.Equal(expected, UiScene.DrawnReds(scene.Build()));
    }

    [Theory]
    [InlineData(1920, 1080, 0, 0, 960, 540, 100)]
    [InlineData(1280, 720, 0, 0, 640, 360, 66.6667f)]
    [InlineData(1280, 720, 300, 150, 840, 260, 66.6667f)]
    [InlineData(3840, 2160, -100, -100, 1720, 1280, 200)]
    public void Layout_units_map_to_window_pixels_by_the_canvas_scale_with_y_down(float screenWidth, float screenHeight, float x, float y, float centreX, float centreY, float size)
    {
        var scene = new UiScene(screenWidth, screenHeight);
        UiScene.AddImage(scene.Canvas, "image", x: x, y: y);

        var list = scene.Build();

        Assert.Equal(new Vector2(screenWidth, screenHeight), list.ScreenSize);
        // The canvas keeps its size in layout units whatever the window size; only the scale to
        // pixels changes. The cases all use 16:9 windows, so width and height give the same scale.
        Assert.Equal(new Vector2(1920, 1080), scene.Canvas.Rect!.Size);
        var bounds = UiScene.Bounds(list);
        Assert.Equal(centreX, bounds.Center.X, 0.01f);
        Assert.Equal(centreY, bounds.Center.Y, 0.01f);
        Assert.Equal(size, bounds.Width, 0.01f);
        Assert.Equal(size, bounds.Height, 0.01f);

        // The local top left corner is the first vertex of a quad's top edge: smaller y on screen.
        Assert.Equal(centreY - (size / 2f), list.Vertices[1].Position.Y, 0.01f);
    }

    [Theory]
    [InlineData("nested groups multiply", 0.2f)]
    [InlineData("inner group ignores the outer", 0.48f)]
    [InlineData("disabled outer group", 0.4f)]
    [InlineData("outer group at zero", -1f)]
    [InlineData("outer group at zero, inner ignores it", -1f)]
    public void Canvas_group_alpha_multiplies_into_vertex_colours(string what, float expectedAlpha)
    {
        var scene = new UiScene();
        var outer = UiScene.AddNode(scene.Canvas, "outer").AddComponent<CanvasGroup>();
        var inner = UiScene.AddNode(outer.Node, "inner").AddComponent<CanvasGroup>();
        var image = UiScene.AddImage(inner.Node, "image", color: new Color(1, 1, 1, 0.8f));
        outer.Alpha = 0.5f;
        inner.Alpha = 0.5f;

        switch (what)
        {
            case "inner group ignores the outer": inner.Alpha = 0.6f; inner.IgnoreParentGroups = true; break;
            case "disabled outer group": outer.Enabled = false; break;
            case "outer group at zero": outer.Alpha = 0f; break;
            case "outer group at zero, inner ignores it": outer.Alpha = 0f; inner.IgnoreParentGroups = true; break;
        }

        var list = scene.Build();

        if (expectedAlpha < 0)
        {
            // A fully transparent subtree must produce no geometry at all, not merely vertices
            // with zero alpha.
            Assert.Empty(list.Vertices);
            Assert.Empty(list.Commands);
            return;
        }

        Assert.Equal(4, list.Vertices.Count);
        Assert.All(list.Vertices, v => Assert.Equal(expectedAlpha, v.Color.A, 0.0001f));
        Assert.Equal(1f, image.Color.R);
    }

    [Fact]
    public void Group_alpha_does_not_leak_to_later_siblings()
    {
        var scene = new UiScene();
        var faded = UiScene.AddNode(scene.Canvas, "faded");
        faded.AddComponent<CanvasGroup>().Alpha = 0.25f;
        UiScene.AddImage(faded, "in", color: Id(0.1f));
        UiScene.AddImage(scene.Canvas, "after", color: Id(0.2f));

        var list = scene.Build();

        Assert.Equal(0.25f, list.Vertices[0].Color.A);
        // Each plain image has four vertices, so index 4 is the first one of the second image. It
        // must be back at full alpha once the walk has left the faded group.
        Assert.Equal(1f, list.Vertices[4].Color.A);
    }

    [Fact]
    public void Consecutive_images_of_one_texture_and_effect_batch_into_one_command()
    {
        var scene = new UiScene();
        var atlas = UiScene.NewTexture("atlas");
        var other = UiScene.NewTexture("other");
        var grey = new Material("grey", MaterialEffect.Grayscale);
        UiScene.AddImage(scene.Canvas, "a", sprite: Sprite.Whole("a", atlas));
        UiScene.AddImage(scene.Canvas, "b", sprite: Sprite.Whole("b", atlas));
        UiScene.AddImage(scene.Canvas, "c", sprite: Sprite.Whole("c", other));
        UiScene.AddImage(scene.Canvas, "d", sprite: Sprite.Whole("d", other)).Material = grey;
        UiScene.AddImage(scene.Canvas, "plain");
        UiScene.AddImage(scene.Canvas, "e", sprite: Sprite.Whole("e", atlas));

        var commands = scene.Build().Commands;

        Assert.Equal(
            [("atlas", MaterialEffect.Normal, 12), ("other", MaterialEffect.Normal, 6), ("other", MaterialEffect.Grayscale, 6), ("none", MaterialEffect.Normal, 6), ("atlas", MaterialEffect.Normal, 6)],
            commands.Select(c => (c.Texture?.Name ?? "none", c.Effect, c.IndexCount)));
    }

    [Fact]
    public void A_rebuild_replaces_the_last_frame_and_follows_changes()
    {
        var scene = new UiScene();
        var image = UiScene.AddImage(scene.Canvas, "image");
        scene.Build();

        image.Node.Rect!.AnchoredPosition = new Vector2(100, 0);
        var list = scene.Build();

        // Still four vertices: the second build clears the list instead of appending to it.
        Assert.Equal(4, list.Vertices.Count);
        Assert.Equal(1060f, UiScene.Bounds(list).Center.X, 0.01f);

        // This node is given no RectTransform by hand, yet its image adds four vertices, so a node
        // added after earlier builds is picked up.
        new Node("late", scene.Canvas).AddComponent<Image>().Color = Id(0.5f);
        Assert.Equal(8, scene.Build().Vertices.Count);
    }

    [Fact]
    public void The_attached_frame_rebuilds_after_every_late_update_until_detached()
    {
        var scene = new UiScene();
        // From here the runtime's own step fills the frame's list, which is separate from the
        // scene's list, and the test makes no call to Build.
        var frame = UiFrame.AttachTo(scene.Host.Runtime);
        var image = UiScene.AddImage(scene.Canvas, "image");

        scene.Host.Step();
        Assert.Equal(4, frame.List.Vertices.Count);

        // Half the reference width gives a scale of 0.5, so the 100 unit image becomes 50 pixels
        // wide on the next step.
        scene.Host.Runtime.ScreenSize = new Vector2(960, 540);
        scene.Host.Step();
        Assert.Equal(new Vector2(960, 540), frame.List.ScreenSize);
        Assert.Equal(50f, UiScene.Bounds(frame.List).Width, 0.01f);

        frame.Detach();
        // Hiding the image makes the detached state visible: one more rebuild would empty the
        // list, so a count of 4 proves that none ran.
        image.Node.SetActive(false);
        scene.Host.Step();
        Assert.Equal(4, frame.List.Vertices.Count);
    }

    /// <summary>
    /// Throws in the middle of the renderer's walk, to show that one failing graphic does not end
    /// the frame.
    /// </summary>
    private sealed class Broken : Graphic
    {
        protected override void Draw(UiDrawContext context) => throw new InvalidOperationException("broken widget");
    }

    [Fact]
    public void A_graphic_that_throws_is_logged_and_the_rest_still_draws()
    {
        // With rethrow off the scene builds its host from plain options, under which the exception
        // goes to the log and does not reach the test.
        var scene = new UiScene(rethrow: false);
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        try
        {
            UiScene.AddNode(scene.Canvas, "broken").AddComponent<Broken>();
            UiScene.AddImage(scene.Canvas, "after", color: Id(0.2f));

            Assert.Equal([0.2f], UiScene.DrawnReds(scene.Build()));
            Assert.Contains(sink.Entries, e => e.Type == LogType.Exception && e.Message.Contains("broken widget", StringComparison.Ordinal));
        }
        finally
        {
            // Sinks are registered on the static Log, so one left behind would go on collecting
            // entries from later tests.
            Log.RemoveSink(sink);
        }
    }
}
