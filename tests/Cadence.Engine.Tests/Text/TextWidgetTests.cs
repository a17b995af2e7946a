/*
 * Exercises the Text widget on a headless canvas: properties are set, then Draw or UpdateLayout
 * turns them into a cached layout, and the tests read the emitted glyphs or the generator's state.
 * UpdateLayout returns whether it had to lay out again, and PopulateCount shows whether the cached
 * generator was run, so together they pin down when work is repeated. Preferred sizes are read
 * separately, without running that generator.
 */
using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Rendering;

namespace Cadence.Engine.Tests.TextWidgets;

public sealed class TextWidgetTests
{
    /// <summary>
    /// xUnit builds a new instance of this class for each test case, so each gets its own host and
    /// canvas.
    /// </summary>
    private readonly TextFixture _fixture = new();

    private static GlyphInstance[] Glyphs(DrawList list) => [.. list.Glyphs];

    [Fact]
    public void Drawing_emits_a_glyph_per_visible_character_at_its_baseline_skipping_spaces()
    {
        // A height of 50 holds two lines of 24; the third would end at 72 and is dropped whole.
        var text = _fixture.AddText("A B\nC\nD", height: 50);

        var glyphs = Glyphs(_fixture.Draw(text));

        // The top left of a centred 100×50 box is (910, 515) on screen; baselines are 18 and 42 below it; "D" is cut.
        Assert.Equal(["A", "B", "C"], glyphs.Select(g => char.ConvertFromUtf32(g.Codepoint)));
        // "B" starts at 910 + 13 for "A" + 5 for the space = 928: the space emits no glyph but
        // still advances the pen.
        Assert.Equal([new Vector2(910, 533), new Vector2(928, 533), new Vector2(910, 557)], glyphs.Select(g => g.Origin));
        Assert.All(glyphs, g => Assert.Equal(20f, g.PixelSize));
    }

    [Fact]
    public void Glyph_colours_come_from_markup_or_the_widget_and_take_the_widget_alpha()
    {
        var text = _fixture.AddText("<color=#FF0000>A</color>B<b>C</b>");
        text.Font = "Body";
        text.Color = new Color(0.5f, 0.5f, 0.5f, 0.5f);

        var glyphs = Glyphs(_fixture.Draw(text));

        // The tag supplies red, green and blue while alpha is the widget's 0.5. Untagged
        // characters take the widget colour whole, and bold shows up only in the font name.
        Assert.Equal([new Color(1, 0, 0, 0.5f), text.Color, text.Color], glyphs.Select(g => g.Color));
        Assert.Equal(["Body", "Body", "Body|bold"], glyphs.Select(g => g.Font));
    }

    [Fact]
    public void The_first_glyph_is_snapped_to_a_whole_pixel_and_the_rest_keep_their_spacing()
    {
        var text = _fixture.AddText("AB");
        // Unsnapped, the first origin would be (910.3, 507.8): the box's left edge 910 plus 0.3,
        // and its top 490 minus 0.2 plus the ascent of 18. Snapping gives (910, 508), and "B"
        // moves by the same offset, staying 13 to the right.
        text.Node.LocalPosition = new Vector3(0.3f, 0.2f, 0);

        var glyphs = Glyphs(_fixture.Draw(text));

        Assert.Equal(910f, glyphs[0].Origin.X, 3);
        Assert.Equal(508f, glyphs[0].Origin.Y, 3);
        Assert.Equal(13f, glyphs[1].Origin.X - glyphs[0].Origin.X, 3);
        Assert.Equal(glyphs[0].Origin.Y, glyphs[1].Origin.Y, 3);
    }

    [Fact]
    public void Drawing_an_unchanged_text_lays_it_out_once()
    {
        var text = _fixture.AddText("AAA AAA");
        _fixture.Draw(text);
        var generator = text.CachedTextGenerator;
        var populated = generator.PopulateCount;

        _fixture.Draw(text);
        _fixture.Host.RunFrames(3);
        _fixture.Draw(text);
        // Assigning values equal to the current ones must not mark the layout stale, so the
        // UpdateLayout below has nothing to do.
        text.Content = "AAA AAA";
        text.FontSize = 20;

        Assert.False(text.UpdateLayout());
        Assert.Same(generator, text.CachedTextGenerator);
        Assert.Equal(populated, generator.PopulateCount);
    }

