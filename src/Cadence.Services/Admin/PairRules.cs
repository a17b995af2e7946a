using Cadence.Services.Storage;

namespace Cadence.Services.Admin;

/// <summary>
/// What a version's pairs must be for the game to read them back; the admin API and the admin page
/// both save through here, so a pair one of them accepts the other accepts too.
/// </summary>
public static class PairRules
{
    public const int MaxPairs = 256;
    public const int MaxNameLength = 64;
    public const int MaxValueLength = 4096;

    // The game turns an answer's backslash escapes into characters before it reads the JSON, so a
    // quote or backslash in a pair would break the whole answer; such text is refused here.

    /// <summary>Why one pair cannot be kept, or null when it can.</summary>
    public static string? Problem(string name, string value)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(value);
        if (name.Length is 0 or > MaxNameLength || name.Any(c => !(char.IsAsciiLetterOrDigit(c) || c is '_' or '-' or '.')))
        {
            return $"'{name}' is not a name: 1 to {MaxNameLength} letters, digits, '_', '-' or '.'";
        }

        if (value.Length > MaxValueLength)
        {
            return $"the value of '{name}' is longer than {MaxValueLength} characters";
        }

        return value.Any(c => c is '"' or '\\' || char.IsControl(c))
            ? $"the value of '{name}' holds a quote, a backslash or a control character, which the game cannot read"
            : null;
    }

    /// <summary>Why a whole set of pairs cannot be kept (a bad pair, a name given twice, too many), or null.</summary>
    public static string? Problem(IReadOnlyList<ConfigPair> pairs)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        var names = new HashSet<string>(StringComparer.Ordinal);
        foreach (var pair in pairs)
        {
            if (Problem(pair.Name, pair.Value) is { } problem)
            {
                return problem;
            }

            if (!names.Add(pair.Name))
            {
                return $"'{pair.Name}' is named twice";
            }
        }

        return pairs.Count > MaxPairs ? $"at most {MaxPairs} pairs per version" : null;
    }
}
