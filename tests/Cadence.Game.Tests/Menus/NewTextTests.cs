/*
 * Checks how a NewText picks its font size when best fit is on, and how much work that takes.
 * AddText builds a label of a given box and size range under a shared canvas, and Generations
 * forces a layout and counts the text generations it caused. The expected counts follow from a
 * search that starts at the largest size and goes down one size at a time, so a fit at size s
 * costs max - s + 1 generations.
 */
using System.Numerics;
using Cadence.Engine;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Game.Menus;

namespace Cadence.Game.Tests.Menus;

/// <summary>
/// The menus' best fit. Measurements are the headless font's: at size s an 'A' is 0.65 s wide, a
/// space 0.25 s, and a line 1.2 s high.
/// </summary>
public sealed class NewTextTests
{
    private readonly HeadlessHost _host = new(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });
    private readonly Node _canvas;

    public NewTextTests()
    {
        _canvas = new Node("canvas");
        _canvas.AddComponent<Canvas>().Fit(new Vector2(1920, 1080));
    }

    /// <summary>
    /// The font size of 14 lies inside the default range of 10 to 40 but is none of the sizes the
    /// best-fit tests expect, so a result of 14 can only come from a text with best fit off.
    /// </summary>
    private NewText AddText(string content, float width, float height, int min = 10, int max = 40, bool bestFit = true)
    {
        var text = new Node("label", _canvas).AddComponent<NewText>();
        text.RectTransform.SetSize(new Vector2(width, height));
        text.Content = content;
        text.FontSize = 14;
        text.ResizeTextMinSize = min;
        text.ResizeTextMaxSize = max;
        text.ResizeTextForBestFit = bestFit;
        return text;
    }

    /// <summary>Lays the text out and returns how many generations that took.</summary>
    private static int Generations(NewText text)
    {
        // PopulateCount keeps growing over the generator's life, so only the difference across one
        // layout tells what that layout cost.
        var before = text.CachedTextGenerator.PopulateCount;
        text.UpdateLayout();
        return text.CachedTextGenerator.PopulateCount - before;
    }

    [Fact]
    public void A_short_text_fits_at_the_largest_size_in_one_generation()
    {
        var text = AddText("AB", 400, 100);

        Assert.Equal(1, Generations(text));
        Assert.Equal(40, text.CachedTextGenerator.FontSizeUsedForBestFit);
        Assert.Equal(1, text.VisibleLines);
    }

    [Fact]
    public void A_text_too_long_for_the_smallest_size_ends_there_with_characters_cut()
    {
        // At size 10 a word is 26 wide, so each word needs a line of its own, and at 12 a line
        // only two of the four fit in 30.
        var text = AddText("AAAA AAAA AAAA AAAA", 30, 30);

        Assert.Equal(40 - 10 + 1, Generations(text));
        var generator = text.CachedTextGenerator;
        Assert.Equal(10, generator.FontSizeUsedForBestFit);
        Assert.True(generator.CharacterCountVisible < generator.CharacterCount);
        Assert.Equal(2, text.VisibleLines);
    }

    [Fact]
    public void Visible_lines_are_those_of_the_size_finally_chosen()
    {
        // One line at 40 (cut); two lines of 2.6 s need 2.4 s of height, so 20 is the largest that fits 50.
        var text = AddText("AAAA AAAA", 100, 50);

        // At 21 two lines would need 50.4. The cut text at 40 shows one line, so a count of two
        // proves that the lines belong to the last generation and not to the first.
        Assert.Equal(40 - 20 + 1, Generations(text));
        Assert.Equal(20, text.CachedTextGenerator.FontSizeUsedForBestFit);
        Assert.Equal(2, text.VisibleLines);
    }

    [Fact]
    public void A_maximum_below_the_minimum_generates_nothing_and_keeps_nothing_shown()
    {
        var text = AddText("AB", 400, 100);
        // This first layout leaves two visible characters behind, so the zeros below show that the
        // old result is cleared and not merely left unset.
        text.UpdateLayout();

        text.ResizeTextMaxSize = 9;

        Assert.Equal(0, Generations(text));
        Assert.Equal(0, text.CachedTextGenerator.CharacterCountVisible);
        Assert.Equal(0, text.VisibleLines);
    }

    [Fact]
    public void Without_best_fit_the_text_is_generated_once_at_its_own_size()
    {
        // The minimum lies above the maximum on purpose: with best fit off the range is ignored.
        // At 14 the text is 76.3 wide and stays on one line.
        var text = AddText("AAAA AAAA", 100, 50, min: 30, max: 20, bestFit: false);

        Assert.Equal(1, Generations(text));
        Assert.Equal(14, text.CachedTextGenerator.FontSizeUsedForBestFit);
        Assert.Equal(1, text.VisibleLines);
    }

    [Fact]
    public void An_unchanged_text_is_not_fitted_again()
    {
        var text = AddText("AAAA AAAA", 100, 50);
        text.UpdateLayout();

        _host.RunFrames(2);

        Assert.Equal(0, Generations(text));
        // Wider, it fits on one line of 5.45 s: 36 is the largest.
        text.RectTransform.SetSize(new Vector2(200, 50));
        // At 37 the line would be 201.65 wide, just over 200, while at 36 it is 196.2. The new
        // size alone is enough to start the search again from 40.
        Assert.Equal(40 - 36 + 1, Generations(text));
        Assert.Equal(1, text.VisibleLines);
    }
}