    [Theory]
    [InlineData("content")]
    [InlineData("font size")]
    [InlineData("alignment")]
    [InlineData("line spacing")]
    [InlineData("rich text")]
    [InlineData("rect size")]
    [InlineData("parent rect size")]
    [InlineData("pivot")]
    [InlineData("fonts")]
    public void A_change_to_anything_the_layout_depends_on_lays_it_out_again(string change)
    {
        var parent = new Node("panel", _fixture.Canvas.Node).AddComponent<RectTransform>();
        parent.SetSize(new Vector2(200, 200));
        var text = _fixture.AddText("AAA", parent: parent.Node);
        // Stretching ties the text's size to the panel's, which is what lets the "parent rect
        // size" case reach the text without touching it.
        text.RectTransform.StretchToParent();
        // Settles the initial layout first; otherwise the first assertion would be true whatever
        // the case changed.
        text.UpdateLayout();

        switch (change)
        {
            case "content": text.Content = "AAB"; break;
            case "font size": text.FontSize = 21; break;
            case "alignment": text.Alignment = TextAnchor.LowerRight; break;
            case "line spacing": text.LineSpacing = 1.5f; break;
            // "AAA" holds no tags, so the result would look the same; the changed setting alone
            // has to trigger the layout.
            case "rich text": text.SupportRichText = false; break;
            case "rect size": text.RectTransform.SizeDelta = new Vector2(-10, 0); break;
            case "parent rect size": parent.SetSize(new Vector2(300, 200)); break;
            case "pivot": text.RectTransform.Pivot = Vector2.Zero; break;
            // This recorder returns the same measurements as the approximate font, so replacing
            // the metrics object is enough, even when no number differs.
            case "fonts": _fixture.Host.Runtime.Fonts = new RecordingFontMetrics(); break;
        }

        Assert.True(text.UpdateLayout());
        // A second call finds nothing stale: one change costs one layout.
        Assert.False(text.UpdateLayout());
    }

    [Fact]
    public void Characters_set_from_a_span_lay_out_like_the_string_and_read_back_as_it()
    {
        var text = _fixture.AddText("");
        text.RectTransform.StretchToParent();
        text.UpdateLayout();

        text.SetContent("12x".AsSpan());
        Assert.True(text.UpdateLayout());
        var width = text.PreferredWidth;
        // The same three characters, from an array and then from a string, count as no change
        // whichever way they arrive.
        text.SetContent(['1', '2', 'x']);
        text.Content = "12x";
        Assert.False(text.UpdateLayout());

        Assert.Equal("12x", text.Content);
        Assert.Equal(3, text.CachedTextGenerator.CharacterCount);
        text.SetContent("1234567890123456789x".AsSpan());
        Assert.True(text.UpdateLayout());
        Assert.Equal("1234567890123456789x", text.Content);
        Assert.True(text.PreferredWidth > width);
        // The width is read without UpdateLayout in between, so it must follow the new content by
        // itself and not return the longer text's measurement.
        text.Content = "12x";
        Assert.Equal(width, text.PreferredWidth);
    }

    [Fact]
    public void Preferred_sizes_follow_the_content_and_leave_the_drawn_layout_alone()
    {
        var text = _fixture.AddText("AAA AAA", width: 60);
        text.UpdateLayout();
        var populated = text.CachedTextGenerator.PopulateCount;

        // Width is measured unwrapped, 39 + 5 + 39 = 83, though the box is 60 wide; height is
        // measured wrapped to those 60, giving two lines of 24.
        Assert.Equal(83f, text.PreferredWidth, 3);
        Assert.Equal(48f, text.PreferredHeight, 3);
        text.Content = "AAA";
        Assert.Equal(39f, text.PreferredWidth, 3);
        Assert.Equal(24f, text.PreferredHeight, 3);
        // Unchanged even though the content changed: measuring leaves the drawn layout as it was
        // until the next update or draw.
        Assert.Equal(populated, text.CachedTextGenerator.PopulateCount);
    }

    [Fact]
    public void The_widget_applies_the_engine_best_fit()
    {
        // At size 20 the two words take two lines, 48 of the 50 available; at 21 they would need
        // 50.4, so 20 is the largest that fits.
        var text = _fixture.AddText("AAAA AAAA", width: 100, height: 50);
        text.ResizeTextForBestFit = true;
        text.ResizeTextMinSize = 10;
        text.ResizeTextMaxSize = 40;

        var glyphs = Glyphs(_fixture.Draw(text));

        Assert.Equal(20, text.CachedTextGenerator.FontSizeUsedForBestFit);
        Assert.All(glyphs, g => Assert.Equal(20f, g.PixelSize));
    }
}
