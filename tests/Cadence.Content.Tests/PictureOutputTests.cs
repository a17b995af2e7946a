/*
 * Reads the built pictures and their .sprite.json sidecars back from disk and checks size, border,
 * transparency and colour. The expected paths and sizes come from ExpectedPictures, the files from
 * a shared BuiltContent, and the pixel measurements from Pixels. The tests only read, so their
 * order doesn't matter.
 */
using System.Text.Json;
using SkiaSharp;

namespace Cadence.Content.Tests;

/// <summary>
/// Test classes in one xUnit collection share the same BuiltContent and don't run in parallel with
/// each other.
/// </summary>
[Collection(BuiltContentCollection.Name)]
public sealed class PictureOutputTests(BuiltContent built)
{
    [Theory]
    [MemberData(nameof(ExpectedPictures.Sizes), MemberType = typeof(ExpectedPictures))]
    public void Every_picture_the_game_asks_for_is_written_and_decodes_at_its_size(string path, int width, int height)
    {
        // Decode throws if the file is not a readable picture, so that case fails here, before any
        // size is compared.
        using var bitmap = Pixels.Decode(built.PathOf(path));

        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
    }

    [Fact]
    public void Every_picture_has_a_sidecar_with_a_centred_pivot_one_pixel_per_unit_and_a_border_inside_it()
    {
        foreach (var (path, width, height, _) in ExpectedPictures.All)
        {
            using var json = JsonDocument.Parse(File.ReadAllBytes(built.PathOf(path + ".sprite.json")));
            var root = json.RootElement;
            var pivot = root.GetProperty("pivot").EnumerateArray().Select(v => v.GetSingle()).ToArray();
            var border = root.GetProperty("border").EnumerateArray().Select(v => v.GetInt32()).ToArray();

            Assert.Equal([0.5f, 0.5f], pivot);
            Assert.Equal(1f, root.GetProperty("pixelsPerUnit").GetSingle());
            Assert.Equal(4, border.Length);
            // The sidecar stores the border as left, bottom, right, top.
            var (left, bottom, right, top) = (border[0], border[1], border[2], border[3]);
            // Zero borders pass, and so do borders that meet in the middle; the stricter rule for
            // sliced pictures is tested separately.
            Assert.True(border.All(b => b >= 0) && left + right <= width && bottom + top <= height, $"{path}: border [{string.Join(", ", border)}] does not fit {width}×{height}");
        }
    }

    [Theory]
    [MemberData(nameof(ExpectedPictures.Sliced), MemberType = typeof(ExpectedPictures))]
    public void Frames_buttons_and_panels_are_nine_sliced_and_stretch_without_bending_their_corners(string path)
    {
        using var bitmap = Pixels.Decode(built.PathOf(path));
        var border = ReadBorder(path);
        var (left, bottom, right, top) = (border[0], border[1], border[2], border[3]);

        Assert.True(left > 0 && right > 0 && top > 0 && bottom > 0, $"{path} is not sliced on every side");
        // Strictly less, so at least one column and one row remain to stretch. The spreads below
        // use the first of them as their reference.
        Assert.True(left + right < bitmap.Width && bottom + top < bitmap.Height, $"{path} leaves no middle to stretch");

        // What a stretch repeats must hold no piece of a corner: the outline is the same across the
        // middle, to within a difference no eye sees.
        Assert.InRange(Pixels.ColumnAlphaSpread(bitmap, left, bitmap.Width - right), 0, 8);
        // Bitmap rows count from the top, so the middle starts at the top border and ends before
        // height less bottom: with height 60, top 14 and bottom 10, rows 14 to 49. Only opacity is
        // compared, so colour may vary across the middle.
        Assert.InRange(Pixels.RowAlphaSpread(bitmap, top, bitmap.Height - bottom), 0, 8);
    }

    [Theory]
    [InlineData("Assets/DadevArov/Sprites/Loading/icon.png")]
    [InlineData("Assets/DadevArov/Sprites/Loading/title.png")]
    [InlineData("Assets/DadevArov/Sprites/Loading/plate.png")]
    [InlineData("Assets/DadevArov/Sprites/Loading/spinner.png")]
    [InlineData("Assets/DadevArov/Sprites/UI/button_round.png")]
    [InlineData("Assets/DadevArov/Sprites/UI/slider_handle.png")]
    [InlineData("Assets/DadevArov/Sprites/UI/toggle_check.png")]
    [InlineData("Assets/DadevArov/Sprites/UI/star.png")]
    public void Free_standing_pictures_fit_their_canvas_glow_and_all(string path)
    {
        using var bitmap = Pixels.Decode(built.PathOf(path));

        // A glow cut off by the canvas would leave clearly opaque pixels on the outermost ring; up
        // to 12 of 255 is allowed for a faint tail.
        Assert.InRange(Pixels.MaxEdgeAlpha(bitmap), (byte)0, (byte)12);
    }

    [Theory]
    [InlineData("Assets/DadevArov/Sprites/Loading/title.png")]
    [InlineData("Assets/DadevArov/Sprites/Loading/plate.png")]
    [InlineData("Assets/DadevArov/Sprites/Loading/icon.png")]
    [InlineData("Assets/DadevArov/Sprites/Loading/bg.png")]
    public void Lettered_and_decorated_pictures_are_not_blank(string path)
    {
        using var bitmap = Pixels.Decode(built.PathOf(path));

        // Only pixels with alpha above 32 count, so an empty picture gives 0 and a flat one gives
        // 1, and both fail.
        Assert.True(Pixels.VisibleColors(bitmap) > 1, $"{path} is blank or one flat colour");
    }

    [Fact]
    public void The_white_square_is_opaque_white()
    {
        using var bitmap = Pixels.Decode(built.PathOf("Assets/DadevArov/Sprites/UI/white.png"));

        // The comparison includes alpha, so a white but partly transparent pixel fails too.
        Assert.All(bitmap.Pixels, pixel => Assert.Equal(SKColors.White, pixel));
    }

    /// <summary>
    /// Returns left, bottom, right, top. ToArray is needed before returning, because the elements
    /// can't be read once the document is disposed.
    /// </summary>
    private int[] ReadBorder(string path)
    {
        using var json = JsonDocument.Parse(File.ReadAllBytes(built.PathOf(path + ".sprite.json")));
        return json.RootElement.GetProperty("border").EnumerateArray().Select(v => v.GetInt32()).ToArray();
    }
}
