/*
 * Exercises the font atlas against the fonts installed on the machine: measurements, glyph
 * rasterizing, page growth, fallback fonts and the behaviour with no font at all. Each test gets
 * its own atlas from the constructor and reaches glyphs through the Glyph helper, while Coverage
 * adds up the alpha in a glyph's page rectangle to prove that ink was written. Tests that depend
 * on real fonts carry attributes that skip them where none is installed. Two private font sources
 * replace the system lookup to force the cases a normal machine would not show.
 */
using Cadence.Engine.Diagnostics;
using Cadence.Engine.UI.Rendering;
using SkiaSharp;

namespace Cadence.Engine.Raylib.Tests.Text;

public sealed class FontAtlasTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly FontAtlas _atlas;

    public FontAtlasTests()
    {
        // Registered before the atlas is made, so warnings logged while it looks for a font are
        // caught too.
        Log.AddSink(_log);
        _atlas = FontAtlas.FromSystemFonts();
    }

    public void Dispose()
    {
        _atlas.Dispose();
        Log.RemoveSink(_log);
    }

    /// <summary>
    /// Fails the test when the atlas refuses the glyph, so callers can use the result directly. An
    /// empty font name selects the default font.
    /// </summary>
    private AtlasGlyph Glyph(int codepoint, float size, string font = "")
    {
        Assert.True(_atlas.TryGetGlyph(font, size, codepoint, out var glyph));
        return glyph;
    }

    /// <summary>
    /// Sums alpha over the glyph's rectangle on its page. Zero means nothing was drawn there, so
    /// callers test for more than zero rather than for an exact, font-dependent amount.
    /// </summary>
    private int Coverage(AtlasGlyph glyph)
    {
        var page = _atlas.Pages[glyph.Page];
        var sum = 0;
        for (var y = glyph.Y; y < glyph.Y + glyph.Height; y++)
        {
            for (var x = glyph.X; x < glyph.X + glyph.Width; x++)
            {
                sum += page.AlphaAt(x, y);
            }
        }

        return sum;
    }

    [SystemFontFact]
    public void Measurements_come_from_the_real_font_and_scale_linearly_with_size()
    {
        var metrics = _atlas.Metrics;

        // Without this check the scaling tests below could pass on the approximate measurements.
        Assert.NotSame(ApproximateFontMetrics.Instance, metrics);
        foreach (var codepoint in new[] { 'W', 'i', 'ж', ' ' })
        {
            // The last argument is a number of decimal places, which absorbs float rounding in the
            // multiplication.
            Assert.Equal(metrics.Advance("", codepoint, 10f) * 3f, metrics.Advance("", codepoint, 30f), 3);
        }

        Assert.Equal(metrics.LineHeight("", 12f) * 2f, metrics.LineHeight("", 24f), 3);
        Assert.Equal(metrics.Ascent("", 12f) * 2f, metrics.Ascent("", 24f), 3);
        // Holds for a proportional font; in a monospaced one W and i would be equally wide.
        Assert.True(metrics.Advance("", 'W', 20f) > 2f * metrics.Advance("", 'i', 20f));
        Assert.InRange(metrics.LineHeight("", 100f), 100f, 160f);
        Assert.InRange(metrics.Ascent("", 100f), 60f, 110f);
    }

    [SystemFontFact]
    public void Measured_advances_match_the_font_engine_at_every_size()
    {
        // Not disposed: the font manager shares one object per font with the atlas.
        var typeface = SKFontManager.Default.MatchFamily(_atlas.FamilyName);
        // Linear metrics, subpixel placement and no hinting keep advances from snapping to whole
        // pixels, so single advances can be added up and compared with the whole word.
        using var font = new SKFont(typeface, 37f) { LinearMetrics = true, Subpixel = true, Hinting = SKFontHinting.None };

        var expected = font.MeasureText("Cadence");
        var measured = "Cadence".Sum(c => _atlas.Metrics.Advance("", c, 37f));

        Assert.Equal(expected, measured, 1);
    }

    [SystemFontFact]
    public void Glyphs_are_rasterized_with_their_ink_placed_around_the_baseline()
    {
        var capital = Glyph('A', 32f);
        var descender = Glyph('g', 32f);

        Assert.True(Coverage(capital) > 0);
        // OffsetY is the top of the glyph relative to the baseline and y grows downward, so a
        // negative value lies above the line and OffsetY + Height is the bottom edge.
        Assert.True(capital.OffsetY < -15, "a capital rises well above the baseline");
        Assert.True(capital.OffsetY + capital.Height <= 2, "a capital sits on the baseline");
        Assert.True(descender.OffsetY + descender.Height > 4, "a descender goes below the baseline");
    }

    [SystemFontFact]
    public void Sizes_round_to_whole_pixels()
    {
        var twelve = Glyph('H', 12f);

        // 12.4 rounds to 12 and shares its glyph, while 12.6 rounds to 13 and gets another.
        Assert.Equal(twelve, Glyph('H', 12.4f));
        Assert.NotEqual(twelve, Glyph('H', 12.6f));
        Assert.Equal(1, FontAtlas.RoundSize(0.2f));
        // NaN and sizes below one pixel become 1, and huge sizes stop at four page widths, so the
        // result is a usable integer whatever comes in.
        Assert.Equal(1, FontAtlas.RoundSize(float.NaN));
        Assert.Equal(4 * FontAtlas.PageSize, FontAtlas.RoundSize(1e12f));
    }

    [SystemFontFact]
    public void Spaces_and_control_characters_draw_nothing_and_a_tab_is_one_em()
    {
        Assert.True(Glyph(' ', 20f).IsEmpty);
        Assert.True(Glyph('\n', 20f).IsEmpty);
        Assert.True(Glyph('\t', 20f).IsEmpty);
        Assert.Equal(20f, _atlas.Metrics.Advance("", '\t', 20f), 3);
        Assert.Equal(0f, _atlas.Metrics.Advance("", '\n', 20f));
    }

    [SystemFontFact]
    public void A_full_page_is_followed_by_another_and_earlier_glyphs_stay_where_they_were()
    {
        var first = Glyph('A', 300f);
        // Together these letters at 300 pixels need more room than one page has.
        var letters = "BCDEFGHIJKLMNOPQRSTUVWXYZабвгдежзийклмнопрстуфхцчшщ";
        foreach (var letter in letters)
        {
            Glyph(letter, 300f);
        }

        Assert.True(_atlas.PageCount >= 2);
        // An equal record means the same page and position, so a glyph handed out earlier can
        // still be drawn after the atlas grows.
        Assert.Equal(first, Glyph('A', 300f));
        Assert.True(Coverage(Glyph(letters[^1], 300f)) > 0);
    }

    [SystemFontFact]
    public void A_font_name_the_system_does_not_know_draws_in_the_default_font()
    {
        Assert.Same(_atlas.FaceFor(""), _atlas.FaceFor("No Such Font 9000"));
        Assert.Equal(_atlas.Metrics.Advance("", 'x', 20f), _atlas.Metrics.Advance("No Such Font 9000", 'x', 20f));
    }

    [SystemFontFact]
    public void A_glyph_too_large_for_a_page_is_refused_with_one_warning()
    {
        Assert.False(_atlas.TryGetGlyph("", 3000f, 'M', out _));
        Assert.False(_atlas.TryGetGlyph("", 3000f, 'W', out _));
        Assert.False(_atlas.TryGetGlyph("", float.PositiveInfinity, 'W', out _));
        // The refusals come before a page is made. Different characters and sizes, even an
        // infinite one, still share the one warning checked below.
        Assert.Equal(0, _atlas.PageCount);

        Assert.Single(_log.Messages(LogType.Warning), m => m.Contains("atlas", StringComparison.Ordinal));
    }

    [CjkFontFact]
    public void Characters_the_default_font_lacks_come_from_a_fallback_font_that_has_them()
    {
        var family = _atlas.FamilyFor('节');
        var fallback = SKFontManager.Default.MatchFamily(family);

        Assert.NotEqual(_atlas.FamilyName, family);
        Assert.True(fallback.ContainsGlyph('节'));
        Assert.True(Coverage(Glyph('节', 24f)) > 0);
        // The default font has these letters itself, so no fallback may take over.
        Assert.Equal(_atlas.FamilyName, _atlas.FamilyFor('ж'));
        Assert.Equal(_atlas.FamilyName, _atlas.FamilyFor('λ'));
    }

    [CjkFontFact]
    public void Atlases_over_the_same_fonts_outlive_each_other()
    {
        // Both atlases get the same typeface objects from the font manager, so disposing this one
        // must leave those objects alive for the other.
        var other = FontAtlas.FromSystemFonts();
        other.TryGetGlyph("", 18f, '节', out _);
        other.TryGetGlyph("", 18f, 'A', out _);
        Glyph('节', 18f);

        other.Dispose();

        // Size 30 has not been requested before, so these glyphs must be rasterized from the
        // shared typefaces now rather than found on an existing page.
        Assert.True(Coverage(Glyph('奏', 30f)) > 0);
        Assert.True(Coverage(Glyph('A', 30f)) > 0);
        Assert.True(_atlas.Metrics.Advance("", '节', 10f) > 0f);
    }

    [SystemFontFact]
    public void A_character_no_font_has_is_drawn_as_the_missing_glyph_box_rather_than_nothing()
    {
        using var atlas = FontAtlas.Create(new WithoutFallbacks());

        // U+E000 is in the private use area, where Unicode assigns no character, and this source
        // offers no fallback.
        Assert.True(atlas.TryGetGlyph("", 24f, 0xE000, out var glyph));
        Assert.False(glyph.IsEmpty);
        Assert.True(atlas.Metrics.Advance("", 0xE000, 24f) > 0f);
    }

    [Fact]
    public void Without_any_font_it_warns_once_and_falls_back_to_approximate_measurements()
    {
        // The constructor has already built an atlas from the system fonts, which may have logged
        // a warning of its own; only the one below should count.
        _log.Clear();

        using var atlas = FontAtlas.Create(new NoFonts());

        Assert.False(atlas.HasFont);
        Assert.Null(atlas.FamilyName);
        Assert.Same(ApproximateFontMetrics.Instance, atlas.Metrics);
        Assert.False(atlas.TryGetGlyph("", 20f, 'A', out _));
        // A second name and character must not add a second warning.
        Assert.False(atlas.TryGetGlyph("Serif", 20f, 'B', out _));
        var warning = Assert.Single(_log.Messages(LogType.Warning));
        Assert.Contains("No usable font", warning, StringComparison.Ordinal);
    }

    /// <summary>
    /// Answers null to each lookup, as a machine without fonts would.
    /// </summary>
    private sealed class NoFonts : IFontSource
    {
        public SKTypeface? MatchFamily(string family) => null;

        public SKTypeface? MatchCharacter(string family, int codepoint) => null;

        public SKTypeface? Default() => null;
    }

    /// <summary>
    /// Finds real families and the default font but refuses to search by character, so a missing
    /// character cannot be borrowed from another font.
    /// </summary>
    private sealed class WithoutFallbacks : IFontSource
    {
        public SKTypeface? MatchFamily(string family) => SKFontManager.Default.MatchFamily(family);

        public SKTypeface? MatchCharacter(string family, int codepoint) => null;

        public SKTypeface? Default() => SKTypeface.Default;
    }
}
