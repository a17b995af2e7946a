using System.Numerics;
using System.Runtime.InteropServices;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Rendering;

namespace Cadence.Engine.UI;

/// <summary>
/// Lays a text out in a rectangle: reads its markup, measures its glyphs with the font metrics,
/// breaks it into lines, aligns them and keeps the lines that fit. The results (characters, lines,
/// counts) describe the last <see cref="Populate(string, in TextGenerationSettings)"/> and are reused from one layout to the next, so a
/// generator that lays out texts of similar length stops allocating.
/// </summary>
/// <remarks>
/// Lines follow each other at the line height times the line spacing from the top of the extents. A
/// line is visible when the whole of it fits: under vertical truncation the first line whose bottom
/// would fall below the extents is dropped together with every line after it, and their characters
/// count as not visible. Horizontal overflow never wraps: lines break only at line breaks.
/// </remarks>
public sealed class TextGenerator
{
    // Layout arithmetic in floats must not drop a line or wrap a word that fits exactly.
    private const float FitTolerance = 0.001f;

    private readonly RichTextParser _parser = new();
    private readonly FontFaceNames _faces = new();
    private readonly List<StyledCharacter> _source = [];
    private readonly List<LineRange> _ranges = [];
    private readonly List<TextCharacterInfo> _characters = [];
    private readonly List<TextLineInfo> _lines = [];
    private float[] _advances = [];
    private IFontMetrics _activeMetrics = ApproximateFontMetrics.Instance;
    private float _scale = 1f;

    /// <summary>The metrics to measure with; null means the current runtime's fonts (or the approximate ones without a runtime).</summary>
    public IFontMetrics? Metrics { get; set; }

    /// <summary>Characters of the text, not counting markup tags.</summary>
    public int CharacterCount { get; private set; }

    /// <summary>Characters on the visible lines.</summary>
    public int CharacterCountVisible => _characters.Count;

    /// <summary>Visible lines.</summary>
    public int LineCount => _lines.Count;

    public IReadOnlyList<TextLineInfo> Lines => _lines;

    /// <summary>The characters of the visible lines, in text order (spaces and line breaks included).</summary>
    public IReadOnlyList<TextCharacterInfo> Characters => _characters;

    internal ReadOnlySpan<TextCharacterInfo> CharacterSpan => CollectionsMarshal.AsSpan(_characters);

    /// <summary>The font size of the last layout: the chosen one under best fit, the settings' otherwise.</summary>
    public int FontSizeUsedForBestFit { get; private set; }

    /// <summary>From the top of the first visible line to the bottom of the last.</summary>
    public float TextHeight { get; private set; }

    /// <summary>Width of the widest visible line.</summary>
    public float TextWidth { get; private set; }

    /// <summary>How many times this generator has laid a text out; a diagnostic for layout churn.</summary>
    public int PopulateCount { get; private set; }

    /// <summary>Whether every character of the last layout is visible.</summary>
    public bool AllCharactersVisible => CharacterCountVisible == CharacterCount;

    /// <summary>
    /// Lays <paramref name="text"/> out. Under best fit it tries every size from the maximum down
    /// to the minimum and keeps the first at which every character is visible, or the minimum when
    /// none is (a maximum below the minimum counts as the minimum). Returns whether every character
    /// is visible.
    /// </summary>
    public bool Populate(string text, in TextGenerationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        return Populate(text.AsSpan(), settings);
    }

    /// <inheritdoc cref="Populate(string, in TextGenerationSettings)"/>
    public bool Populate(ReadOnlySpan<char> text, in TextGenerationSettings settings)
    {
        PopulateCount++;
        _activeMetrics = Metrics ?? (Runtime.HasCurrent ? Runtime.Current.Fonts : ApproximateFontMetrics.Instance);
        _scale = settings.ScaleFactor > 0f ? settings.ScaleFactor : 1f;
        _parser.Parse(text, settings.RichText, _source);
        CharacterCount = _source.Count;
        if (!settings.ResizeTextForBestFit)
        {
            Layout(settings.FontSize, settings);
            return AllCharactersVisible;
        }

        // The largest size at which the text fits its box (every line shown, and, unwrapped, no
        // line wider than the box) without cutting a word in two; failing that (a word too long for
        // the box at any size allowed), the largest that fits with a cut; failing that, the smallest.
        var min = settings.ResizeTextMinSize;
        var withCut = -1;
        for (var size = Math.Max(settings.ResizeTextMaxSize, min); size >= min; size--)
        {
            var cutAWord = Layout(size, settings);
            if (!AllCharactersVisible || (settings.HorizontalOverflow == HorizontalWrapMode.Overflow && TextWidth > settings.GenerationExtents.X + FitTolerance))
            {
                continue;
            }

            if (!cutAWord)
            {
                return true;
            }

            withCut = withCut < 0 ? size : withCut;
        }

        if (withCut >= 0 && withCut != FontSizeUsedForBestFit)
        {
            Layout(withCut, settings);
        }

        return AllCharactersVisible;
    }

    /// <summary>Width the text takes unwrapped at the settings' font size. Lays the text out with this generator.</summary>
    public float GetPreferredWidth(string text, in TextGenerationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        return GetPreferredWidth(text.AsSpan(), settings);
    }

    /// <inheritdoc cref="GetPreferredWidth(string, in TextGenerationSettings)"/>
    public float GetPreferredWidth(ReadOnlySpan<char> text, in TextGenerationSettings settings)
    {
        Populate(text, settings with { HorizontalOverflow = HorizontalWrapMode.Overflow, VerticalOverflow = VerticalWrapMode.Overflow, ResizeTextForBestFit = false });
        return TextWidth;
    }

