/*
 * Holds an immutable float colour with its arithmetic, and a parser for its HTML spellings. Bytes
 * link the two: FromBytes divides by 255 and ToHtml multiplies by 255 and rounds, so a colour
 * built from bytes comes back the same after being written and parsed. Channels are not clamped on
 * construction, so arithmetic can take them outside 0..1; ToHtml clamps them as it writes.
 */
using System.Globalization;

namespace Cadence.Engine.Mathematics;

/// <summary>A colour with float channels in 0..1.</summary>
public readonly record struct Color(float R, float G, float B, float A = 1f)
{
    public static readonly Color White = new(1f, 1f, 1f);
    public static readonly Color Black = new(0f, 0f, 0f);
    public static readonly Color Clear = new(0f, 0f, 0f, 0f);
    public static readonly Color Red = new(1f, 0f, 0f);
    public static readonly Color Green = new(0f, 1f, 0f);
    public static readonly Color Blue = new(0f, 0f, 1f);
    /// <summary>
    /// Green is 235/255 and blue 4/255, so this differs from the HTML name "yellow" below, which is
    /// 255, 255, 0.
    /// </summary>
    public static readonly Color Yellow = new(1f, 0.92156863f, 0.015686275f);
    public static readonly Color Gray = new(0.5f, 0.5f, 0.5f);

    public Color WithAlpha(float alpha) => this with { A = alpha };

    public static Color FromBytes(byte r, byte g, byte b, byte a = 255) => new(r / 255f, g / 255f, b / 255f, a / 255f);

    /// <summary>
    /// Clamping t keeps the result between the two ends: a t of 1.5 gives the same colour as 1.
    /// </summary>
    public static Color Lerp(Color from, Color to, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return LerpUnclamped(from, to, t);
    }

    /// <summary>
    /// A t outside 0..1 extrapolates: a channel going from 0.2 to 0.6 reaches 0.8 at t = 1.5.
    /// </summary>
    public static Color LerpUnclamped(Color from, Color to, float t) => new(
        from.R + ((to.R - from.R) * t),
        from.G + ((to.G - from.G) * t),
        from.B + ((to.B - from.B) * t),
        from.A + ((to.A - from.A) * t));

    /// <summary>
    /// Alpha is multiplied like the other channels, so two colours with alpha 0.5 give 0.25, and
    /// White leaves the other colour unchanged.
    /// </summary>
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);

    /// <summary>"#RRGGBBAA" in upper case.</summary>
    public string ToHtml()
    {
        // Clamping comes first so that each channel fits in two hex digits. A channel of 0.5
        // becomes 127.5, which rounds to 128 and is written as 80.
        static int Byte(float v) => (int)MathF.Round(Math.Clamp(v, 0f, 1f) * 255f);
        return string.Create(CultureInfo.InvariantCulture, $"#{Byte(R):X2}{Byte(G):X2}{Byte(B):X2}{Byte(A):X2}");
    }
}

/// <summary>Reads colours written the way HTML writes them.</summary>
public static class HtmlColor
{
    /// <summary>
    /// Looked up without regard to case. The name "green" is half-strength here; the full green of
    /// Color.Green is called "lime".
    /// </summary>
    private static readonly Dictionary<string, Color> s_named = new(StringComparer.OrdinalIgnoreCase)
    {
        ["red"] = Color.FromBytes(255, 0, 0),
        ["cyan"] = Color.FromBytes(0, 255, 255),
        ["aqua"] = Color.FromBytes(0, 255, 255),
        ["blue"] = Color.FromBytes(0, 0, 255),
        ["darkblue"] = Color.FromBytes(0, 0, 160),
        ["lightblue"] = Color.FromBytes(173, 216, 230),
        ["purple"] = Color.FromBytes(128, 0, 128),
        ["yellow"] = Color.FromBytes(255, 255, 0),
        ["lime"] = Color.FromBytes(0, 255, 0),
        ["fuchsia"] = Color.FromBytes(255, 0, 255),
        ["magenta"] = Color.FromBytes(255, 0, 255),
        ["white"] = Color.FromBytes(255, 255, 255),
        ["silver"] = Color.FromBytes(192, 192, 192),
        ["grey"] = Color.FromBytes(128, 128, 128),
        ["gray"] = Color.FromBytes(128, 128, 128),
        ["black"] = Color.FromBytes(0, 0, 0),
        ["orange"] = Color.FromBytes(255, 165, 0),
        ["brown"] = Color.FromBytes(165, 42, 42),
        ["maroon"] = Color.FromBytes(128, 0, 0),
        ["green"] = Color.FromBytes(0, 128, 0),
        ["olive"] = Color.FromBytes(128, 128, 0),
        ["navy"] = Color.FromBytes(0, 0, 128),
        ["teal"] = Color.FromBytes(0, 128, 128),
    };

    /// <summary>
    /// Parses "#RGB", "#RGBA", "#RRGGBB", "#RRGGBBAA" or a colour name. Hex forms need the leading "#".
    /// Returns false, with black, for anything else.
    /// </summary>
    public static bool TryParse(string? text, out Color color)
    {
        // Set before any check, so that each early return of false leaves black in the out
        // parameter.
        color = Color.Black;
        if (string.IsNullOrEmpty(text))
        {
            return false;
        }

        if (text[0] != '#')
        {
            // The whole text must match a name; surrounding spaces are not trimmed.
            if (s_named.TryGetValue(text, out var named))
            {
                color = named;
                return true;
            }

            return false;
        }

        var hex = text.AsSpan(1);
        Span<byte> channels = stackalloc byte[4];
        // Alpha starts opaque and is overwritten only by the forms with four or eight digits.
        channels[3] = 255;
        switch (hex.Length)
        {
            case 3 or 4:
                for (var i = 0; i < hex.Length; i++)
                {
                    if (!TryDigit(hex[i], out var d))
                    {
                        return false;
                    }

                    // A short digit stands for itself doubled: in "#F80", F becomes 0xFF (255), 8
                    // becomes 0x88 (136) and 0 stays 0.
                    channels[i] = (byte)((d << 4) | d);
                }

                break;
            case 6 or 8:
                for (var i = 0; i < hex.Length / 2; i++)
                {
                    if (!TryDigit(hex[2 * i], out var hi) || !TryDigit(hex[(2 * i) + 1], out var lo))
                    {
                        return false;
                    }

                    // The first digit of a pair is the high half: "A5" gives 160 + 5 = 165.
                    channels[i] = (byte)((hi << 4) | lo);
                }

                break;
            default:
                // A lone "#" ends here too, since its digit count is zero.
                return false;
        }

        // Assigned only after every digit has been read, so a bad digit near the end never leaves
        // a half-parsed colour.
        color = Color.FromBytes(channels[0], channels[1], channels[2], channels[3]);
        return true;
    }

    /// <summary>
    /// Accepts ASCII hex digits in either case; for other characters value is -1, so callers must
    /// test the result before shifting it.
    /// </summary>
    private static bool TryDigit(char c, out int value)
    {
        value = c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => -1,
        };
        return value >= 0;
    }
}
