using System.Buffers;
using System.Collections.Frozen;

namespace Cadence.Engine.Net;

/// <summary>
/// What a request header may look like. Names are HTTP tokens and values hold no line breaks or
/// control characters, so nothing a caller passes can end a header early and smuggle in another.
/// </summary>
internal static class HttpHeaderRules
{
    private static readonly SearchValues<char> s_tokenChars =
        SearchValues.Create("!#$%&'*+-.^_`|~0123456789ABCDEFGHIJKLMNOPQRSTUVWXYZabcdefghijklmnopqrstuvwxyz");

    // Written by the transport from the request itself; a second, different value would contradict what is sent.
    private static readonly FrozenSet<string> s_transportOwned = FrozenSet.Create(
        StringComparer.OrdinalIgnoreCase,
        "Host", "Content-Length", "Transfer-Encoding", "Connection", "Keep-Alive", "Proxy-Connection", "Upgrade", "TE", "Trailer");

    // Headers that describe the body travel with it, not with the request line.
    private static readonly FrozenSet<string> s_bodyHeaders = FrozenSet.Create(
        StringComparer.OrdinalIgnoreCase,
        "Allow", "Content-Disposition", "Content-Encoding", "Content-Language", "Content-Location", "Content-MD5",
        "Content-Range", "Content-Type", "Expires", "Last-Modified");

    public static bool IsBodyHeader(string name) => s_bodyHeaders.Contains(name);

    public static void ValidateName(string name, string paramName)
    {
        ArgumentNullException.ThrowIfNull(name, paramName);
        if (name.Length == 0)
        {
            throw new ArgumentException("A header name cannot be empty.", paramName);
        }

        var bad = name.AsSpan().IndexOfAnyExcept(s_tokenChars);
        if (bad >= 0)
        {
            throw new ArgumentException($"The header name '{Printable(name)}' contains {Describe(name[bad])}; names are letters, digits and !#$%&'*+-.^_`|~ only.", paramName);
        }

        if (s_transportOwned.Contains(name))
        {
            throw new ArgumentException($"The header '{name}' is written by the transport and cannot be set.", paramName);
        }
    }

    public static void ValidateValue(string name, string value, string paramName)
    {
        ArgumentNullException.ThrowIfNull(value, paramName);
        for (var i = 0; i < value.Length; i++)
        {
            var c = value[i];
            if (c != '\t' && (c < ' ' || c > '~'))
            {
                throw new ArgumentException($"The value of header '{name}' contains {Describe(c)}; values are printable ASCII only.", paramName);
            }
        }
    }

    private static string Describe(char c) => c switch
    {
        '\r' or '\n' => "a line break",
        ' ' => "a space",
        < ' ' or (char)0x7F => $"the control character U+{(int)c:X4}",
        _ => $"'{c}' (U+{(int)c:X4})",
    };

    private static string Printable(string text) => text.ReplaceLineEndings("\\n").Replace("\0", "\\0", StringComparison.Ordinal);
}
