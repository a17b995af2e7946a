using System.Text;

namespace Cadence.Engine.UI;

/// <summary>What line breaking and drawing need to know about a character.</summary>
internal static class TextCharacterClasses
{
    // Closing punctuation and small kana read wrong at the start of a line, opening brackets at the end of one.
    private const string NoBreakBefore = ",.!?;:%)]}、。，．：；！？）」』】〕〉》｝］’”ー々ゝゞぁぃぅぇぉっゃゅょゎァィゥェォッャュョヮヵヶ・";
    private const string NoBreakAfter = "([{（「『【〔〈《｛［‘“";

    /// <summary>Spaces a line may end after; a no-break space is not one.</summary>
    public static bool IsBreakingSpace(int codepoint) => codepoint switch
    {
        ' ' or '\t' or 0x1680 or 0x205F or 0x3000 => true,
        >= 0x2000 and <= 0x200A => codepoint != 0x2007,
        _ => false,
    };

    /// <summary>Characters that take room but leave no ink, so nothing is drawn for them.</summary>
    public static bool IsInvisible(int codepoint) => Rune.IsValid(codepoint) && Rune.IsWhiteSpace(new Rune(codepoint));

    /// <summary>Scripts written without spaces between words, which may therefore break between any two characters.</summary>
    public static bool IsCjk(int codepoint) => codepoint switch
    {
        >= 0x1100 and <= 0x11FF => true,
        >= 0x2E80 and <= 0xA4CF => true,
        >= 0xAC00 and <= 0xD7AF => true,
        >= 0xF900 and <= 0xFAFF => true,
        >= 0xFE30 and <= 0xFE4F => true,
        >= 0xFF00 and <= 0xFFEF => true,
        >= 0x20000 and <= 0x3FFFF => true,
        _ => false,
    };

    /// <summary>Whether a line may break between two adjacent non-space characters.</summary>
    public static bool CanBreakBetween(int before, int after) =>
        (IsCjk(before) || IsCjk(after)) && !Contains(NoBreakBefore, after) && !Contains(NoBreakAfter, before);

    private static bool Contains(string set, int codepoint) => codepoint <= char.MaxValue && set.Contains((char)codepoint, StringComparison.Ordinal);
}
