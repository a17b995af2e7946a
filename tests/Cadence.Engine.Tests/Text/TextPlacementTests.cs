using System.Numerics;
using Cadence.Engine.UI;

namespace Cadence.Engine.Tests.TextWidgets;

/// <summary>
/// Where lines go, which of them show, and how big the text wants to be. Extents 100×100 around a
/// centred pivot span x −50..50 and y −50..50; at size 20 a line is 24 high with its baseline 18 below its top.
/// </summary>
public sealed class TextPlacementTests
{
    private readonly TextGenerator _generator = new();

    private TextGenerator Generate(string text, TextGenerationSettings settings)
    {
        _generator.Populate(text, settings);
        return _generator;
    }

    [Theory]
    // "AA" is 26 wide; a single line block is 24 high.
    [InlineData(TextAnchor.UpperLeft, -50f, 32f)]
    [InlineData(TextAnchor.UpperCenter, -13f, 32f)]
    [InlineData(TextAnchor.UpperRight, 24f, 32f)]
    [InlineData(TextAnchor.MiddleLeft, -50f, -6f)]
    [InlineData(TextAnchor.MiddleCenter, -13f, -6f)]
    [InlineData(TextAnchor.LowerRight, 24f, -44f)]
    [InlineData(TextAnchor.LowerLeft, -50f, -44f)]
    public void Alignment_places_the_first_glyph(TextAnchor alignment, float x, float baseline)
    {
        var generator = Generate("AA", TextFixture.Settings(100, 100, alignment));

        Assert.Equal(new Vector2(x, baseline), generator.Characters[0].Origin);
        Assert.Equal(new Vector2(x + 13, baseline), generator.Characters[1].Origin);
    }

    [Fact]
    public void Positions_are_relative_to_the_pivot()
    {
        var generator = Generate("AA", TextFixture.Settings(100, 100) with { Pivot = Vector2.Zero });

        Assert.Equal(new Vector2(0, 82), generator.Characters[0].Origin);
    }

    [Fact]
    public void Each_line_is_aligned_on_its_own_width_without_trailing_spaces()
    {
        var generator = Generate("AAAA\nAA   ", TextFixture.Settings(100, 100, TextAnchor.UpperRight));

        Assert.Equal([-2f, 24f], generator.Lines.Select(l => l.Left));
        Assert.Equal([52f, 26f], generator.Lines.Select(l => l.Width));
        Assert.Equal([50f, 26f], generator.Lines.Select(l => l.Top));
    }

    [Theory]
    // Three lines of 24: the second ends at 48, the third at 72.
    [InlineData(72f, 3, 5)]
    [InlineData(71.9f, 2, 4)]
    [InlineData(48f, 2, 4)]
    [InlineData(47.9f, 1, 2)]
    [InlineData(23f, 0, 0)]
    public void Truncation_keeps_only_lines_that_fit_whole(float height, int lines, int visibleCharacters)
    {
        var generator = Generate("A\nA\nA", TextFixture.Settings(100, height));

        Assert.Equal(lines, generator.LineCount);
        Assert.Equal(5, generator.CharacterCount);
        Assert.Equal(visibleCharacters, generator.CharacterCountVisible);
    }

    [Fact]
    public void A_wrapped_tail_that_does_not_fit_counts_as_not_visible()
    {
        var generator = Generate("AAA AAA AAA", TextFixture.Settings(60, 50));

        Assert.Equal(["AAA", "AAA"], TextFixture.LinesOf(generator));
        Assert.Equal(11, generator.CharacterCount);
        Assert.Equal(8, generator.CharacterCountVisible);
        Assert.False(generator.AllCharactersVisible);
    }

    [Fact]
    public void Vertical_overflow_shows_every_line_and_aligns_the_whole_block()
    {
        var generator = Generate("A\nA\nA\nA\nA", TextFixture.Settings(100, 40, TextAnchor.MiddleLeft) with { VerticalOverflow = VerticalWrapMode.Overflow });

        // 120 high in a 40 high box, centred: the block's top is 40 above the box's.
        Assert.Equal(5, generator.LineCount);
        Assert.Equal(60f, generator.Lines[0].Top);
        Assert.Equal(-36f, generator.Lines[4].Top);
    }

    [Theory]
    [InlineData(1f, 24f, 48f)]
    [InlineData(1.5f, 36f, 60f)]
    [InlineData(2f, 48f, 72f)]
    [InlineData(0.5f, 12f, 36f)]
    public void Line_spacing_multiplies_the_distance_between_baselines(float spacing, float distance, float textHeight)
    {
        var generator = Generate("A\nA", TextFixture.Settings(100, 1000) with { LineSpacing = spacing });

        Assert.Equal(distance, generator.Characters[0].Origin.Y - generator.Characters[2].Origin.Y, 3);
        Assert.Equal(textHeight, generator.TextHeight, 3);
    }

