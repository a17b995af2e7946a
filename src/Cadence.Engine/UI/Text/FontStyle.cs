namespace Cadence.Engine.UI;

/// <summary>
/// The face of a font. Font metrics and the window host receive the face as part of the font name:
/// the name followed by "|bold", "|italic" or "|bolditalic" (so the default font's bold face is
/// "|bold"). A host without that face falls back to the plain one.
/// </summary>
public enum FontStyle
{
    Normal = 0,
    Bold = 1,
    Italic = 2,
    BoldItalic = 3,
}

/// <summary>Combines faces and spells them as font names.</summary>
public static class FontFace
{
    /// <summary>The face that has the boldness and slant of both.</summary>
    public static FontStyle Combine(FontStyle a, FontStyle b) => (FontStyle)(((int)a | (int)b) & 3);

    /// <summary>The font name that stands for <paramref name="font"/> drawn in <paramref name="style"/>.</summary>
    public static string Name(string font, FontStyle style) => style switch
    {
        FontStyle.Bold => font + "|bold",
        FontStyle.Italic => font + "|italic",
        FontStyle.BoldItalic => font + "|bolditalic",
        _ => font,
    };
}

/// <summary>
/// The four face names of one font, built once per font so that measuring and drawing do not
/// concatenate strings for every glyph.
/// </summary>
internal sealed class FontFaceNames
{
    private readonly string[] _names = new string[4];
    private string? _font;

    public string Get(string font, FontStyle style)
    {
        if (!string.Equals(font, _font, StringComparison.Ordinal))
        {
            _font = font;
            for (var i = 0; i < _names.Length; i++)
            {
                _names[i] = FontFace.Name(font, (FontStyle)i);
            }
        }

        return _names[(int)style & 3];
    }
}
