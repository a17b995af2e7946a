/*
 * Tests a canvas that scales its 1920×1080 layout by a single factor until it just fits the
 * window, centres it and leaves the rest as letterbox. Stage builds the host, canvas and event
 * system for one window size, and Box adds children in layout units measured from the canvas
 * centre with y up. WorldToScreen turns those points into window pixels with y down, which the
 * tests then tap, raycast or compare with the clip in a draw list. Nodes added after Stage need a
 * further host step before they are used.
 */
using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Events;
using Cadence.Engine.UI.Rendering;
using Cadence.Engine.UI.Widgets;

namespace Cadence.Engine.Tests.Rendering;

/// <summary>A canvas that fits the whole reference area into windows of every shape, and its letterbox.</summary>
public sealed class CanvasFitTests
{
    private static readonly Vector2 Reference = new(1920, 1080);

    /// <summary>Window sizes players have tried, the shapes a desktop comes in, and one exactly 16:9.</summary>
    public static TheoryData<int, int> Windows() => new()
    {
        { 900, 700 }, { 800, 800 }, { 1600, 600 }, { 1800, 700 },
        { 1280, 720 }, { 1920, 1080 }, { 1024, 768 }, { 2560, 1080 }, { 3440, 1440 }, { 720, 1280 },
    };

