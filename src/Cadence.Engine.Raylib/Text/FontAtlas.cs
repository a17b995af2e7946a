using Cadence.Engine.Diagnostics;
using Cadence.Engine.UI.Rendering;
using SkiaSharp;

namespace Cadence.Engine.Raylib;

/// <summary>
/// Where a rasterized glyph lies in the atlas, in page pixels, and where its top left corner goes
/// relative to the pen origin on the baseline (whole pixels, y down). An empty glyph (a space) draws nothing.
/// </summary>
public readonly record struct AtlasGlyph(int Page, int X, int Y, int Width, int Height, int OffsetX, int OffsetY)
{
    public static readonly AtlasGlyph Empty = new(-1, 0, 0, 0, 0, 0, 0);

    public bool IsEmpty => Page < 0;
}

/// <summary>
/// The game's text as pixels: finds a system font that covers Latin, Cyrillic and Greek, falls back
/// character by character to other installed fonts (CJK and the rest), rasterizes glyphs on demand at
/// whole-pixel sizes into atlas pages, and measures text for layout from the same fonts. When the
/// machine has no usable font at all it says so once, and the host falls back to its built-in bitmap font.
/// </summary>
public sealed class FontAtlas : IDisposable
{
    /// <summary>Width and height of an atlas page in pixels.</summary>
    public const int PageSize = 1024;

    /// <summary>Families tried in order for the default font.</summary>
    public static readonly IReadOnlyList<string> PreferredFamilies = ["Noto Sans", "DejaVu Sans", "Liberation Sans", "Segoe UI", "Helvetica Neue", "Arial"];

    // Coverage spills up to a pixel past the outline's bounds; the margin also keeps filtering from bleeding between glyphs.
    private const int Margin = 1;

    // The page index of a glyph that could not be placed.
    private const int TooLarge = -2;

    private readonly IFontSource _source;
    private readonly FontFace? _default;
    private readonly List<FontFace> _faces = [];
    private readonly Dictionary<string, FontFace> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<GlyphKey, AtlasGlyph> _glyphs = [];
    private readonly List<GlyphAtlasPage> _pages = [];
    private readonly SKFont _raster = new() { Edging = SKFontEdging.Antialias, Hinting = SKFontHinting.Slight, Subpixel = false };
    private readonly SKPaint _paint = new() { Color = SKColors.White, IsAntialias = true };
    private bool _oversizeReported;

    private FontAtlas(IFontSource source, SKTypeface? primary)
    {
        _source = source;
        if (primary is not null)
        {
            _default = AddFace(primary);
            _byName[""] = _default;
        }

        Metrics = _default is null ? ApproximateFontMetrics.Instance : new AtlasFontMetrics(this);
    }

    /// <summary>An atlas over the fonts installed on this machine.</summary>
    public static FontAtlas FromSystemFonts() => Create(new SystemFontSource());

    internal static FontAtlas Create(IFontSource source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var primary = FindPrimary(source);
        if (primary is null)
        {
            Log.Warning("No usable font was found on this system (for example, install fonts-dejavu-core and fonts-noto-cjk): text is drawn with the window's built-in bitmap font, which covers Latin letters only.");
        }

        return new FontAtlas(source, primary);
    }

    /// <summary>Whether a real font was found; when false, text layout uses approximate widths.</summary>
    public bool HasFont => _default is not null;

    /// <summary>The default font's family, or null without a font.</summary>
    public string? FamilyName => _default?.FamilyName;

    /// <summary>Measurements for text layout: the real fonts', or approximate ones without a font.</summary>
    public IFontMetrics Metrics { get; }

    public int PageCount => _pages.Count;

    internal IReadOnlyList<GlyphAtlasPage> Pages => _pages;

    /// <summary>
    /// The glyph for <paramref name="codepoint"/> in <paramref name="font"/> ("" is the default font) at
    /// <paramref name="pixelSize"/> rounded to whole pixels, rasterized now if it is new. False without a
    /// font, or when the glyph is too large for a page.
    /// </summary>
    public bool TryGetGlyph(string font, float pixelSize, int codepoint, out AtlasGlyph glyph)
    {
        glyph = AtlasGlyph.Empty;
        if (_default is null)
        {
            return false;
        }

        var face = FaceFor(font);
        var size = RoundSize(pixelSize);
        var key = new GlyphKey(face.Index, codepoint, size);
        if (!_glyphs.TryGetValue(key, out glyph))
        {
            glyph = Rasterize(face.Resolve(codepoint), size);
            _glyphs[key] = glyph;
        }

        return glyph.Page != TooLarge;
    }

    /// <summary>The family that draws <paramref name="codepoint"/> in the default font, or null without a font.</summary>
    public string? FamilyFor(int codepoint) => _default?.Resolve(codepoint).Typeface.FamilyName;

