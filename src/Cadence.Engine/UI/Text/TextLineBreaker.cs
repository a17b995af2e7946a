namespace Cadence.Engine.UI;

/// <summary>A line as a range of characters.</summary>
/// <param name="End">One past the last character, counting trailing spaces and the line break.</param>
/// <param name="ContentEnd">One past the last character that is not trailing whitespace.</param>
/// <param name="Width">Width up to <paramref name="ContentEnd"/>.</param>
internal readonly record struct LineRange(int Start, int End, int ContentEnd, float Width);

/// <summary>
/// Greedy line breaking. A line ends at a line break; when the next character does not fit, it
/// ends at the last place on it where a line may break (after spaces, or between characters of
/// scripts that need no spaces), or, when a single word is wider than the line, before that
/// character. Spaces never push a line over: they hang past its end and do not count towards its
/// width. A line always takes at least one character, so a glyph wider than the line still shows.
/// Answers whether some word had to be cut in two, which best-fit text treats as not fitting.
/// </summary>
internal static class TextLineBreaker
{
    public static bool Break(ReadOnlySpan<StyledCharacter> characters, ReadOnlySpan<float> advances, float maxWidth, List<LineRange> lines)
    {
        lines.Clear();
        var cutAWord = false;
        var lineStart = 0;
        var width = 0f;
        var breakAt = -1;
        var i = 0;
        while (i < characters.Length)
        {
            var codepoint = characters[i].Codepoint;
            if (codepoint == '\n')
            {
                Add(characters, advances, lineStart, i + 1, lines);
                lineStart = i + 1;
                width = 0f;
                breakAt = -1;
                i++;
                continue;
            }

            if (TextCharacterClasses.IsBreakingSpace(codepoint))
            {
                width += advances[i];
                i++;
                breakAt = i;
                continue;
            }

            if (i > lineStart && !TextCharacterClasses.IsBreakingSpace(characters[i - 1].Codepoint)
                && TextCharacterClasses.CanBreakBetween(characters[i - 1].Codepoint, codepoint))
            {
                breakAt = i;
            }

            if (i > lineStart && width + advances[i] > maxWidth)
            {
                var end = breakAt > lineStart ? breakAt : i;
                cutAWord |= end == i && breakAt <= lineStart;
                Add(characters, advances, lineStart, end, lines);
                lineStart = end;
                i = end;
                width = 0f;
                breakAt = -1;
                continue;
            }

            width += advances[i];
            i++;
        }

        Add(characters, advances, lineStart, characters.Length, lines);
        return cutAWord;
    }

    private static void Add(ReadOnlySpan<StyledCharacter> characters, ReadOnlySpan<float> advances, int start, int end, List<LineRange> lines)
    {
        var contentEnd = end;
        while (contentEnd > start && IsTrailing(characters[contentEnd - 1].Codepoint))
        {
            contentEnd--;
        }

        var width = 0f;
        for (var i = start; i < contentEnd; i++)
        {
            width += advances[i];
        }

        lines.Add(new LineRange(start, end, contentEnd, width));
    }

    private static bool IsTrailing(int codepoint) => codepoint == '\n' || TextCharacterClasses.IsBreakingSpace(codepoint);
}
