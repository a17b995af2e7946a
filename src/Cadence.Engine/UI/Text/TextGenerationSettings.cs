using System.Numerics;

namespace Cadence.Engine.UI;

/// <summary>
/// Everything a <see cref="TextGenerator"/> needs besides the text. Sizes and extents are in layout
/// units; the generated positions are relative to the extents' pivot, as a node's rectangle is.
/// </summary>
public record struct TextGenerationSettings
{
    public TextGenerationSettings()
    {
    }

    /// <summary>Font name; "" is the default font.</summary>
    public string Font { get; set; } = "";

    public int FontSize { get; set; } = 14;

    public FontStyle FontStyle { get; set; }

    /// <summary>Multiplies the distance between baselines; 1 is the font's own.</summary>
    public float LineSpacing { get; set; } = 1f;

    /// <summary>Whether markup tags are read rather than shown.</summary>
    public bool RichText { get; set; } = true;

    public TextAnchor Alignment { get; set; }

    public HorizontalWrapMode HorizontalOverflow { get; set; }

    public VerticalWrapMode VerticalOverflow { get; set; }

    /// <summary>Size of the rectangle the text is laid out in.</summary>
    public Vector2 GenerationExtents { get; set; }

    /// <summary>Where the origin of the generated positions sits in the extents (0..1 on each axis).</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Whether the generator picks the largest size between the limits at which the whole text shows.</summary>
    public bool ResizeTextForBestFit { get; set; }

    public int ResizeTextMinSize { get; set; } = 10;

    public int ResizeTextMaxSize { get; set; } = 40;

    /// <summary>
    /// Layout units to window pixels. Glyphs are measured at their pixel size and the measurements
    /// brought back to layout units, so that a hinted font's rounding is what the layout sees.
    /// </summary>
    public float ScaleFactor { get; set; } = 1f;
}
