/*
 * Measures the shared build's menu pictures for what stacking demands: rings with a clear middle,
 * plates with faint edges, a lit star distinct from its empty slot, and an opaque stage. Region
 * gathers a rectangle's pixels, and Warmth boils a picture down to one figure for yellowness.
 */
using SkiaSharp;

namespace Cadence.Content.Tests;

/// <summary>The menus' pictures hold up to how the layouts stack them.</summary>
[Collection(BuiltContentCollection.Name)]
public sealed class MenuPictureTests(BuiltContent built)
{
    private const string Menu = "Assets/DadevArov/UI/Menu/";

    [Theory]
    [InlineData("card_chosen.png")]
    [InlineData("card_preview.png")]
    public void The_rings_laid_over_a_card_leave_its_portrait_clear(string ring)
    {
        using var bitmap = Pixels.Decode(built.PathOf(Menu + ring));

        // The middle the nine-slice stretches over the portrait, and the corners' inner side.
        var middle = Region(bitmap, 40, 40, bitmap.Width - 40, bitmap.Height - 40);
        // For the 160 by 200 rings the 40-pixel inset leaves 80 by 120 pixels to check, each
        // nearly transparent.
        Assert.All(middle, p => Assert.True(p.Alpha <= 4, $"{ring} veils the portrait ({p})"));
        // Requires a solid pixel in the top 20 rows, because a wholly blank picture would pass the
        // check above.
        Assert.Contains(Region(bitmap, 0, 0, bitmap.Width, 20), p => p.Alpha > 200);
    }

    [Theory]
    [InlineData("row_song.png")]
    [InlineData("row_song_chosen.png")]
    [InlineData("card.png")]
    public void Row_and_card_plates_keep_a_clear_margin_so_neighbours_placed_edge_to_edge_do_not_touch(string plate)
    {
        using var bitmap = Pixels.Decode(built.PathOf(Menu + plate));

        // Looser than the 12 allowed for free-standing pictures, so a soft shadow may reach the
        // edge faintly.
        Assert.InRange(Pixels.MaxEdgeAlpha(bitmap), (byte)0, (byte)40);
    }

    [Fact]
    public void A_lit_star_is_golder_than_the_empty_slot_it_lights_up()
    {
        using var lit = Pixels.Decode(built.PathOf("Assets/DadevArov/Sprites/UI/star.png"));
        using var empty = Pixels.Decode(built.PathOf(Menu + "star_off.png"));

        // The stars differ in size, 128 against 64, but Warmth is an average and so stays
        // comparable. Grey scores 0, and (230, 190, 60) scores 150.
        Assert.True(Warmth(lit) > Warmth(empty) + 60, "the lit and the empty star are too alike");
    }

    [Fact]
    public void The_menu_stage_is_warm_and_opaque_everywhere()
    {
        using var bitmap = Pixels.Decode(built.PathOf(Menu + "bg.png"));

        Assert.All(bitmap.Pixels, p => Assert.Equal(255, p.Alpha));
        Assert.True(Warmth(bitmap) > 40, "the stage is not yellow");
    }

    /// <summary>
    /// Left and top are included, right and bottom are not, so passing the bitmap's width and
    /// height covers it to the last pixel.
    /// </summary>
    private static List<SKColor> Region(SKBitmap bitmap, int left, int top, int right, int bottom)
    {
        var pixels = new List<SKColor>();
        for (var y = top; y < bottom; y++)
        {
            for (var x = left; x < right; x++)
            {
                pixels.Add(bitmap.GetPixel(x, y));
            }
        }

        return pixels;
    }

    // How much redder and greener than blue the visible pixels are on average: yellow and gold score high.
    private static double Warmth(SKBitmap bitmap) =>
        bitmap.Pixels.Where(p => p.Alpha > 128).Average(p => ((p.Red + p.Green) / 2.0) - p.Blue);
}
