using System.Numerics;
using Cadence.Engine.Mathematics;

namespace Cadence.Engine.UI;

/// <summary>One laid-out character, in layout units relative to the extents' pivot.</summary>
/// <param name="SourceIndex">Index of the character's first UTF-16 unit in the generated string.</param>
/// <param name="Origin">Pen position on the baseline where the glyph is drawn.</param>
/// <param name="Advance">How far the pen moves after it (0 for a line break).</param>
/// <param name="FontSize">The size it is drawn at, after size tags and best fit.</param>
/// <param name="Style">Its face, the text's own combined with tags.</param>
/// <param name="Color">Colour from markup, or null for the widget's colour.</param>
/// <param name="Line">Index of its line among the visible lines.</param>
public readonly record struct TextCharacterInfo(int SourceIndex, int Codepoint, Vector2 Origin, float Advance, float FontSize, FontStyle Style, Color? Color, int Line);

/// <summary>One visible line, in layout units relative to the extents' pivot.</summary>
/// <param name="StartCharIndex">Index of its first character among the generated characters.</param>
/// <param name="CharacterCount">Characters on the line, counting trailing spaces and the line break.</param>
/// <param name="Top">Y of the line's top edge.</param>
/// <param name="Height">The font's line height for the largest size on the line.</param>
/// <param name="Baseline">Y of the baseline.</param>
/// <param name="Left">X where the line starts after alignment.</param>
/// <param name="Width">Width of the line without its trailing spaces.</param>
public readonly record struct TextLineInfo(int StartCharIndex, int CharacterCount, float Top, float Height, float Baseline, float Left, float Width);
