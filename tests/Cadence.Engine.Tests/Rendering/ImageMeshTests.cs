/*
 * Tests the triangles an image produces for each of its types: simple, sliced, tiled and filled. A
 * test adds one image to the scene's canvas, sets its properties, calls Build and examines the
 * vertices and commands of the draw list. Positions are window pixels with y down, and texture
 * coordinates also run down from 0 at the top, while sprite rectangles count up from the bottom.
 * Bounds show where the shape reaches and the summed triangle area shows how much of it is filled,
 * so many tests check both.
 */
using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Rendering;

namespace Cadence.Engine.Tests.Rendering;

/// <summary>
/// Image shapes on a 1920×1080 screen (one pixel per unit). The 200×100 test image is centred, so it
/// covers the pixels x 860..1060 and y 490..590.
/// </summary>
public sealed class ImageMeshTests
{
    /// <summary>
    /// Half of what the image leaves free on each axis: (1920 - 200) / 2 = 860 and (1080 - 100) / 2
    /// = 490.
    /// </summary>
    private const float Left = 860;
    private const float Top = 490;
    private const float FullArea = 200 * 100;

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so images added by one case
    /// are not in the scene of another.
    /// </summary>
    private readonly UiScene _scene = new();
    private readonly Texture _texture = UiScene.NewTexture();

    private Image AddImage(Sprite? sprite, float width = 200, float height = 100) =>
        UiScene.AddImage(_scene.Canvas, "image", width, height, sprite: sprite);

    /// <summary>
    /// The sprite spans the whole texture, so texture coordinates run from 0 to 1 across the image
    /// and equal the share of the way across or down it.
    /// </summary>
    private Image AddWhole() => AddImage(Sprite.Whole("whole", _texture));

    // ---------------------------------------------------------------- simple

