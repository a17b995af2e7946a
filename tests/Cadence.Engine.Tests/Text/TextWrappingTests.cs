using Cadence.Engine.UI;

namespace Cadence.Engine.Tests.TextWidgets;

/// <summary>Where lines break. At size 20: 'A' 13, space 5, CJK 20.</summary>
public sealed class TextWrappingTests
{
    private static string[] Wrap(string text, float width, HorizontalWrapMode mode = HorizontalWrapMode.Wrap)
    {
        var generator = new TextGenerator();
        generator.Populate(text, TextFixture.Settings(width, 1000) with { HorizontalOverflow = mode });
        return TextFixture.LinesOf(generator);
    }

    [Theory]
    // "AAA" 39 + space 5 + "AAA" 39 = 83.
    [InlineData("AAA AAA", 83f, new[] { "AAA AAA" })]
    [InlineData("AAA AAA", 82.9f, new[] { "AAA", "AAA" })]
    [InlineData("AAA AAA AAA", 90f, new[] { "AAA AAA", "AAA" })]
    // A word wider than the line breaks by character: four A's are 52.
    [InlineData("AAAAAA", 40f, new[] { "AAA", "AAA" })]
    [InlineData("AA AAAAAAAA", 60f, new[] { "AA", "AAAA", "AAAA" })]
    // Spaces hang past the end of a line rather than wrapping on their own.
    [InlineData("A    A", 13f, new[] { "A", "A" })]
    [InlineData("AAA     ", 39f, new[] { "AAA" })]
    // A glyph wider than the whole line still gets a line to itself.
    [InlineData("AA", 5f, new[] { "A", "A" })]
    [InlineData("", 100f, new[] { "" })]
    public void Words_wrap_at_spaces_and_overlong_words_break_by_character(string text, float width, string[] expected) =>
        Assert.Equal(expected, Wrap(text, width));

    [Theory]
    [InlineData("AB\nC", new[] { "AB", "C" })]
    [InlineData("A\n\nB", new[] { "A", "", "B" })]
    [InlineData("A\n", new[] { "A", "" })]
    [InlineData("A\r\nB", new[] { "A", "B" })]
    public void Line_breaks_always_start_a_new_line(string text, string[] expected) =>
        Assert.Equal(expected, Wrap(text, 1000f));

    [Fact]
    public void Horizontal_overflow_never_wraps_but_keeps_line_breaks() =>
        Assert.Equal(["AAA AAA AAA", "A"], Wrap("AAA AAA AAA\nA", 10f, HorizontalWrapMode.Overflow));

    [Theory]
    // Three ideographs need 60: without spaces the line still breaks between them.
    [InlineData("漢字漢字漢字", 50f, new[] { "漢字", "漢字", "漢字" })]
    [InlineData("これはペンです", 70f, new[] { "これは", "ペンで", "す" })]
    // Breaking next to an ideograph keeps the Latin word whole rather than cutting it.
    [InlineData("漢AAAA", 60f, new[] { "漢", "AAAA" })]
    // A closing mark does not start a line: it takes the ideograph before it along.
    [InlineData("漢字。", 45f, new[] { "漢", "字。" })]
    public void Text_without_spaces_breaks_between_ideographs(string text, float width, string[] expected) =>
        Assert.Equal(expected, Wrap(text, width));

    [Fact]
    public void A_character_outside_the_basic_plane_is_one_character()
    {
        var generator = new TextGenerator();
        generator.Populate("A😀B", TextFixture.Settings(1000, 1000));

        Assert.Equal(3, generator.CharacterCount);
        Assert.Equal([0, 1, 3], generator.Characters.Select(c => c.SourceIndex));
    }
}
