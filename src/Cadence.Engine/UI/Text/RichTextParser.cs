using System.Globalization;
using System.Text;
using Cadence.Engine.Mathematics;

namespace Cadence.Engine.UI;

/// <summary>One character of a text after its markup was read: what it is, where it came from, how it is styled.</summary>
/// <param name="Size">Font size from a size tag, or 0 for the text's own size.</param>
/// <param name="Style">Boldness and slant from tags, on top of the text's own face.</param>
/// <param name="Color">Colour from a colour tag, or null for the widget's colour.</param>
internal readonly record struct StyledCharacter(int Codepoint, int SourceIndex, int Size, FontStyle Style, Color? Color);

/// <summary>
/// Splits a text into styled characters. With markup on it understands &lt;b&gt;, &lt;i&gt;,
/// &lt;color=…&gt; (#RGB, #RGBA, #RRGGBB, #RRGGBBAA or a colour name, quotes allowed) and
/// &lt;size=N&gt;, each closed by its own end tag; tags are neither drawn nor counted. Anything that
/// is not a well-formed tag, including an end tag with nothing open, is ordinary text. Carriage
/// returns are dropped, so "\r\n" breaks a line once.
/// </summary>
internal sealed class RichTextParser
{
    private readonly List<Color> _colors = [];
    private readonly List<int> _sizes = [];
    private int _bold;
    private int _italic;

    public void Parse(ReadOnlySpan<char> text, bool richText, List<StyledCharacter> output)
    {
        output.Clear();
        _colors.Clear();
        _sizes.Clear();
        _bold = 0;
        _italic = 0;
        var span = text;
        var i = 0;
        while (i < span.Length)
        {
            if (richText && span[i] == '<' && TryReadTag(span, i, out var tagLength))
            {
                i += tagLength;
                continue;
            }

            if (Rune.DecodeFromUtf16(span[i..], out var rune, out var consumed) != System.Buffers.OperationStatus.Done)
            {
                rune = Rune.ReplacementChar;
                consumed = 1;
            }

            if (rune.Value != '\r')
            {
                output.Add(new StyledCharacter(rune.Value, i, CurrentSize, CurrentStyle, CurrentColor));
            }

            i += consumed;
        }
    }

    private int CurrentSize => _sizes.Count > 0 ? _sizes[^1] : 0;

    private Color? CurrentColor => _colors.Count > 0 ? _colors[^1] : null;

    private FontStyle CurrentStyle => (FontStyle)((_bold > 0 ? 1 : 0) | (_italic > 0 ? 2 : 0));

    /// <summary>Reads the tag starting at <paramref name="start"/> and applies it; false when it is not one.</summary>
    private bool TryReadTag(ReadOnlySpan<char> text, int start, out int length)
    {
        length = 0;
        var close = text[(start + 1)..].IndexOfAny('<', '>');
        if (close < 0 || text[start + 1 + close] != '>')
        {
            return false;
        }

        var body = text.Slice(start + 1, close);
        if (!Apply(body))
        {
            return false;
        }

        length = close + 2;
        return true;
    }

    private bool Apply(ReadOnlySpan<char> body)
    {
        if (body.Length > 0 && body[0] == '/')
        {
            return Close(body[1..]);
        }

        if (Is(body, "b"))
        {
            _bold++;
            return true;
        }

        if (Is(body, "i"))
        {
            _italic++;
            return true;
        }

        var equals = body.IndexOf('=');
        if (equals <= 0)
        {
            return false;
        }

        var name = body[..equals];
        var value = Unquote(body[(equals + 1)..]);
        if (Is(name, "color") && TryParseColor(value, out var color))
        {
            _colors.Add(color);
            return true;
        }

        if (Is(name, "size") && int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var size) && size > 0)
        {
            _sizes.Add(size);
            return true;
        }

        return false;
    }

    private bool Close(ReadOnlySpan<char> name)
    {
        if (Is(name, "b") && _bold > 0)
        {
            _bold--;
            return true;
        }

        if (Is(name, "i") && _italic > 0)
        {
            _italic--;
            return true;
        }

        if (Is(name, "color") && _colors.Count > 0)
        {
            _colors.RemoveAt(_colors.Count - 1);
            return true;
        }

        if (Is(name, "size") && _sizes.Count > 0)
        {
            _sizes.RemoveAt(_sizes.Count - 1);
            return true;
        }

        return false;
    }

    private static bool Is(ReadOnlySpan<char> text, string name) => text.Equals(name, StringComparison.OrdinalIgnoreCase);

    private static ReadOnlySpan<char> Unquote(ReadOnlySpan<char> value) =>
        value.Length >= 2 && (value[0] == '"' || value[0] == '\'') && value[^1] == value[0] ? value[1..^1] : value;

    /// <summary>Hex colours are read without allocating; only colour names go through the named table.</summary>
    private static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = Color.White;
        if (value.Length == 0)
        {
            return false;
        }

        if (value[0] != '#')
        {
            return HtmlColor.TryParse(value.ToString(), out color);
        }

        var hex = value[1..];
        Span<byte> channels = [0, 0, 0, 255];
        var digitsPerChannel = hex.Length is 3 or 4 ? 1 : hex.Length is 6 or 8 ? 2 : 0;
        if (digitsPerChannel == 0)
        {
            return false;
        }

        for (var c = 0; c < hex.Length / digitsPerChannel; c++)
        {
            if (!byte.TryParse(hex.Slice(c * digitsPerChannel, digitsPerChannel), NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture, out var channel))
            {
                return false;
            }

            channels[c] = digitsPerChannel == 1 ? (byte)(channel * 17) : channel;
        }

        color = Color.FromBytes(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }
}
