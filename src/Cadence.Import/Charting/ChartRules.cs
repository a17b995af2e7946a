namespace Cadence.Import.Charting;

/// <summary>
/// The rules the shipped charts are made by, so that an imported song plays like one of ours: the
/// same spacing, the same density for each music level, the same share of forbidden notes.
/// </summary>
internal static class ChartRules
{
    /// <summary>The payload kind of a note the player must not tap.</summary>
    public const string ForbiddenKind = "forbidden";

    /// <summary>250 ms: two hit windows of ±111 ms never overlap at this distance.</summary>
    public const double MinimumGapSeconds = 0.25;

    /// <summary>No note before this far into the song, so the player has a moment to get ready.</summary>
    public const double WarmupSeconds = 2;

    /// <summary>A forbidden note needs this much quiet around it: no onset of the music and no regular note.</summary>
    public const double ForbiddenClearSeconds = 0.25;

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

    public static double DensityCentre(int level)
    {
        var (low, high) = DensityBand(level);
        return (low + high) / 2;
    }

    /// <summary>Forbidden notes per regular note: about 5.5 % at level 1 up to 9.5 % at level 5.</summary>
    public static double ForbiddenShare(int level) => 0.045 + (0.01 * level);
}
