/*
 * Checks how a square glyph page hands out space, stores coverage and tracks the rows that need
 * uploading. TryAllocate finds room for a block, WriteCoverage fills one, and MarkUploaded resets
 * the dirty rows.
 */
namespace Cadence.Engine.Raylib.Tests.Text;

public sealed class GlyphAtlasPageTests
{
    [Fact]
    public void Blocks_never_overlap_and_stay_inside_the_page()
    {
        var page = new GlyphAtlasPage(64);
        var placed = new List<(int X, int Y, int W, int H)>();
        int[] heights = [10, 12, 9, 20, 11, 10, 30, 5];
        // The 40 blocks add up to 4221 pixels against the page's 4096, so some must be refused and
        // the full-page path runs too.
        for (var i = 0; i < 40; i++)
        {
            var w = 5 + (i % 7);
            var h = heights[i % heights.Length];
            if (page.TryAllocate(w, h, out var x, out var y))
            {
                placed.Add((x, y, w, h));
            }
        }

        Assert.NotEmpty(placed);
        Assert.All(placed, b => Assert.True(b.X >= 0 && b.Y >= 0 && b.X + b.W <= 64 && b.Y + b.H <= 64));
        for (var a = 0; a < placed.Count; a++)
        {
            for (var b = a + 1; b < placed.Count; b++)
            {
                var p = placed[a];
                var q = placed[b];
                // Strict comparisons let blocks touch: one ending at x 10 and one starting at 10
                // do not overlap.
                var overlap = p.X < q.X + q.W && q.X < p.X + p.W && p.Y < q.Y + q.H && q.Y < p.Y + p.H;
                Assert.False(overlap, $"{p} overlaps {q}");
            }
        }
    }

    [Fact]
    public void A_full_page_says_so_and_a_block_larger_than_the_page_never_fits()
    {
        var page = new GlyphAtlasPage(32);
        Assert.True(page.TryAllocate(32, 32, out _, out _));

        Assert.False(page.TryAllocate(1, 1, out _, out _));
        Assert.False(new GlyphAtlasPage(32).TryAllocate(33, 4, out _, out _));
    }

    [Fact]
    public void Written_coverage_lands_in_alpha_and_marks_only_its_rows_for_upload()
    {
        var page = new GlyphAtlasPage(16);
        // Clears the dirty range so that it reflects the write below and nothing earlier.
        page.MarkUploaded();
        byte[] coverage = [10, 20, 99, 30, 40, 99]; // two rows of two, a stride of three

        page.WriteCoverage(5, 7, 2, 2, coverage, stride: 3);

        // The 99s are padding at the end of each row and must not be copied.
        Assert.Equal([10, 20, 30, 40], new[] { page.AlphaAt(5, 7), page.AlphaAt(6, 7), page.AlphaAt(5, 8), page.AlphaAt(6, 8) });
        Assert.Equal(0, page.AlphaAt(7, 7));
        // The bottom is exclusive: rows 7 and 8 give 7 to 9.
        Assert.Equal((7, 9), (page.DirtyTop, page.DirtyBottom));
        // Red stays at 255 although alpha here is 10, so colour is not multiplied by coverage.
        Assert.Equal(255, page.Pixels[(((7 * 16) + 5) * 4) + 0]);
    }
}
