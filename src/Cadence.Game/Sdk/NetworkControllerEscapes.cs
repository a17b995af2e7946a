using System.Globalization;
using System.Text;

namespace Cadence.Game.Sdk;

/// <summary>
/// Turns the backslash escapes of a server's answer into the characters they stand for. The servers
/// send text with its non-ASCII letters escaped, and what the game shows or compares is the letters.
/// </summary>
internal static class NetworkControllerEscapes
{
    /// <summary>
    /// Replaces \uXXXX, \xXX, \n, \t, \r, \b, \f, \v, \a, \e, \0 and a backslash before any other
    /// punctuation (\", \\, \/ ...). A sequence that is none of these (\q, a short \u, a trailing
    /// backslash) is kept as it stands, so an odd answer still arrives whole.
    /// </summary>
    public static string Unescape(string text)
    {
        var first = text.IndexOf('\\', StringComparison.Ordinal);
        if (first < 0)
        {
            return text;
        }

        var result = new StringBuilder(text.Length);
        result.Append(text, 0, first);
        var i = first;
        while (i < text.Length)
        {
            var c = text[i];
            if (c != '\\' || i + 1 == text.Length)
            {
                result.Append(c);
                i++;
                continue;
            }

            var next = text[i + 1];
            switch (next)
            {
                case 'u' when TryHex(text, i + 2, 4, out var unit):
                    result.Append(unit);
                    i += 6;
                    continue;
                case 'x' when TryHex(text, i + 2, 2, out var unit):
                    result.Append(unit);
                    i += 4;
                    continue;
            }

            var simple = next switch
            {
                'n' => '\n',
                't' => '\t',
                'r' => '\r',
                'b' => '\b',
                'f' => '\f',
                'v' => '\v',
                'a' => '\a',
                'e' => '\u001B',
                '0' => '\0',
                _ when !char.IsLetterOrDigit(next) => next,
                _ => (char?)null,
            };
            if (simple is { } unescaped)
            {
                result.Append(unescaped);
            }
            else
            {
                result.Append(c).Append(next);
            }

            i += 2;
        }

        return result.ToString();
    }

    private static bool TryHex(string text, int start, int length, out char unit)
    {
        unit = '\0';
        if (start + length > text.Length
            || !ushort.TryParse(text.AsSpan(start, length), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var value))
        {
            return false;
        }

        unit = (char)value;
        return true;
    }
}
