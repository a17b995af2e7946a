/*
 * Feeds tagged strings straight into a TextGenerator, without a widget, and checks the character
 * records it leaves behind: count, colour, size, origin and style. Every test goes through
 * Generate, whose 1000×1000 extents keep these short strings from wrapping or being cut, so
 * differences come from the markup alone. The last test swaps in a recording IFontMetrics to see
 * which font names the layout asks for.
 */
using Cadence.Engine.Mathematics;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Rendering;

namespace Cadence.Engine.Tests.TextWidgets;

public sealed class RichTextTests
{
    private static TextGenerator Generate(string text, bool richText = true, string font = "", FontStyle style = FontStyle.Normal, IFontMetrics? metrics = null)
    {
        var generator = new TextGenerator { Metrics = metrics };
        generator.Populate(text, TextFixture.Settings(1000, 1000) with { RichText = richText, Font = font, FontStyle = style });
        return generator;
    }

    [Theory]
    [InlineData("<b>AB</b>C", true, 3)]
    [InlineData("<color=#FF0000>A</color><size=30>B</size><i>C</i>", true, 3)]
    [InlineData("<COLOR='red'>A</COLOR>", true, 1)]
    // Not tags: unknown names, end tags with nothing open, bad values, an unclosed bracket.
    [InlineData("<u>A</u>", true, 8)]
    [InlineData("</b>A", true, 5)]
    [InlineData("<color=#12345>A</color>", true, 23)]
    [InlineData("<size=0>A", true, 9)]
    [InlineData("A<b", true, 3)]
    [InlineData("<<b>A", true, 2)]
    [InlineData("<b>A</b>", false, 8)]
    public void Tags_are_not_characters_but_anything_malformed_is(string text, bool richText, int characters) =>
        Assert.Equal(characters, Generate(text, richText).CharacterCount);

    [Fact]
    public void Colour_tags_nest_and_close_in_order()
    {
        // The null expected for "D" means no tag colour applies once both tags are closed; closing
        // the inner tag brings red back for "C".
        var generator = Generate("<color=red>A<color=#00FF0080>B</color>C</color>D");

        Assert.Equal(
            [Color.FromBytes(255, 0, 0), Color.FromBytes(0, 255, 0, 128), Color.FromBytes(255, 0, 0), null],
            generator.Characters.Select(c => c.Color));
    }

    [Fact]
    public void Size_tags_change_the_advance_and_the_height_of_their_line()
    {
        // "A" at size 40 advances 26, twice its 13 at size 20. The line takes its tallest
        // character's height, 48, and the line break is itself a character, hence four sizes.
        var generator = Generate("<size=40>A</size>B\nB");

        Assert.Equal([40f, 20f, 20f, 20f], generator.Characters.Select(c => c.FontSize));
        Assert.Equal(26f, generator.Characters[1].Origin.X - generator.Characters[0].Origin.X);
        Assert.Equal([48f, 24f], generator.Lines.Select(l => l.Height));
    }

    [Fact]
    public void Faces_reach_the_metrics_as_part_of_the_font_name()
    {
        var metrics = new RecordingFontMetrics();

        var generator = Generate("<b>A</b>B<i><b>C</b></i>", font: "Title", style: FontStyle.Normal, metrics: metrics);
        // With an empty font name only the face suffix remains, and the tag's bold joins the
        // italic base style. Both calls share the recorder, so its names accumulate.
        Generate("<b>A</b>", font: "", style: FontStyle.Italic, metrics: metrics);

        Assert.Equal([FontStyle.Bold, FontStyle.Normal, FontStyle.BoldItalic], generator.Characters.Select(c => c.Style));
        Assert.Equal(["Title|bold", "Title", "Title|bolditalic", "|bolditalic"], metrics.Fonts);
    }
}