    /// <summary>
    /// Height of all the text's lines when wrapped to the extents' width at the settings' font size.
    /// Lays the text out with this generator.
    /// </summary>
    public float GetPreferredHeight(string text, in TextGenerationSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        return GetPreferredHeight(text.AsSpan(), settings);
    }

    /// <inheritdoc cref="GetPreferredHeight(string, in TextGenerationSettings)"/>
    public float GetPreferredHeight(ReadOnlySpan<char> text, in TextGenerationSettings settings)
    {
        Populate(text, settings with { VerticalOverflow = VerticalWrapMode.Overflow, ResizeTextForBestFit = false });
        return TextHeight;
    }

    /// <summary>Forgets the last layout: no characters, no lines.</summary>
    public void Clear()
    {
        _source.Clear();
        _ranges.Clear();
        _characters.Clear();
        _lines.Clear();
        CharacterCount = 0;
        TextWidth = 0f;
        TextHeight = 0f;
    }

    // Lays the text out at one size; answers whether a word had to be cut to fit the width.
    private bool Layout(int baseSize, in TextGenerationSettings settings)
    {
        baseSize = Math.Max(baseSize, 0);
        FontSizeUsedForBestFit = baseSize;
        var characters = CollectionsMarshal.AsSpan(_source);
        if (_advances.Length < characters.Length)
        {
            _advances = new float[Math.Max(characters.Length, _advances.Length * 2)];
        }

        for (var i = 0; i < characters.Length; i++)
        {
            var c = characters[i];
            _advances[i] = c.Codepoint == '\n' ? 0f : Advance(settings, c, baseSize);
        }

        var maxWidth = settings.HorizontalOverflow == HorizontalWrapMode.Wrap ? settings.GenerationExtents.X + FitTolerance : float.PositiveInfinity;
        var cutAWord = TextLineBreaker.Break(characters, _advances.AsSpan(0, characters.Length), maxWidth, _ranges);
        Place(characters, baseSize, settings);
        return cutAWord;
    }

    private void Place(ReadOnlySpan<StyledCharacter> characters, int baseSize, in TextGenerationSettings settings)
    {
        _characters.Clear();
        _lines.Clear();
        var extents = settings.GenerationExtents;
        var truncate = settings.VerticalOverflow == VerticalWrapMode.Truncate;
        var baseFace = _faces.Get(settings.Font, settings.FontStyle);

        var visible = 0;
        var y = 0f;
        var block = 0f;
        foreach (var range in _ranges)
        {
            var height = Measure(_activeMetrics.LineHeight(baseFace, LineSize(characters, range, baseSize) * _scale));
            if (truncate && y + height > extents.Y + FitTolerance)
            {
                break;
            }

            block = y + height;
            y += height * settings.LineSpacing;
            visible++;
        }

        var (alignX, alignY) = AlignmentFactors(settings.Alignment);
        var left = -settings.Pivot.X * extents.X;
        var top = ((1f - settings.Pivot.Y) * extents.Y) - ((extents.Y - block) * alignY);
        var widest = 0f;
        y = 0f;
        for (var line = 0; line < visible; line++)
        {
            var range = _ranges[line];
            var size = LineSize(characters, range, baseSize);
            var height = Measure(_activeMetrics.LineHeight(baseFace, size * _scale));
            var lineTop = top - y;
            var baseline = lineTop - Measure(_activeMetrics.Ascent(baseFace, size * _scale));
            var lineLeft = left + ((extents.X - range.Width) * alignX);
            _lines.Add(new TextLineInfo(range.Start, range.End - range.Start, lineTop, height, baseline, lineLeft, range.Width));
            widest = MathF.Max(widest, range.Width);

            var x = lineLeft;
            for (var i = range.Start; i < range.End; i++)
            {
                var c = characters[i];
                var advance = _advances[i];
                var style = FontFace.Combine(settings.FontStyle, c.Style);
                _characters.Add(new TextCharacterInfo(c.SourceIndex, c.Codepoint, new Vector2(x, baseline), advance, c.Size > 0 ? c.Size : baseSize, style, c.Color, line));
                x += advance;
            }

            y += height * settings.LineSpacing;
        }

        TextHeight = block;
        TextWidth = widest;
    }

    private float Advance(in TextGenerationSettings settings, in StyledCharacter c, int baseSize)
    {
        var size = c.Size > 0 ? c.Size : baseSize;
        var face = _faces.Get(settings.Font, FontFace.Combine(settings.FontStyle, c.Style));
        return Measure(_activeMetrics.Advance(face, c.Codepoint, size * _scale));
    }

    /// <summary>A measurement taken at pixel size, in layout units.</summary>
    private float Measure(float pixels) => _scale == 1f ? pixels : pixels / _scale;

    private static int LineSize(ReadOnlySpan<StyledCharacter> characters, LineRange range, int baseSize)
    {
        if (range.Start == range.End)
        {
            return baseSize;
        }

        var size = 0;
        for (var i = range.Start; i < range.End; i++)
        {
            size = Math.Max(size, characters[i].Size > 0 ? characters[i].Size : baseSize);
        }

        return size;
    }

    private static (float X, float Y) AlignmentFactors(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperLeft => (0f, 0f),
        TextAnchor.UpperCenter => (0.5f, 0f),
        TextAnchor.UpperRight => (1f, 0f),
        TextAnchor.MiddleLeft => (0f, 0.5f),
        TextAnchor.MiddleCenter => (0.5f, 0.5f),
        TextAnchor.MiddleRight => (1f, 0.5f),
        TextAnchor.LowerLeft => (0f, 1f),
        TextAnchor.LowerCenter => (0.5f, 1f),
        _ => (1f, 1f),
    };
}
