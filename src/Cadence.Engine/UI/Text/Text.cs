using System.Numerics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Rendering;

namespace Cadence.Engine.UI;

/// <summary>
/// A text drawn in its node's rectangle. The text is laid out by a <see cref="TextGenerator"/> only
/// when its content, its settings, its rectangle or the runtime's font metrics changed since the last
/// layout; drawing an unchanged text only emits the glyphs of that layout.
/// </summary>
/// <remarks>
/// The string is <see cref="Content"/> (the class is already called Text). With
/// <see cref="SupportRichText"/> on, &lt;b&gt;, &lt;i&gt;, &lt;color=#RRGGBB[AA]&gt; and &lt;size=N&gt;
/// style the characters between them and their end tags; a colour from markup replaces the widget's
/// colour, and the widget's alpha still applies to it.
/// </remarks>
public class Text : Graphic
{
    private readonly TextGenerator _generator = new();
    private readonly TextGenerator _measure = new();
    private readonly FontFaceNames _faces = new();
    private string _content = "";

    // Characters given as a span are kept here, and only made into a string when Content is read, so
    // that a number rewritten every frame makes no garbage. A negative length: the string is current.
    private char[] _composed = [];
    private int _composedLength = -1;
    private string _font = "";
    private int _fontSize = 14;
    private FontStyle _fontStyle;
    private TextAnchor _alignment;
    private HorizontalWrapMode _horizontalOverflow;
    private VerticalWrapMode _verticalOverflow;
    private float _lineSpacing = 1f;
    private bool _bestFit;
    private int _minSize = 10;
    private int _maxSize = 40;
    private bool _richText = true;

    private bool _dirty = true;
    private TextGenerationSettings _lastSettings;
    private IFontMetrics? _lastFonts;

    // Preferred sizes are measured with a generator of their own, so that asking for them leaves the drawn layout alone.
    private int _version;
    private int _preferredWidthVersion = -1;
    private int _preferredHeightVersion = -1;
    private TextGenerationSettings _preferredWidthSettings;
    private TextGenerationSettings _preferredHeightSettings;
    private IFontMetrics? _preferredWidthFonts;
    private IFontMetrics? _preferredHeightFonts;
    private float _preferredWidth;
    private float _preferredHeight;

    /// <summary>The string shown, markup included.</summary>
    public string Content
    {
        get
        {
            if (_composedLength >= 0)
            {
                _content = new string(ContentSpan);
                _composedLength = -1;
            }

            return _content;
        }

        set
        {
            value ??= "";
            if (_composedLength >= 0)
            {
                var same = ContentSpan.SequenceEqual(value);
                _content = value;
                _composedLength = -1;
                if (!same)
                {
                    SetLayoutDirty();
                }

                return;
            }

            Set(ref _content, value);
        }
    }

    /// <summary>The characters shown, markup included, without making a string of them.</summary>
    public ReadOnlySpan<char> ContentSpan => _composedLength >= 0 ? _composed.AsSpan(0, _composedLength) : _content.AsSpan();

    /// <summary>
    /// Shows <paramref name="text"/>, copied into the widget's own buffer: setting the same characters
    /// again changes nothing, and changing them allocates only when the buffer has to grow.
    /// </summary>
    public void SetContent(ReadOnlySpan<char> text)
    {
        if (text.SequenceEqual(ContentSpan))
        {
            return;
        }

        if (_composed.Length < text.Length)
        {
            // Room for a number and its unit from the start, so a growing score does not reallocate.
            _composed = new char[Math.Max(Math.Max(text.Length, 2 * _composed.Length), 16)];
        }

        text.CopyTo(_composed);
        _composedLength = text.Length;
        SetLayoutDirty();
    }

    /// <summary>Font name; "" is the default font.</summary>
    public string Font
    {
        get => _font;
        set => Set(ref _font, value ?? "");
    }

