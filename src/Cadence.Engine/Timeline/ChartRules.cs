namespace Cadence.Engine.Timeline;

/// <summary>
/// What every song's chart keeps to, whoever writes it (the content builder for the shipped songs,
/// the import for a player's own): the spacing, the density each music level asks for, and how
/// forbidden notes are marked and how many there are.
/// </summary>
public static class ChartRules
{
    /// <summary>The payload kind of a note the player must not tap; regular notes carry the int 0.</summary>
    public const string ForbiddenKind = "forbidden";

    /// <summary>250 ms: two hit windows of ±111 ms never overlap at this distance.</summary>
    public const double MinimumGapSeconds = 0.25;

    /// <summary>
    /// No note before this far into the song, so the player has a moment to get ready (the level
    /// itself waits two seconds before the song starts).
    /// </summary>
    public const double WarmupSeconds = 1.5;

    public const int MinLevel = 1;
    public const int MaxLevel = 5;

    /// <summary>Regular notes per second, averaged from the first to the last, that a level asks for.</summary>
    public static (double Low, double High) DensityBand(int level) => level switch
    {
        1 => (0.8, 1.3),
        2 => (1.3, 1.8),
        3 => (1.8, 2.4),
        4 => (2.4, 3.0),
        5 => (3.0, 3.8),
        _ => throw new ArgumentOutOfRangeException(nameof(level), level, "Levels run 1..5."),
    };

    /// <summary>The middle of the level's band, the density a chart aims at.</summary>
    public static double DensityCentre(int level)
    {
        var (low, high) = DensityBand(level);
        return (low + high) / 2;
    }

    /// <summary>Forbidden notes per regular note: about 5.5 % at level 1 up to 9.5 % at level 5.</summary>
    public static double ForbiddenShare(int level) => 0.045 + (0.01 * level);
}
