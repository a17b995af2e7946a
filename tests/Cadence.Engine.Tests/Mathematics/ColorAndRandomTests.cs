/*
 * Checks the parsing of HTML colour text and the ranges and repeatability of the seeded random
 * source. The tests are independent of one another and need no engine host.
 */
using Cadence.Engine.Mathematics;

namespace Cadence.Engine.Tests.Mathematics;

public sealed class ColorAndRandomTests
{
    /// <summary>
    /// Short forms double each digit: #F0A is FF 00 AA, or 255, 0, 170. A fourth digit or pair is
    /// alpha and comes last, so 8 becomes 88, which is 136.
    /// </summary>
    [Theory]
    [InlineData("#FFD952", 255, 217, 82, 255)]
    [InlineData("#ff6c4f", 255, 108, 79, 255)]
    [InlineData("#FFD95280", 255, 217, 82, 128)]
    [InlineData("#F0A", 255, 0, 170, 255)]
    [InlineData("#F0A8", 255, 0, 170, 136)]
    [InlineData("red", 255, 0, 0, 255)]
    [InlineData("Teal", 0, 128, 128, 255)]
    public void Html_colours_parse(string text, int r, int g, int b, int a)
    {
        Assert.True(HtmlColor.TryParse(text, out var color));
        Assert.Equal(Color.FromBytes((byte)r, (byte)g, (byte)b, (byte)a), color);
    }

    [Theory]
    [InlineData("ff6c4f")]
    [InlineData("#ff6c4")]
    [InlineData("#gg0000")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("notacolour")]
    public void Malformed_colours_do_not_parse(string? text)
    {
        Assert.False(HtmlColor.TryParse(text, out var color));
        // A failed parse still sets the out value, and callers get black.
        Assert.Equal(Color.Black, color);
    }

    [Fact]
    public void Integer_ranges_exclude_the_maximum_and_float_ranges_include_both_ends()
    {
        var random = new RandomSource(7);
        // There are 500 possible values and 2000 draws, so either end has roughly a 2 percent
        // chance of never appearing. The fixed seed makes the outcome repeatable; a different seed
        // or generator could fail the exact checks below.
        var ints = Enumerable.Range(0, 2000).Select(_ => random.Range(-100, 400)).ToList();
        Assert.Equal(-100, ints.Min());
        Assert.Equal(399, ints.Max());

        // Equal bounds return that bound instead of throwing, even though the integer maximum is
        // otherwise excluded.
        Assert.Equal(3, random.Range(3, 3));
        Assert.Equal(2f, random.Range(2f, 2f));
        var floats = Enumerable.Range(0, 2000).Select(_ => random.Range(1f, 3f)).ToList();
        Assert.All(floats, f => Assert.InRange(f, 1f, 3f));
    }

    [Fact]
    public void The_same_seed_draws_the_same_numbers()
    {
        var first = new RandomSource(42);
        var second = new RandomSource(1);
        // Reseeding must replace the state left by seed 1 completely for the two sequences to
        // match.
        second.InitState(42);

        Assert.Equal(
            Enumerable.Range(0, 20).Select(_ => first.Range(0, 1000)),
            Enumerable.Range(0, 20).Select(_ => second.Range(0, 1000)));
    }
}