    /// <summary>
    /// Font sizes are rasterized in whole pixels, at least one. Sizes far beyond a page are capped: their
    /// glyphs would not fit anyway, and the cap keeps outline bounds within integer range.
    /// </summary>
    public static int RoundSize(float pixelSize) => float.IsNaN(pixelSize) ? 1 : (int)Math.Clamp(MathF.Floor(pixelSize + 0.5f), 1f, 4f * PageSize);

    internal FontFace FaceFor(string? font)
    {
        if (string.IsNullOrEmpty(font))
        {
            return _default!;
        }

        if (_byName.TryGetValue(font, out var face))
        {
            return face;
        }

        // A name the system does not know draws in the default font, rather than not at all.
        var typeface = _source.MatchFamily(font);
        face = IsUsable(typeface) ? AddFace(typeface!) : _default!;
        _byName[font] = face;
        return face;
    }

    private FontFace AddFace(SKTypeface typeface)
    {
        var face = new FontFace(_faces.Count, typeface, _source);
        _faces.Add(face);
        return face;
    }

    private static SKTypeface? FindPrimary(IFontSource source)
    {
        foreach (var family in PreferredFamilies)
        {
            var typeface = source.MatchFamily(family);
            if (IsUsable(typeface))
            {
                return typeface;
            }
        }

        var fallback = source.Default();
        return IsUsable(fallback) ? fallback : null;
    }

    // A typeface without Latin letters cannot be the default, and a font manager with no fonts hands out an empty one.
    private static bool IsUsable(SKTypeface? typeface) => typeface is not null && typeface.GetGlyph('A') != 0 && typeface.GetGlyph('a') != 0;

    private AtlasGlyph Rasterize(GlyphSource source, int size)
    {
        if (!source.Visible)
        {
            return AtlasGlyph.Empty;
        }

        _raster.Typeface = source.Typeface;
        _raster.Size = size;
        ReadOnlySpan<ushort> ids = [source.GlyphId];
        Span<float> widths = stackalloc float[1];
        Span<SKRect> bounds = stackalloc SKRect[1];
        _raster.GetGlyphWidths(ids, widths, bounds, _paint);
        var outline = bounds[0];
        if (outline.Width <= 0 || outline.Height <= 0)
        {
            return AtlasGlyph.Empty;
        }

        var left = (int)MathF.Floor(outline.Left) - Margin;
        var top = (int)MathF.Floor(outline.Top) - Margin;
        var width = (int)MathF.Ceiling(outline.Right) + Margin - left;
        var height = (int)MathF.Ceiling(outline.Bottom) + Margin - top;
        if (!TryPlace(width, height, out var page, out var x, out var y))
        {
            if (!_oversizeReported)
            {
                _oversizeReported = true;
                Log.Warning($"Text at {size} px does not fit the {PageSize}-pixel glyph atlas; such glyphs are not drawn.");
            }

            return AtlasGlyph.Empty with { Page = TooLarge };
        }

        using var bitmap = new SKBitmap(new SKImageInfo(width, height, SKColorType.Alpha8, SKAlphaType.Premul));
        using (var canvas = new SKCanvas(bitmap))
        {
            canvas.Clear(SKColors.Transparent);
            using var builder = new SKTextBlobBuilder();
            builder.AddRun(ids, _raster, new SKPoint(0, 0));
            using var blob = builder.Build();

            // Whole-pixel placement keeps the hinted outline on the pixel grid it was hinted for.
            canvas.DrawText(blob, -left, -top, _paint);
        }

        _pages[page].WriteCoverage(x, y, width, height, bitmap.GetPixelSpan(), bitmap.RowBytes);
        return new AtlasGlyph(page, x, y, width, height, left, top);
    }

    private bool TryPlace(int width, int height, out int page, out int x, out int y)
    {
        for (page = 0; page < _pages.Count; page++)
        {
            if (_pages[page].TryAllocate(width, height, out x, out y))
            {
                return true;
            }
        }

        x = y = 0;
        if (width <= 0 || height <= 0 || width > PageSize || height > PageSize)
        {
            return false;
        }

        _pages.Add(new GlyphAtlasPage(PageSize));
        page = _pages.Count - 1;
        return _pages[page].TryAllocate(width, height, out x, out y);
    }

    public void Dispose()
    {
        // The typefaces themselves are shared with every other user of the font manager; see FontFace.
        foreach (var face in _faces)
        {
            face.Dispose();
        }

        _faces.Clear();
        _raster.Dispose();
        _paint.Dispose();
    }

    private readonly record struct GlyphKey(int Face, int Codepoint, int Size);

    /// <summary>Layout measurements from the atlas's fonts, scaled linearly from the reference size.</summary>
    private sealed class AtlasFontMetrics(FontAtlas atlas) : IFontMetrics
    {
        public float Advance(string font, int codepoint, float size) => atlas.FaceFor(font).Resolve(codepoint).AdvanceEm * size;

        public float LineHeight(string font, float size) => atlas.FaceFor(font).LineHeightEm * size;

        public float Ascent(string font, float size) => atlas.FaceFor(font).AscentEm * size;
    }
}
