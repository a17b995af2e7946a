namespace Cadence.Engine.UI.Rendering;

/// <summary>
/// Glyph measurements for laying out text, in layout units for a font size in layout units. The
/// window host supplies the real font's; headless runs use <see cref="ApproximateFontMetrics"/>, so
/// that text layout needs no installed font. A font name of "" is the default font.
/// </summary>
public interface IFontMetrics
{
    /// <summary>How far the pen moves after the character.</summary>
    float Advance(string font, int codepoint, float size);

    /// <summary>Distance from one baseline to the next at line spacing 1.</summary>
    float LineHeight(string font, float size);

    /// <summary>Height of the tallest glyphs above the baseline.</summary>
    float Ascent(string font, float size);
}

/// <summary>
/// Fixed, font-free measurements: wide characters (CJK, full-width forms) take a full em, spaces a
/// quarter, narrow Latin letters about half. Good enough for layout decisions and repeatable everywhere.
/// </summary>
public sealed class ApproximateFontMetrics : IFontMetrics
{
    public static readonly ApproximateFontMetrics Instance = new();

    public float Advance(string font, int codepoint, float size) => size * AdvanceEm(codepoint);

    public float LineHeight(string font, float size) => size * 1.2f;

    public float Ascent(string font, float size) => size * 0.9f;

    private static float AdvanceEm(int codepoint) => codepoint switch
    {
        ' ' => 0.25f,
        '\t' => 1f,
        'i' or 'l' or 'j' or '.' or ',' or '\'' or '!' or '|' or ':' or ';' => 0.28f,
        'm' or 'w' or 'M' or 'W' => 0.85f,
        >= 0x1100 and <= 0x115F => 1f,
        >= 0x2E80 and <= 0xA4CF => 1f,
        >= 0xAC00 and <= 0xD7A3 => 1f,
        >= 0xF900 and <= 0xFAFF => 1f,
        >= 0xFF00 and <= 0xFF60 => 1f,
        >= 'A' and <= 'Z' => 0.65f,
        >= '0' and <= '9' => 0.56f,
        _ => 0.55f,
    };
}