    [Theory]
    [InlineData(72f, 2)]
    [InlineData(70f, 1)]
    public void Wide_line_spacing_pushes_the_next_line_out_sooner(float height, int lines) =>
        Assert.Equal(lines, Generate("A\nA", TextFixture.Settings(100, height) with { LineSpacing = 2f }).LineCount);

    [Theory]
    // "AAAA AAAA" at size s is 5.45 s on one line, or two lines of 2.6 s needing 2.4 s of height.
    [InlineData(100f, 50f, 20, true)]
    [InlineData(100f, 30f, 18, true)]
    [InlineData(1000f, 1000f, 40, true)]
    // Not even one line fits at the minimum: the minimum it is, with nothing visible.
    [InlineData(30f, 10f, 10, false)]
    public void Best_fit_picks_the_largest_size_at_which_everything_shows(float width, float height, int size, bool allVisible)
    {
        var settings = TextFixture.Settings(width, height) with { ResizeTextForBestFit = true, ResizeTextMinSize = 10, ResizeTextMaxSize = 40 };

        Assert.Equal(allVisible, _generator.Populate("AAAA AAAA", settings));
        Assert.Equal(size, _generator.FontSizeUsedForBestFit);
        Assert.All(_generator.Characters, c => Assert.Equal(size, c.FontSize));
    }

    [Theory]
    // A lone word ("Play" in a longer language) in a button: a size that only fits by cutting the
    // word over two lines is passed over for the largest that keeps it whole.
    [InlineData("AAAAAA", 10)]
    [InlineData("AAA AAAAAA", 10)]
    // Whole at no allowed size: the largest size at which everything shows, cut or not.
    [InlineData("AAAAAA", 25)]
    public void Best_fit_keeps_words_whole_when_a_smaller_size_allows_it(string text, int minimum)
    {
        var settings = TextFixture.Settings(60, 100) with { ResizeTextForBestFit = true, ResizeTextMinSize = minimum, ResizeTextMaxSize = 40 };
        var probe = new TextGenerator();
        var words = text.Split(' ');
        var whole = Enumerable.Range(minimum, 40 - minimum + 1).Reverse()
            .FirstOrDefault(size => words.All(w => probe.GetPreferredWidth(w, settings with { FontSize = size }) <= 60f + 0.01f), -1);

        Assert.True(_generator.Populate(text, settings));

        if (whole >= 0)
        {
            Assert.Equal(whole, _generator.FontSizeUsedForBestFit);
            Assert.Equal(words, TextFixture.LinesOf(_generator));
        }
        else
        {
            var visible = Enumerable.Range(minimum, 40 - minimum + 1).Reverse()
                .First(size => probe.Populate(text, settings with { ResizeTextForBestFit = false, FontSize = size }));
            Assert.Equal(visible, _generator.FontSizeUsedForBestFit);
            Assert.True(TextFixture.LinesOf(_generator).Length > 1);
        }
    }

    [Theory]
    // Unwrapped, "AAAA AAAA" is 5.45 s wide: a one-line label shrinks until it fits the box's width.
    [InlineData(100f, 18)]
    [InlineData(1000f, 40)]
    // Too wide even at the smallest size: the smallest it is.
    [InlineData(20f, 10)]
    public void Best_fit_of_an_unwrapped_label_shrinks_to_the_box_s_width(float width, int size)
    {
        var settings = TextFixture.Settings(width, 100) with { HorizontalOverflow = HorizontalWrapMode.Overflow, ResizeTextForBestFit = true, ResizeTextMinSize = 10, ResizeTextMaxSize = 40 };

        _generator.Populate("AAAA AAAA", settings);

        Assert.Equal(size, _generator.FontSizeUsedForBestFit);
        Assert.Equal(1, _generator.LineCount);
    }

    [Fact]
    public void Best_fit_size_is_the_largest_that_fits_and_one_more_does_not()
    {
        var fitted = TextFixture.Settings(100, 50) with { FontSize = 20 };
        var bigger = fitted with { FontSize = 21 };

        Assert.True(new TextGenerator().Populate("AAAA AAAA", fitted));
        Assert.False(new TextGenerator().Populate("AAAA AAAA", bigger));
    }

    [Theory]
    [InlineData("AAA AA", 70f)]
    [InlineData("AAA\nA", 39f)]
    [InlineData("AA   ", 26f)]
    [InlineData("", 0f)]
    public void Preferred_width_is_the_widest_unwrapped_line(string text, float width) =>
        Assert.Equal(width, _generator.GetPreferredWidth(text, TextFixture.Settings(10, 10)), 3);

    [Theory]
    [InlineData("AAA AAA", 100f, 1f, 24f)]
    [InlineData("AAA AAA", 60f, 1f, 48f)]
    [InlineData("AAA AAA", 60f, 2f, 72f)]
    [InlineData("A\nA\nA\nA", 60f, 1f, 96f)]
    public void Preferred_height_is_every_line_wrapped_to_the_width(string text, float width, float spacing, float height) =>
        Assert.Equal(height, _generator.GetPreferredHeight(text, TextFixture.Settings(width, 10) with { LineSpacing = spacing }), 3);
}
