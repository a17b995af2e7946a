/*
 * Checks how Hole and HoleImage work together: the hole decides which points the overlay lets
 * through, and the image is cut into rectangles around the hole for drawing. The constructor
 * builds the scene and steps the host once; tests then tap, question the hole directly or read the
 * cut parts. Scene coordinates start at the canvas centre with y pointing up, while input and
 * drawn vertices are window pixels from the top left with y pointing down, so expected values have
 * to be converted between the two.
 */
using System.Numerics;
using System.Reflection;
using Cadence.Engine.Input;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Events;
using Cadence.Engine.UI.Rendering;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Frame;

namespace Cadence.Game.Tests.Frame;

public sealed class HoleTests : FrameTest
{
    private readonly Node _canvas;
    private readonly Hole _hole;
    private readonly HoleImage _dim;
    private int _clicks;

    /// <summary>
    /// A 400×400 button at the centre of a 1920×1080 canvas, under a full-screen dimming overlay with
    /// a 100×60 hole centred on (50, 20).
    /// </summary>
    public HoleTests()
    {
        _canvas = new Node("canvas");
        _canvas.AddComponent<RectTransform>();
        _canvas.AddComponent<Canvas>();
        _canvas.AddComponent<CanvasScaler>();
        var button = Box("button", _canvas, Vector2.Zero, new Vector2(400, 400));
        button.AddComponent<Image>();
        button.AddComponent<Button>().Clicked += () => _clicks++;

        // Centre (50, 20) and size 100×60 make the hole span x from 0 to 100 and y from -10 to 50,
        // wholly over the button, which reaches 200 each way.
        var holeNode = Box("hole", _canvas, new Vector2(50, 20), new Vector2(100, 60));
        _hole = holeNode.AddComponent<Hole>();
        // The overlay is a child of the hole, so the offset (-50, -20) cancels the hole's own
        // position and centres the overlay on the canvas.
        _dim = Box("dim", holeNode, new Vector2(-50, -20), new Vector2(1920, 1080)).AddComponent<HoleImage>();
        _dim.Color = new Color(0f, 0f, 0f, 0.6f);
        EventSystem.For(Host.Runtime);
        Host.Step();
    }

    private static Node Box(string name, Node parent, Vector2 centre, Vector2 size)
    {
        var node = new Node(name, parent);
        var rect = node.AddComponent<RectTransform>();
        rect.SizeDelta = size;
        rect.AnchoredPosition = centre;
        return node;
    }

    /// <summary>
    /// Converts a point measured from the canvas centre to window pixels, so (50, 20) becomes
    /// (1010, 520), then presses and releases there to make one click.
    /// </summary>
    private void Tap(float x, float y)
    {
        var pixel = new Vector2(960 + x, 540 - y);
        Host.Send(InputEvent.Down(pixel));
        Host.Send(InputEvent.Up(pixel));
        Host.Step();
    }

    /// <summary>
    /// The first two points lie inside the hole. (150, 20) is still over the button but outside the
    /// hole, so the overlay takes it, and the last row repeats the first point with the hole off.
    /// </summary>
    [Theory]
    [InlineData(50f, 20f, true, 1)]
    [InlineData(90f, 45f, true, 1)]
    [InlineData(150f, 20f, true, 0)]
    [InlineData(50f, 20f, false, 0)]
    public void Touches_pass_through_the_hole_while_it_is_on_and_the_overlay_takes_the_rest(float x, float y, bool holeOn, int clicks)
    {
        _hole.Enabled = holeOn;
        Tap(x, y);

        Assert.Equal(clicks, _clicks);
    }

    [Fact]
    public void A_hole_that_is_off_or_inactive_accepts_every_point()
    {
        var inside = new Vector2(50, 20);
        // False means the overlay does not take the point, so the touch falls through to what lies
        // beneath; true means the overlay blocks it.
        Assert.False(_hole.IsRaycastLocationValid(default, inside));
        Assert.True(_hole.IsRaycastLocationValid(default, new Vector2(200, 20)));

        _hole.Node.SetActive(false);
        Assert.True(_hole.IsRaycastLocationValid(default, inside));
        _hole.Node.SetActive(true);
        _hole.Enabled = false;
        Assert.True(_hole.IsRaycastLocationValid(default, inside));
    }

