using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Rendering;

namespace Cadence.Engine.Tests.Rendering;

/// <summary>A backdrop that covers the whole window of any shape, letterbox included, on a canvas that keeps the reference area.</summary>
public sealed class CanvasCoverTests
{
    public static TheoryData<int, int> Windows() => new()
    {
        { 1280, 720 }, { 800, 800 }, { 1800, 700 }, { 900, 700 }, { 2560, 1080 }, { 720, 1280 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_cover_fills_the_window_keeps_its_shape_and_centres_on_the_canvas(int width, int height)
    {
        var (scene, canvas, cover) = Stage(new Vector2(width, height));

        var shown = OnScreen(scene, canvas, cover.Node);
        AssertCoversWindow(shown, width, height);
        Assert.Equal(16f / 9f, shown.Width / shown.Height, 0.001f);
        Assert.Equal(width / 2f, shown.Center.X, 0.05f);
        Assert.Equal(height / 2f, shown.Center.Y, 0.05f);

        // No bigger than it must be: it meets one pair of the window's edges.
        Assert.True(MathF.Abs(shown.Width - width) < 0.05f || MathF.Abs(shown.Height - height) < 0.05f, $"{shown} is larger than the {width}x{height} window needs");
    }

    [Fact]
    public void The_cover_follows_the_window_when_it_is_resized()
    {
        var (scene, canvas, cover) = Stage(new Vector2(1280, 720));

        foreach (var (width, height) in new[] { (800, 800), (1800, 700), (1280, 720) })
        {
            scene.Host.Runtime.ScreenSize = new Vector2(width, height);
            scene.Host.Step();
            canvas.Fit(scene.Host.Runtime.ScreenSize);
            AssertCoversWindow(OnScreen(scene, canvas, cover.Node), width, height);
        }
    }

    [Theory]
    [InlineData(0f, 16f / 9f)]
    [InlineData(1.5f, 1.5f)]
    public void The_shape_kept_is_the_layout_s_unless_one_is_given(float aspect, float expected)
    {
        var (scene, canvas, cover) = Stage(new Vector2(800, 800), aspect);

        var shown = OnScreen(scene, canvas, cover.Node);
        Assert.Equal(expected, shown.Width / shown.Height, 0.001f);
        AssertCoversWindow(shown, 800, 800);
    }

    [Theory]
    // A backdrop the game scales by the window's distance from 16:9: where that scale covers the
    // window the layout's size stands; a tall window needs more, and the cover grows it the rest.
    [InlineData(1800, 700, false)]
    [InlineData(800, 800, false)]
    [InlineData(720, 1280, true)]
    public void A_grow_only_cover_keeps_the_layout_s_size_where_the_node_s_own_scale_already_covers(int width, int height, bool grows)
    {
        var (scene, canvas, cover) = Stage(new Vector2(width, height));
        // The stage's holder halves what it holds; the backdrop makes up for it to show at the game's scale.
        var scale = (1f + MathF.Abs((width / (float)height) - (16f / 9f))) / cover.Node.Parent!.LocalScale.X;
        cover.Node.LocalScale = new Vector3(scale, scale, 0f);
        cover.GrowOnly = true;
        scene.Host.Step();

        AssertCoversWindow(OnScreen(scene, canvas, cover.Node), width, height);
        Assert.Equal(grows, cover.Node.Rect!.Size.X > 1920.5f);
        Assert.True(cover.Node.Rect.Size.X >= 1919.5f && cover.Node.Rect.Size.Y >= 1079.5f);
    }

    [Fact]
    public void In_a_letterbox_only_the_cover_s_own_picture_draws_beyond_the_canvas()
    {
        var (scene, canvas, cover) = Stage(new Vector2(800, 800));
        UiScene.AddImage(cover.Node, "onTheCover", color: new Color(0.2f, 1f, 1f));
        UiScene.AddImage(scene.Canvas, "beside", color: new Color(0.3f, 1f, 1f));
        var masked = UiScene.AddNode(scene.Canvas, "viewport", 400, 400);
        masked.AddComponent<RectMask>();
        UiScene.AddNode(masked, "maskedCover", 1920, 1080).AddComponent<CanvasCover>();
        masked.Find("maskedCover")!.AddComponent<Image>().Color = new Color(0.4f, 1f, 1f);
        scene.Host.Step();

        var clips = ClipsByRed(scene.Build());

        Assert.Null(clips[0.1f]);
        Assert.Equal(canvas.ScreenRect, clips[0.2f]);
        Assert.Equal(canvas.ScreenRect, clips[0.3f]);
        Assert.NotNull(clips[0.4f]);
        Assert.True(clips[0.4f]!.Value.Width < canvas.ScreenRect.Width, "a cover under a mask stays inside the mask");
    }

    /// <summary>A 1920×1080 backdrop on a letterboxing canvas, under a parent that is off centre and scaled, as a layout might nest it.</summary>
    private static (UiScene Scene, Canvas Canvas, CanvasCover Cover) Stage(Vector2 window, float aspect = 0f)
    {
        var scene = new UiScene(window.X, window.Y);
        scene.Canvas.GetComponent<CanvasScaler>()!.Mode = CanvasScaleMode.FitReference;
        var holder = UiScene.AddNode(scene.Canvas, "holder", 600, 400, x: 150, y: -80);
        holder.LocalScale = new Vector3(0.5f, 0.5f, 1f);
        var image = UiScene.AddImage(holder, "bg", 1920, 1080, x: 30, y: 20, color: new Color(0.1f, 1f, 1f));
        var cover = image.Node.AddComponent<CanvasCover>();
        cover.Aspect = aspect;
        var canvas = scene.Canvas.GetComponent<Canvas>()!;
        scene.Host.Step();
        canvas.Fit(window);
        return (scene, canvas, cover);
    }

    private static RectF OnScreen(UiScene scene, Canvas canvas, Node node) =>
        UiClipping.WorldToScreen(node.Rect!.WorldBounds(), canvas.ScaleFactor, scene.Host.Runtime.ScreenSize);

    private static void AssertCoversWindow(RectF shown, int width, int height) =>
        Assert.True(shown.X <= 0.05f && shown.Y <= 0.05f && shown.XMax >= width - 0.05f && shown.YMax >= height - 0.05f, $"{shown} leaves part of the {width}x{height} window bare");

    /// <summary>The clip in force (null for none) when each image, told apart by its red, was drawn.</summary>
    private static Dictionary<float, RectF?> ClipsByRed(DrawList list)
    {
        var clips = new Dictionary<float, RectF?>();
        var stack = new Stack<RectF>();
        foreach (var command in list.Commands)
        {
            switch (command.Kind)
            {
                case DrawCommandKind.PushClip:
                    stack.Push(stack.Count == 0 ? command.Clip : stack.Peek().Intersect(command.Clip));
                    break;
                case DrawCommandKind.PopClip:
                    stack.Pop();
                    break;
                case DrawCommandKind.Mesh:
                    for (var i = command.IndexStart; i < command.IndexStart + command.IndexCount; i++)
                    {
                        clips.TryAdd(MathF.Round(list.Vertices[list.Indices[i]].Color.R, 3), stack.Count == 0 ? null : stack.Peek());
                    }

                    break;
            }
        }

        return clips;
    }
}
