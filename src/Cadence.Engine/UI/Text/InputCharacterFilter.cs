/*
 * Judges one character against the text as it stands before the insertion, keeping no state and
 * changing nothing. Accepts turns away control characters first, lets a standard field take the
 * rest, and hands number and email fields to helpers that look at the existing text and position.
 */
using System.Text;

namespace Cadence.Engine.UI;

/// <summary>Decides whether a character may go into an input field's text at a position.</summary>
internal static class InputCharacterFilter
{
    private const string EmailSymbols = "!#$%&'*+-/=?^_`{|}~.";

    /// <summary>Whether <paramref name="rune"/> may be inserted into <paramref name="text"/> at <paramref name="position"/>. Line breaks are the caller's business.</summary>
    public static bool Accepts(InputContentType type, string text, int position, Rune rune)
    {
        // Covers tabs and line breaks too, so even a standard field refuses them here.
        if (Rune.IsControl(rune))
        {
            return false;
        }

        if (type == InputContentType.Standard)
        {
            return true;
        }

        // The cast below keeps only 16 bits: U+10041 would pass as 'A'.
        if (!rune.IsBmp)
        {
            return false;
        }

        var c = (char)rune.Value;
        return type switch
        {
            InputContentType.IntegerNumber => AcceptsNumber(text, position, c, allowPoint: false),
            InputContentType.DecimalNumber => AcceptsNumber(text, position, c, allowPoint: true),
            InputContentType.Alphanumeric => char.IsAsciiLetterOrDigit(c),
            InputContentType.EmailAddress => AcceptsEmail(text, position, c),
            _ => false,
        };
    }

    private static bool AcceptsNumber(string text, int position, char c, bool allowPoint)
    {
        // Nothing may go in front of a minus sign.
        if (position == 0 && text.Length > 0 && text[0] == '-')
        {
            return false;
        }

        // A text already starting with '-' has returned for position 0, so a second minus never
        // gets in; "12" still becomes "-12".
        return c switch
        {
            >= '0' and <= '9' => true,
            '-' => position == 0,
            '.' => allowPoint && !text.Contains('.', StringComparison.Ordinal),
            _ => false,
        };
    }

    private static bool AcceptsEmail(string text, int position, char c)
    {
        if (char.IsAsciiLetterOrDigit(c))
        {
            return true;
        }

        if (c == '@')
        {
            return !text.Contains('@', StringComparison.Ordinal);
        }

        if (c == '.')
        {
            // Insertion can happen mid-text, so both neighbours count: in "a.b" a dot is refused
            // at 1 and at 2.
            var before = position > 0 && text[position - 1] == '.';
            var after = position < text.Length && text[position] == '.';
            return !before && !after;
        }

        return EmailSymbols.Contains(c, StringComparison.Ordinal);
    }
}