    /// <summary>
    /// A hole wholly inside leaves four parts; one straddling the left edge leaves three, and one
    /// on the bottom left corner two. A hole larger than the image leaves nothing, and one beyond
    /// the right edge, spanning x from 1950 to 2050, leaves the image whole.
    /// </summary>
    [Theory]
    [InlineData(50f, 20f, 100f, 60f, 4)]
    [InlineData(-960f, 0f, 100f, 60f, 3)]
    [InlineData(-960f, -540f, 100f, 60f, 2)]
    [InlineData(0f, 0f, 4000f, 4000f, 0)]
    [InlineData(2000f, 0f, 100f, 60f, 1)]
    public void The_image_is_cut_into_the_parts_around_the_hole(float x, float y, float width, float height, int parts)
    {
        var holeRect = _hole.Node.Rect!;
        holeRect.SizeDelta = new Vector2(width, height);
        holeRect.AnchoredPosition = new Vector2(x, y);
        // Moving the hole carries its child along, so the opposite offset keeps the image centred
        // on the canvas.
        _dim.RectTransform.AnchoredPosition = new Vector2(-x, -y);

        Span<RectF> found = stackalloc RectF[4];
        var count = _dim.GetVisibleParts(found);

        Assert.Equal(parts, count);
        var holeBox = new RectF(x - (width / 2), y - (height / 2), width, height);
        var area = 0f;
        foreach (var part in found[..count])
        {
            area += part.Width * part.Height;
            var overlap = part.Intersect(holeBox);
            Assert.Equal(0f, overlap.Width * overlap.Height);
        }

        // The parts cover the image exactly once, less the hole.
        var cut = new RectF(-960, -540, 1920, 1080).Intersect(holeBox);
        // For the first row this is 2073600 - 6000 = 2067600. The tolerance of 1 absorbs float
        // rounding at that size.
        Assert.Equal((1920f * 1080f) - (cut.Width * cut.Height), area, 1f);
    }

    [Fact]
    public void With_the_hole_off_the_whole_image_is_one_part()
    {
        _hole.Enabled = false;
        Span<RectF> found = stackalloc RectF[4];

        Assert.Equal(1, _dim.GetVisibleParts(found));
        Assert.Equal(new RectF(-960, -540, 1920, 1080), found[0]);
    }

    [Fact]
    public void Drawing_makes_one_quad_per_part_in_window_pixels_with_the_sprite_stretched_over_the_whole_image()
    {
        var texture = new Texture("dim", 64, 32, ReadOnlyMemory<byte>.Empty);
        _dim.Sprite = Sprite.Whole("dim", texture);
        var list = new DrawList { ScreenSize = new Vector2(1920, 1080) };
        var context = new UiDrawContext(list);
        context.BeginCanvas(_canvas.GetComponent<Canvas>()!);

        // The renderer that calls this hook lives elsewhere; the hook is reached directly here.
        typeof(Graphic).GetMethod("CallDraw", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(_dim, [context]);

        // The hole lies wholly inside the image, giving four parts of four vertices each, and the
        // shared texture lets them go into a single command.
        Assert.Equal(16, list.Vertices.Count);
        Assert.Same(texture, Assert.Single(list.Commands).Texture);
        // The band below the hole: from the bottom left of the screen up to the hole's lower edge (y = -10).
        var band = list.Vertices.Take(4).ToArray();
        Assert.Equal(new Vector2(0, 1080), band[0].Position);
        // The hole's lower edge at y = -10 becomes 540 + 10 = 550 in window pixels.
        Assert.Equal(new Vector2(0, 550), band[1].Position);
        Assert.Equal(new Vector2(1920, 550), band[2].Position);
        Assert.Equal(new Vector2(0f, 1f), band[0].Uv);
        // The band is 530 of the image's 1080 units high, so V falls from 1 at the bottom to about
        // 0.509 at its upper edge. Mapping the sprite onto each part separately would give 0 here.
        Assert.Equal(1f - (530f / 1080f), band[1].Uv.Y, 5);
        Assert.All(list.Vertices, v => Assert.Equal(new Color(0f, 0f, 0f, 0.6f), v.Color));
    }
}
