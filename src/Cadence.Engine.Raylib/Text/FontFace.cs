using SkiaSharp;

namespace Cadence.Engine.Raylib;

/// <summary>Which typeface draws a character, its glyph there, and how far it moves the pen per unit of font size.</summary>
internal readonly record struct GlyphSource(SKTypeface Typeface, ushort GlyphId, float AdvanceEm, bool Visible = true);

/// <summary>
/// One font as the game names it: a primary typeface plus, for each character it lacks, the system's
/// best fallback. Measurements are taken once at a reference size and scale linearly with size.
/// Typefaces are not disposed here: the font manager hands every caller the same object for one font,
/// so it is not this face's to dispose; the collector frees it once nothing uses it.
/// </summary>
internal sealed class FontFace : IDisposable
{
    /// <summary>Size at which advances are measured; large enough that rounding inside the font engine does not show.</summary>
    public const float ReferenceSize = 64f;

    private readonly IFontSource _source;
    private readonly Dictionary<int, GlyphSource> _glyphs = [];
    private readonly Dictionary<int, SKTypeface?> _fallbacks = [];
    private readonly SKFont _measure;

    public FontFace(int index, SKTypeface primary, IFontSource source)
    {
        Index = index;
        Primary = primary;
        _source = source;
        _measure = new SKFont(primary, ReferenceSize) { LinearMetrics = true, Subpixel = true, Hinting = SKFontHinting.None };
        _measure.GetFontMetrics(out var metrics);
        AscentEm = -metrics.Ascent / ReferenceSize;
        LineHeightEm = (metrics.Descent - metrics.Ascent + metrics.Leading) / ReferenceSize;
    }

    public int Index { get; }

    public SKTypeface Primary { get; }

    public string FamilyName => Primary.FamilyName;

    /// <summary>Height above the baseline per unit of font size.</summary>
    public float AscentEm { get; }

    /// <summary>Baseline to baseline per unit of font size.</summary>
    public float LineHeightEm { get; }

    /// <summary>The typeface and glyph that draw <paramref name="codepoint"/>; the primary's missing-glyph box when no font has it.</summary>
    public GlyphSource Resolve(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var known))
        {
            return known;
        }

        var source = Find(codepoint);
        _glyphs[codepoint] = source;
        return source;
    }

    private GlyphSource Find(int codepoint)
    {
        // Control characters draw nothing; a tab is one em wide, as the headless measurements have it.
        if (codepoint < 0x20 || codepoint is >= 0x7F and < 0xA0)
        {
            return new GlyphSource(Primary, 0, codepoint == '\t' ? 1f : 0f, Visible: false);
        }

        var id = Primary.GetGlyph(codepoint);
        if (id != 0)
        {
            return Measure(Primary, id);
        }

        if (FallbackFor(codepoint) is { } fallback)
        {
            return Measure(fallback, fallback.GetGlyph(codepoint));
        }

        return Measure(Primary, 0);
    }

    private SKTypeface? FallbackFor(int codepoint)
    {
        if (!_fallbacks.TryGetValue(codepoint, out var typeface))
        {
            typeface = _source.MatchCharacter(Primary.FamilyName, codepoint);
            if (typeface is not null && typeface.GetGlyph(codepoint) == 0)
            {
                typeface = null;
            }

            _fallbacks[codepoint] = typeface;
        }

        return typeface;
    }

    private GlyphSource Measure(SKTypeface typeface, ushort glyphId)
    {
        _measure.Typeface = typeface;
        ReadOnlySpan<ushort> ids = [glyphId];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        _measure.GetGlyphWidths(ids, widths, bounds, null);
        _measure.Typeface = Primary;
        return new GlyphSource(typeface, glyphId, widths[0] / ReferenceSize);
    }

    public void Dispose() => _measure.Dispose();
}
