using System.Text;

namespace Cadence.Engine.Tests;

/// <summary>
/// Damage for the JSON readers, built from a valid file so that most of it still parses and reaches
/// the checks: a lone surrogate escape put in every place text can go, every value swapped for
/// values its reader cannot take, and seeded byte damage.
/// </summary>
internal static class JsonMutations
{
    private static readonly string[] s_badTexts = ["\"\\ud800\"", "\"\\udfff\"", "\"a\\ud800b\"", "\"\\udc00\\ud800\""];

    private static readonly string[] s_badValues =
    [
        "null", "true", "-1", "0", "1.5", "-0", "1e400", "-1e400", "2147483648", "-9223372036854775809",
        "99999999999999999999999999", "\"\"", "\"NaN\"", "\"Infinity\"", "\"x\"", "{}", "[]", "[[[[[[[[1]]]]]]]]", "\"\\u0000\"",
    ];

    /// <summary>
    /// The text with one lone surrogate escape each: every string (key or value) replaced by one or
    /// holding one, and a key made of one added to every object. With a <paramref name="stride"/>,
    /// only every so many of them, so that a large file costs what a small one does.
    /// </summary>
    public static IEnumerable<string> LoneSurrogates(string json, int stride = 1)
    {
        var strings = Strings(json).ToList();
        var count = 0;
        foreach (var (start, end) in strings)
        {
            foreach (var bad in s_badTexts)
            {
                if (count++ % stride == 0)
                {
                    yield return string.Concat(json.AsSpan(0, start), bad, json.AsSpan(end));
                }
            }

            if (count++ % stride == 0)
            {
                yield return string.Concat(json.AsSpan(0, start + 1), "\\ud800", json.AsSpan(start + 1));
            }
        }

        for (var i = 0; i < json.Length; i++)
        {
            if (json[i] == '{' && !InsideString(strings, i) && count++ % stride == 0)
            {
                var empty = json.AsSpan(i + 1).TrimStart().StartsWith("}");
                yield return string.Concat(json.AsSpan(0, i + 1), empty ? "\"\\ud800\": 0" : "\"\\ud800\": 0, ", json.AsSpan(i + 1));
            }
        }
    }

    /// <summary>
    /// The text with one value (a string, number, true, false or null that is not a key) swapped for
    /// each value a reader may not take; with a <paramref name="stride"/>, only every so many of them.
    /// </summary>
    public static IEnumerable<string> InvalidValues(string json, int stride = 1)
    {
        var count = 0;
        foreach (var (start, end) in Values(json))
        {
            foreach (var bad in s_badValues)
            {
                if (count++ % stride == 0)
                {
                    yield return string.Concat(json.AsSpan(0, start), bad, json.AsSpan(end));
                }
            }
        }
    }

    /// <summary>Seeded damage: a few bytes flipped, runs cut out, bytes or JSON pieces put in, or the file cut short.</summary>
    public static IEnumerable<byte[]> Damaged(byte[] valid, int seed, int count, IReadOnlyList<string> pieces)
    {
        var random = new Random(seed);
        var encoded = pieces.Select(Encoding.UTF8.GetBytes).ToArray();
        for (var i = 0; i < count; i++)
        {
            var bytes = new List<byte>(valid);
            var edits = random.Next(1, 5);
            for (var e = 0; e < edits && bytes.Count > 0; e++)
            {
                var at = random.Next(bytes.Count);
                switch (random.Next(5))
                {
                    case 0:
                        bytes[at] ^= (byte)(1 << random.Next(8));
                        break;
                    case 1:
                        bytes.RemoveRange(at, Math.Min(random.Next(1, 16), bytes.Count - at));
                        break;
                    case 2:
                        bytes.Insert(at, (byte)random.Next(256));
                        break;
                    case 3:
                        bytes.InsertRange(at, encoded[random.Next(encoded.Length)]);
                        break;
                    default:
                        bytes.RemoveRange(at, bytes.Count - at);
                        break;
                }
            }

            yield return [.. bytes];
        }
    }

    /// <summary>Where each string literal starts (its opening quote) and ends (after its closing quote).</summary>
    private static IEnumerable<(int Start, int End)> Strings(string json)
    {
        for (var i = 0; i < json.Length; i++)
        {
            if (json[i] != '"')
            {
                continue;
            }

            var start = i;
            for (i++; i < json.Length && json[i] != '"'; i++)
            {
                if (json[i] == '\\')
                {
                    i++;
                }
            }

            yield return (start, i + 1);
        }
    }

    private static IEnumerable<(int Start, int End)> Values(string json)
    {
        var strings = Strings(json).ToList();
        foreach (var (start, end) in strings)
        {
            // A key is a string followed by a colon.
            if (!json.AsSpan(end).TrimStart().StartsWith(":"))
            {
                yield return (start, end);
            }
        }

        for (var i = 0; i < json.Length; i++)
        {
            if (InsideString(strings, i) || !(char.IsAsciiDigit(json[i]) || json[i] == '-' || char.IsAsciiLetterLower(json[i])))
            {
                continue;
            }

            var start = i;
            while (i < json.Length && (char.IsAsciiLetterOrDigit(json[i]) || json[i] is '-' or '+' or '.'))
            {
                i++;
            }

            yield return (start, i);
        }
    }

    private static bool InsideString(List<(int Start, int End)> strings, int index) =>
        strings.Any(s => index >= s.Start && index < s.End);
}