    /// <summary>Font size in layout units.</summary>
    public int FontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, Math.Max(0, value));
    }

    /// <summary>The face; metrics and the host see it as a suffix of the font name (see <see cref="UI.FontStyle"/>).</summary>
    public FontStyle FontStyle
    {
        get => _fontStyle;
        set => Set(ref _fontStyle, value);
    }

    public TextAnchor Alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public HorizontalWrapMode HorizontalOverflow
    {
        get => _horizontalOverflow;
        set => Set(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode VerticalOverflow
    {
        get => _verticalOverflow;
        set => Set(ref _verticalOverflow, value);
    }

    /// <summary>Multiplies the distance between baselines; 1 is the font's own.</summary>
    public float LineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    /// <summary>Whether the size is chosen between the limits so that the whole text shows.</summary>
    public bool ResizeTextForBestFit
    {
        get => _bestFit;
        set => Set(ref _bestFit, value);
    }

    public int ResizeTextMinSize
    {
        get => _minSize;
        set => Set(ref _minSize, value);
    }

    public int ResizeTextMaxSize
    {
        get => _maxSize;
        set => Set(ref _maxSize, value);
    }

    /// <summary>Whether markup tags style the text rather than showing as characters.</summary>
    public bool SupportRichText
    {
        get => _richText;
        set => Set(ref _richText, value);
    }

    /// <summary>The generator of the last layout; call <see cref="UpdateLayout"/> first to be sure it is current.</summary>
    public TextGenerator CachedTextGenerator => _generator;

    /// <summary>Width of the text unwrapped at <see cref="FontSize"/>.</summary>
    public float PreferredWidth
    {
        get
        {
            var fonts = Fonts;
            var settings = GetGenerationSettings(Vector2.Zero);
            if (_preferredWidthVersion != _version || !ReferenceEquals(fonts, _preferredWidthFonts) || settings != _preferredWidthSettings)
            {
                _measure.Metrics = fonts;
                _preferredWidth = _measure.GetPreferredWidth(ContentSpan, settings);
                (_preferredWidthVersion, _preferredWidthFonts, _preferredWidthSettings) = (_version, fonts, settings);
            }

            return _preferredWidth;
        }
    }

    /// <summary>Height of the whole text wrapped to the rectangle's width at <see cref="FontSize"/>.</summary>
    public float PreferredHeight
    {
        get
        {
            var fonts = Fonts;
            var settings = GetGenerationSettings(new Vector2(RectTransform.Rect.Width, 0f));
            if (_preferredHeightVersion != _version || !ReferenceEquals(fonts, _preferredHeightFonts) || settings != _preferredHeightSettings)
            {
                _measure.Metrics = fonts;
                _preferredHeight = _measure.GetPreferredHeight(ContentSpan, settings);
                (_preferredHeightVersion, _preferredHeightFonts, _preferredHeightSettings) = (_version, fonts, settings);
            }

            return _preferredHeight;
        }
    }

    /// <summary>Draws over the text in its space after the glyphs; the input field's caret.</summary>
    internal ITextOverlay? Overlay { get; set; }

    private IFontMetrics Fonts => Node.Scene.Runtime.Fonts;

    /// <summary>The settings this text is laid out with in a rectangle of the given size.</summary>
    public TextGenerationSettings GetGenerationSettings(Vector2 extents) => new()
    {
        Font = _font,
        FontSize = _fontSize,
        FontStyle = _fontStyle,
        LineSpacing = _lineSpacing,
        RichText = _richText,
        Alignment = _alignment,
        HorizontalOverflow = _horizontalOverflow,
        VerticalOverflow = _verticalOverflow,
        GenerationExtents = extents,
        Pivot = RectTransform.Pivot,
        ResizeTextForBestFit = _bestFit,
        ResizeTextMinSize = _minSize,
        ResizeTextMaxSize = _maxSize,
        ScaleFactor = Node.GetComponentInParent<Canvas>()?.ScaleFactor ?? 1f,
    };

    /// <summary>Asks for a new layout at the next <see cref="UpdateLayout"/> or draw.</summary>
    public void SetLayoutDirty()
    {
        _dirty = true;
        _version++;
    }

    /// <summary>Lays the text out again if anything it depends on changed; returns whether it did.</summary>
    public bool UpdateLayout()
    {
        var fonts = Fonts;
        var settings = GetGenerationSettings(RectTransform.Rect.Size);
        if (!_dirty && ReferenceEquals(fonts, _lastFonts) && settings == _lastSettings)
        {
            return false;
        }

        _dirty = false;
        _lastFonts = fonts;
        _lastSettings = settings;
        _generator.Metrics = fonts;
        OnPopulateLayout();
        return true;
    }

    /// <summary>
    /// Fills <see cref="CachedTextGenerator"/> for the current settings and rectangle; the generator
    /// applies best fit itself. Widgets with their own sizing rule override this.
    /// </summary>
    protected virtual void OnPopulateLayout() =>
        _generator.Populate(ContentSpan, GetGenerationSettings(RectTransform.Rect.Size));

    protected override void Draw(UiDrawContext context)
    {
        UpdateLayout();
        DrawGlyphs(context);
        Overlay?.DrawOverText(context, this);
    }

    /// <summary>
    /// Emits the glyphs of the last layout. The first glyph is snapped to a whole pixel and every
    /// other glyph moved by the same amount, so the text stays crisp without its spacing changing.
    /// </summary>
    protected void DrawGlyphs(UiDrawContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var snap = Vector2.Zero;
        var first = true;
        foreach (var c in _generator.CharacterSpan)
        {
            if (TextCharacterClasses.IsInvisible(c.Codepoint))
            {
                continue;
            }

            if (first)
            {
                snap = PixelSnapOffset(context, c.Origin);
                first = false;
            }

            var color = c.Color is { } markup ? markup with { A = markup.A * Color.A } : Color;
            context.AddGlyph(_faces.Get(_font, c.Style), c.FontSize, c.Codepoint, c.Origin + snap, color);
        }
    }

    /// <summary>The local offset that moves <paramref name="origin"/> onto the nearest whole window pixel.</summary>
    private static Vector2 PixelSnapOffset(UiDrawContext context, Vector2 origin)
    {
        var screen = context.ToScreen(origin);
        var delta = new Vector2(MathF.Floor(screen.X + 0.5f), MathF.Floor(screen.Y + 0.5f)) - screen;
        if (delta.LengthSquared() < 1e-10f)
        {
            return Vector2.Zero;
        }

        // The node may be scaled or turned: solve alongX * u + alongY * v = delta for the local (u, v).
        var alongX = context.ToScreen(origin + Vector2.UnitX) - screen;
        var alongY = context.ToScreen(origin + Vector2.UnitY) - screen;
        var determinant = (alongX.X * alongY.Y) - (alongY.X * alongX.Y);
        if (MathF.Abs(determinant) < 1e-12f)
        {
            return Vector2.Zero;
        }

        return new Vector2(
            ((delta.X * alongY.Y) - (alongY.X * delta.Y)) / determinant,
            ((alongX.X * delta.Y) - (delta.X * alongX.Y)) / determinant);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value))
        {
            return;
        }

        field = value;
        SetLayoutDirty();
    }
}

/// <summary>Something drawn over a text in the text's own space, after its glyphs.</summary>
internal interface ITextOverlay
{
    void DrawOverText(UiDrawContext context, Text text);
}