    [Theory]
    [MemberData(nameof(Windows))]
    public void The_whole_reference_area_shows_centred_and_fills_the_window_along_its_tighter_side(int width, int height)
    {
        var window = new Vector2(width, height);
        var canvas = FittedCanvas(window);

        // The layout size stays at the reference whatever the window; only the scale changes. At
        // 1600×600 the scale is the smaller of 1600/1920 and 600/1080, about 0.556, so the canvas
        // shows about 1067 pixels wide and 600 high.
        Assert.Equal(Reference, canvas.Node.Rect!.Size);
        var shown = canvas.ScreenRect;
        Assert.True(shown.X >= -0.01f && shown.Y >= -0.01f && shown.XMax <= width + 0.01f && shown.YMax <= height + 0.01f, $"{shown} leaves the {width}x{height} window");
        Assert.Equal(width / 2f, shown.Center.X, 0.01f);
        Assert.Equal(height / 2f, shown.Center.Y, 0.01f);
        Assert.Equal(16f / 9f, shown.Width / shown.Height, 0.001f);

        // Any smaller and part of the window would be letterbox on all four sides.
        Assert.True(MathF.Abs(shown.Width - width) < 0.01f || MathF.Abs(shown.Height - height) < 0.01f, $"{shown} touches neither pair of edges");
        // Whole-number cross products compare the window with 16:9 without rounding: 1280 * 9 and
        // 720 * 16 are both 11520, so that window has no letterbox.
        Assert.Equal(width * 9 != height * 16, canvas.IsLetterboxed);
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void Window_pixels_and_layout_units_map_back_and_forth_and_the_reference_corners_land_on_the_shown_corners(int width, int height)
    {
        var window = new Vector2(width, height);
        var canvas = FittedCanvas(window);
        var shown = canvas.ScreenRect;

        AssertNear(new Vector2(shown.X, shown.Y), canvas.WorldToScreen(new Vector2(-960, 540), window));
        AssertNear(new Vector2(shown.XMax, shown.YMax), canvas.WorldToScreen(new Vector2(960, -540), window));
        // The last point lies left of the reference area, whose edge is at -960, so the mapping
        // must carry on past the canvas and not clamp to it.
        foreach (var world in new[] { Vector2.Zero, new Vector2(-700, 300), new Vector2(955, -535), new Vector2(-1500, 0) })
        {
            // The tolerance is wider here because going back to layout units divides by the scale,
            // which enlarges rounding errors. At 720×1280 the scale is 0.375, so an error in
            // pixels grows about 2.7 times.
            AssertNear(world, canvas.ScreenToWorld(canvas.WorldToScreen(world, window), window), 0.05f);
        }
    }

    [Theory]
    [MemberData(nameof(Windows))]
    public void A_button_anywhere_on_the_reference_area_takes_a_click_at_its_window_pixel(int width, int height)
    {
        var stage = Stage(new Vector2(width, height));
        var clicks = new List<string>();
        // The corner buttons reach 940 across and 520 up or down, just inside the reference edges
        // at 960 and 540.
        foreach (var (name, at) in new[] { ("centre", Vector2.Zero), ("topRight", new Vector2(880, 480)), ("bottomLeft", new Vector2(-880, -480)) })
        {
            var node = Box(stage.Canvas.Node, name, at, new Vector2(120, 80));
            node.AddComponent<Image>();
            node.AddComponent<Button>().Clicked += () => clicks.Add(name);
        }

        stage.Host.Step();
        foreach (var at in new[] { Vector2.Zero, new Vector2(880, 480), new Vector2(-880, -480) })
        {
            stage.Host.Tap(stage.Canvas.WorldToScreen(at, stage.Window));
            stage.Host.Step();
        }

        // Comparing the whole list shows that each tap reached its own button once and no other.
        Assert.Equal(["centre", "topRight", "bottomLeft"], clicks);
    }

    [Theory]
    [InlineData(1600, 600)]
    [InlineData(2560, 1080)]
    [InlineData(800, 800)]
    [InlineData(900, 700)]
    public void What_lies_beyond_the_reference_area_neither_draws_nor_takes_presses_in_the_letterbox(int width, int height)
    {
        var window = new Vector2(width, height);
        var stage = Stage(window);
        // In a window wider than 16:9 the bars are at the left and right, otherwise at the top and
        // bottom; this decides on which side the panel is parked.
        var wide = width * 9 > height * 16;

        // Parked just off the reference area, the way a screen keeps a panel ready to slide in.
        var parkedAt = wide ? new Vector2(1150, 0) : new Vector2(0, 650);
        // The panel clears the reference area completely: it starts at 1150 - 150 = 1000 across,
        // past 960, or at 650 - 100 = 550 up, past 540.
        Box(stage.Canvas.Node, "parked", parkedAt, wide ? new Vector2(300, 500) : new Vector2(600, 200)).AddComponent<Image>();
        stage.Host.Step();
        var pixel = stage.Canvas.WorldToScreen(parkedAt, window);
        // Guards the test itself. If the pixel fell outside the window, the empty raycast below
        // would prove nothing about the letterbox. At 800×800 it is y = 400 - 650 * 0.4167, about
        // 129, above the canvas top at 175.
        Assert.True(pixel.X is > 0 && pixel.X < width && pixel.Y > 0 && pixel.Y < height, "the parked panel's centre should be inside the window, in the letterbox");

        var hits = new List<Graphic>();
        stage.Events.Raycast(pixel, hits);
        Assert.Empty(hits);

        var list = new DrawList();
        new UiRenderer().Build(stage.Host.Runtime, list);
        var clip = Assert.Single(list.Commands, c => c.Kind == DrawCommandKind.PushClip).Clip;
        Assert.Equal(stage.Canvas.ScreenRect, clip);
        // With a single push as the first command and a pop as the last, everything drawn lies
        // inside the canvas clip. The panel may still be in the list; the clip is what hides it.
        Assert.Equal(DrawCommandKind.PushClip, list.Commands[0].Kind);
        Assert.Equal(DrawCommandKind.PopClip, list.Commands[^1].Kind);
    }

    [Fact]
    public void A_canvas_that_fills_its_window_draws_unclipped_and_the_letterbox_takes_the_scene_s_background()
    {
        var stage = Stage(new Vector2(1280, 720));
        Box(stage.Canvas.Node, "panel", Vector2.Zero, new Vector2(100, 100)).AddComponent<Image>();
        var teal = new Color(0.1f, 0.5f, 0.5f);
        stage.Host.Runtime.Scene.BackgroundColor = teal;
        stage.Host.Step();

        var list = new DrawList();
        new UiRenderer().Build(stage.Host.Runtime, list);

        Assert.DoesNotContain(list.Commands, c => c.Kind == DrawCommandKind.PushClip);
        Assert.Equal(teal, list.ClearColor);
    }

    [Fact]
    public void Each_scene_loaded_starts_from_a_black_background_unless_it_says_otherwise()
    {
        var host = TestHost.Create();
        var runtime = host.Runtime;
        var red = new Color(1f, 0f, 0f);
        runtime.RegisterScene("coloured", scene => scene.BackgroundColor = red);
        runtime.RegisterScene("plain", _ => { });

        runtime.LoadScene("coloured");
        Assert.Equal(red, runtime.Scene.BackgroundColor);
        // Loaded after the coloured scene, so a background carried over from it would show up as
        // red.
        runtime.LoadScene("plain");
        Assert.Equal(Color.Black, runtime.Scene.BackgroundColor);
    }

    [Theory]
    [InlineData(1600, 600, 0f)]
    [InlineData(800, 800, 1f)]
    public void A_matching_canvas_still_stretches_along_its_free_side(int width, int height, float match)
    {
        var window = new Vector2(width, height);
        var host = TestHost.Create();
        host.Runtime.ScreenSize = window;
        var node = new Node("canvas");
        node.AddComponent<RectTransform>();
        var canvas = node.AddComponent<Canvas>();
        var scaler = node.AddComponent<CanvasScaler>();
        scaler.MatchWidthOrHeight = match;
        canvas.Fit(window);

        Assert.False(canvas.IsLetterboxed);
        // Dividing the window by the scale gives the layout size on both axes, so the node fills
        // the window and no bars remain, unlike with FitReference.
        AssertNear(window / canvas.ScaleFactor, node.Rect!.Size, 0.05f);
        Assert.True(canvas.Covers(new Vector2(1, 1)));
    }

    private static Canvas FittedCanvas(Vector2 window) => Stage(window).Canvas;

    private static (HeadlessHost Host, Canvas Canvas, EventSystem Events, Vector2 Window) Stage(Vector2 window)
    {
        var host = TestHost.Create();
        host.Runtime.ScreenSize = window;
        var node = new Node("canvas");
        node.AddComponent<RectTransform>();
        var canvas = node.AddComponent<Canvas>();
        node.AddComponent<CanvasScaler>().Mode = CanvasScaleMode.FitReference;
        // The canvas is fitted to the same size the runtime reports as its screen, so that drawing
        // and input agree on where things are. The scaler's mode is set first, for the fit to use
        // it.
        canvas.Fit(window);
        var events = EventSystem.For(host.Runtime);
        host.Step();
        return (host, canvas, events, window);
    }

    private static Node Box(Node parent, string name, Vector2 centre, Vector2 size)
    {
        var node = new Node(name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        // Anchors and pivot keep their defaults, which put the box's centre at this offset from
        // the middle of its parent. Tests rely on that when they pass the same point to
        // WorldToScreen.
        rect.AnchoredPosition = centre;
        return node;
    }

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 0.01f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"expected {expected}, got {actual}");
}