    [Fact]
    public void Without_a_sprite_an_image_is_a_plain_colour_quad()
    {
        UiScene.AddImage(_scene.Canvas, "plain", 200, 100, color: new Color(0.2f, 0.4f, 0.6f, 0.8f));

        var list = _scene.Build();

        var command = Assert.Single(list.Commands);
        Assert.Null(command.Texture);
        Assert.Equal(4, list.Vertices.Count);
        Assert.All(list.Vertices, v => Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.8f), v.Color));
        AssertBounds(new RectF(Left, Top, 200, 100), list);
    }

    [Fact]
    public void Texture_coordinates_come_from_the_sprite_rectangle_turned_y_down()
    {
        // A strip along the bottom of the texture, whose pixel rectangle counts y up.
        AddImage(new Sprite("strip", _texture, new RectF(16, 0, 32, 16)));

        var vertices = _scene.Build().Vertices;

        // The bottom left corner is the first vertex, the top right the third.
        Assert.Equal(new Vector2(Left, Top + 100), vertices[0].Position);
        // On the 64 pixel texture u runs from 16/64 to 48/64. The strip's bottom edge at 0 becomes
        // v = 1 and its top edge at 16 becomes 1 - 16/64 = 0.75.
        Assert.Equal(new Vector2(0.25f, 1f), vertices[0].Uv);
        Assert.Equal(new Vector2(Left + 200, Top), vertices[2].Position);
        Assert.Equal(new Vector2(0.75f, 0.75f), vertices[2].Uv);
    }

    [Theory]
    [InlineData(200, 200, 860, 490, 200, 100)]
    [InlineData(100, 300, 910, 515, 100, 50)]
    [InlineData(400, 50, 910, 515, 100, 50)]
    public void Preserving_the_aspect_centres_the_largest_fitting_shape(float width, float height, float x, float y, float fittedWidth, float fittedHeight)
    {
        // The sprite is twice as wide as it is high. A 100×300 rectangle is limited by its width
        // and a 400×50 one by its height; both give 100×50, whose corner is at 960 - 50 = 910 and
        // 540 - 25 = 515.
        var image = AddImage(new Sprite("wide", _texture, new RectF(0, 0, 64, 32)), width, height);
        image.PreserveAspect = true;

        AssertBounds(new RectF(x, y, fittedWidth, fittedHeight), _scene.Build());
    }

    [Fact]
    public void A_material_sets_the_effect_and_tints_the_colour()
    {
        var image = AddWhole();
        image.Color = new Color(1, 0, 0, 1);
        image.Material = new Material("grey", MaterialEffect.Grayscale, new Color(0.5f, 0.5f, 0.5f, 1));

        var list = _scene.Build();

        Assert.Equal(MaterialEffect.Grayscale, Assert.Single(list.Commands).Effect);
        // The two colours multiply channel by channel, so red 1 * 0.5 gives 0.5, green and blue
        // stay 0 and alpha stays 1.
        Assert.All(list.Vertices, v => Assert.Equal(new Color(0.5f, 0, 0, 1), v.Color));
    }

    [Fact]
    public void A_fully_transparent_image_adds_nothing()
    {
        AddWhole().Color = Color.Clear;

        Assert.Empty(_scene.Build().Commands);
    }

    // ---------------------------------------------------------------- sliced

    [Fact]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle()
    {
        // Borders in pixels (left 10, bottom 20, right 30, top 40) at two pixels per unit.
        var image = AddImage(new Sprite("panel", _texture, new RectF(0, 0, 64, 64), pixelsPerUnit: 2, border: new Vector4(10, 20, 30, 40)));
        image.Type = ImageType.Sliced;

        var list = _scene.Build();

        // Halving the pixel borders gives 5 units at the left and 15 at the right, so the inner
        // edges are at 860 + 5 and 1060 - 15. Down the image, the top takes 20 units and the
        // bottom 10.
        Assert.Equal([860f, 865f, 1045f, 1060f], Distinct(list, v => v.Position.X));
        Assert.Equal([490f, 510f, 580f, 590f], Distinct(list, v => v.Position.Y));
        // Texture cuts use the border in pixels and ignore pixels per unit: the right border
        // starts at 64 - 30 = 34, and the top one ends at 40/64 down, which is 1 - 24/64.
        Assert.Equal([0f, 10 / 64f, 34 / 64f, 1f], Distinct(list, v => v.Uv.X));
        Assert.Equal([0f, 1 - (24 / 64f), 1 - (20 / 64f), 1f], Distinct(list, v => v.Uv.Y));
        Assert.Contains(list.Vertices, v => v.Position == new Vector2(865, 580) && v.Uv == new Vector2(10 / 64f, 1 - (20 / 64f)));
        // Three columns by three rows make nine quads of six indices each.
        Assert.Equal(54, Assert.Single(list.Commands).IndexCount);
        // Pieces that overlapped or left gaps would change this sum even where the outer bounds
        // were right.
        Assert.Equal(FullArea, UiScene.Area(list), 0.01f);
    }

    [Fact]
    public void A_sliced_image_smaller_than_its_borders_shrinks_them_in_proportion()
    {
        // Borders of 5 + 15 units across and 10 + 20 up, in a 10×15 rectangle: both pairs halve.
        var image = AddImage(new Sprite("panel", _texture, new RectF(0, 0, 64, 64), pixelsPerUnit: 2, border: new Vector4(10, 20, 30, 40)), 10, 15);
        image.Type = ImageType.Sliced;

        var list = _scene.Build();

        // The 5 and 15 units shrink to 2.5 and 7.5, which together fill the width of 10. The
        // vertical 20 and 10 shrink to 10 and 5, filling the height of 15. The middle has no size
        // left, so one inner edge remains on each axis.
        Assert.Equal([955f, 957.5f, 965f], Distinct(list, v => v.Position.X));
        Assert.Equal([532.5f, 542.5f, 547.5f], Distinct(list, v => v.Position.Y));
        // Only the four corners are left, each with its whole border picture.
        Assert.Equal(24, Assert.Single(list.Commands).IndexCount);
        Assert.Equal(150f, UiScene.Area(list), 0.01f);
        // The cut stays at 10/64 although the border is drawn at half its width: the picture is
        // squeezed, not cropped.
        Assert.Contains(list.Vertices, v => v.Uv.X == 10 / 64f);
    }

    [Fact]
    public void A_sliced_image_without_a_border_is_one_quad()
    {
        AddWhole().Type = ImageType.Sliced;

        var list = _scene.Build();

        Assert.Equal(6, Assert.Single(list.Commands).IndexCount);
        AssertBounds(new RectF(Left, Top, 200, 100), list);
    }

    // ---------------------------------------------------------------- tiled

    [Fact]
    public void A_tiled_image_repeats_the_native_size_and_cuts_the_last_tiles_texture()
    {
        // 64-unit tiles over 160×100: three columns (the last half a tile) and two rows (the last 36 high).
        var image = AddImage(Sprite.Whole("tile", _texture), 160, 100);
        image.Type = ImageType.Tiled;

        var list = _scene.Build();

        Assert.Equal(36, Assert.Single(list.Commands).IndexCount);
        Assert.Equal(160f * 100f, UiScene.Area(list), 0.01f);
        // Columns are laid from the left and rows from the bottom, so the cut tiles end up at the
        // right and the top: 1008 + 32 = 1040 across, and 590 - 64 = 526 up to 490.
        Assert.Equal([880f, 944f, 1008f, 1040f], Distinct(list, v => v.Position.X));
        Assert.Equal([490f, 526f, 590f], Distinct(list, v => v.Position.Y));

        // The top right tile: from x 1008 and y 526 up to the corner, showing half the width and 36/64 of the height.
        Assert.Contains(list.Vertices, v => v.Position == new Vector2(1040, 490) && v.Uv == new Vector2(0.5f, 1 - (36 / 64f)));
        // The tile's own bottom left corner is back at the texture's bottom left, so each tile
        // starts the picture afresh.
        Assert.Contains(list.Vertices, v => v.Position == new Vector2(1008, 526) && v.Uv == new Vector2(0, 1));
    }

    // ---------------------------------------------------------------- filled

    [Theory]
    [InlineData(FillMethod.Horizontal, FillOrigins.Horizontal.Left, 860, 490, 100, 100, 0, 0, 0.5f, 1)]
    [InlineData(FillMethod.Horizontal, FillOrigins.Horizontal.Right, 960, 490, 100, 100, 0.5f, 0, 1, 1)]
    [InlineData(FillMethod.Vertical, FillOrigins.Vertical.Bottom, 860, 540, 200, 50, 0, 0.5f, 1, 1)]
    [InlineData(FillMethod.Vertical, FillOrigins.Vertical.Top, 860, 490, 200, 50, 0, 0, 1, 0.5f)]
    public void A_half_linear_fill_covers_half_the_rectangle_with_half_the_texture(FillMethod method, int origin, float x, float y, float width, float height, float u0, float v0, float u1, float v1)
    {
        var image = AddWhole();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillAmount = 0.5f;

        var list = _scene.Build();

        AssertBounds(new RectF(x, y, width, height), list);
        Assert.Equal(FullArea / 2, UiScene.Area(list), 0.01f);
        // Three corners of a rectangle always include two opposite ones, so the smallest and
        // largest coordinates of the first three vertices give the full texture range.
        Assert.Equal(new Vector2(u0, v0), Vector2.Min(Vector2.Min(list.Vertices[0].Uv, list.Vertices[1].Uv), list.Vertices[2].Uv));
        Assert.Equal(new Vector2(u1, v1), Vector2.Max(Vector2.Max(list.Vertices[0].Uv, list.Vertices[1].Uv), list.Vertices[2].Uv));
    }

    [Theory]
    [InlineData(FillMethod.Radial90, FillOrigins.Radial90.BottomLeft, true, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial90, FillOrigins.Radial90.TopRight, false, 1 / 3f, 0.288675f)]
    [InlineData(FillMethod.Radial180, FillOrigins.Radial180.Bottom, true, 0.5f, 0.5f)]
    [InlineData(FillMethod.Radial180, FillOrigins.Radial180.Left, false, 0.25f, 0.125f)]
    [InlineData(FillMethod.Radial360, FillOrigins.Radial360.Top, true, 0.25f, 0.25f)]
    [InlineData(FillMethod.Radial360, FillOrigins.Radial360.Bottom, false, 0.125f, 0.125f)]
    [InlineData(FillMethod.Radial360, FillOrigins.Radial360.Left, true, 0.75f, 0.75f)]
    [InlineData(FillMethod.Radial360, FillOrigins.Radial360.Right, false, 0.6f, 0.590818f)]
    public void A_radial_fill_cuts_the_rectangle_exactly_at_its_angle(FillMethod method, int origin, bool clockwise, float amount, float coveredShare)
    {
        // Angles are taken on the rectangle seen as a square: a third of a quarter turn is 30°, whose
        // triangle covers tan 30° / 2 of it; 0.6 of a full turn is two quadrants and a 36° sliver.
        var image = AddWhole();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = amount;

        var list = _scene.Build();

        // Further cases: a quarter of Radial180 is 45° from the middle of a side, a triangle with
        // both legs half a side long, so 0.5 * 0.5 / 2 = 0.125. For 0.6 of a full turn the sliver
        // adds tan 36° / 8, about 0.0908, to the 0.5 of the two quadrants.
        Assert.Equal(FullArea * coveredShare, UiScene.Area(list), 1f);
        Assert.All(list.Vertices, v =>
        {
            // Every corner of the cut keeps the texture coordinate of its place on the image.
            Assert.Equal((v.Position.X - Left) / 200f, v.Uv.X, 0.0001f);
            Assert.Equal((v.Position.Y - Top) / 100f, v.Uv.Y, 0.0001f);
        });
    }

    [Theory]
    [InlineData(FillOrigins.Radial360.Top, true, 960, 490)]
    [InlineData(FillOrigins.Radial360.Top, false, 860, 490)]
    [InlineData(FillOrigins.Radial360.Right, true, 960, 540)]
    [InlineData(FillOrigins.Radial360.Right, false, 960, 490)]
    [InlineData(FillOrigins.Radial360.Bottom, true, 860, 540)]
    [InlineData(FillOrigins.Radial360.Bottom, false, 960, 540)]
    [InlineData(FillOrigins.Radial360.Left, true, 860, 490)]
    [InlineData(FillOrigins.Radial360.Left, false, 860, 540)]
    public void A_quarter_of_a_full_turn_fills_the_quadrant_next_to_its_origin(int origin, bool clockwise, float x, float y)
    {
        var image = AddWhole();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        image.FillAmount = 0.25f;

        var list = _scene.Build();

        // The fill starts on the line from the centre to the middle of the origin's side and ends
        // at the middle of the next side. From the top, clockwise gives the top right quadrant at
        // x 960, and the other way the top left one at x 860.
        AssertBounds(new RectF(x, y, 100, 50), list);
        Assert.Equal(FullArea / 4, UiScene.Area(list), 0.5f);
    }

    [Theory]
    [InlineData(FillOrigins.Radial90.BottomLeft, true, 860, 490)]
    [InlineData(FillOrigins.Radial90.BottomLeft, false, 1060, 590)]
    [InlineData(FillOrigins.Radial90.TopLeft, true, 1060, 490)]
    [InlineData(FillOrigins.Radial90.TopRight, true, 1060, 590)]
    [InlineData(FillOrigins.Radial90.BottomRight, true, 860, 590)]
    [InlineData(FillOrigins.Radial90.BottomRight, false, 1060, 490)]
    public void Half_a_quarter_turn_from_a_corner_reaches_the_corner_clockwise_of_it_or_not(int origin, bool clockwise, float cornerX, float cornerY)
    {
        var image = AddWhole();
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial90;
        image.FillOrigin = origin;
        image.FillClockwise = clockwise;
        // Half of the quarter turn puts the cut on the diagonal from the origin to the far corner.
        // From the bottom left, clockwise starts along the left edge and so keeps the top left
        // corner; the other way starts along the bottom edge and keeps the bottom right one.
        image.FillAmount = 0.5f;

        var list = _scene.Build();

        // The half is the triangle of the origin, the corner where the fill starts and the far corner,
        // so of the two remaining corners only the starting one is drawn.
        Assert.Contains(list.Vertices, v => v.Position == new Vector2(cornerX, cornerY));
        // Positions are compared without repeats, since triangles may list a shared corner more
        // than once.
        Assert.Equal(3, list.Vertices.Select(v => v.Position).Distinct().Count());
    }

    [Theory]
    [InlineData(FillMethod.Horizontal)]
    [InlineData(FillMethod.Vertical)]
    [InlineData(FillMethod.Radial90)]
    [InlineData(FillMethod.Radial180)]
    [InlineData(FillMethod.Radial360)]
    public void An_empty_fill_draws_nothing_and_a_full_one_the_whole_image(FillMethod method)
    {
        var image = AddWhole();
        image.Type = ImageType.Filled;
        image.FillMethod = method;
        image.FillAmount = 0f;

        // An amount of 0 must leave no command at all, not one with triangles of no area.
        Assert.Empty(_scene.Build().Commands);

        // The same image is changed and built again, so the second list must reflect the new
        // amount and not the earlier empty shape.
        image.FillAmount = 1f;
        var list = _scene.Build();
        // A full fill is a plain quad for the radial methods too, with no extra vertices where
        // quadrants would meet.
        Assert.Equal(4, list.Vertices.Count);
        Assert.Equal(FullArea, UiScene.Area(list), 0.01f);
        AssertBounds(new RectF(Left, Top, 200, 100), list);
    }

    [Fact]
    public void A_fill_without_a_sprite_cuts_the_plain_colour()
    {
        var image = AddImage(null);
        image.Type = ImageType.Filled;
        image.FillMethod = FillMethod.Radial360;
        image.FillAmount = 0.5f;

        var list = _scene.Build();

        Assert.Null(Assert.Single(list.Commands).Texture);
        // Without a sprite the fill settings still apply: half a full turn leaves half the area.
        Assert.Equal(FullArea / 2, UiScene.Area(list), 0.5f);
    }

    private static void AssertBounds(RectF expected, DrawList list)
    {
        // Compares only the outer box of all the vertices, so holes or overlaps inside it go
        // unnoticed; UiScene.Area is the check for those.
        var bounds = UiScene.Bounds(list);
        Assert.Equal(expected.X, bounds.X, 0.01f);
        Assert.Equal(expected.Y, bounds.Y, 0.01f);
        Assert.Equal(expected.Width, bounds.Width, 0.01f);
        Assert.Equal(expected.Height, bounds.Height, 0.01f);
    }

    /// <summary>
    /// Returns the values in ascending order, with repeats removed by exact equality. Neighbouring
    /// pieces must therefore share precisely the same edge, as even a tiny rounding difference
    /// would add an entry and fail the comparison.
    /// </summary>
    private static List<float> Distinct(DrawList list, Func<UiVertex, float> value) =>
        list.Vertices.Select(value).Distinct().Order().ToList();
}
