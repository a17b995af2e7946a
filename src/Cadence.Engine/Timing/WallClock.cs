namespace Cadence.Engine.Timing;

/// <summary>
/// The calendar time, behind a seam so that tests can fix it. Game logic that needs a date (day
/// counters, the UTC time text) reads this, never the system clock directly.
/// </summary>
public static class WallClock
{
    private static Func<DateTime>? s_override;

    /// <summary>The current UTC time.</summary>
    public static DateTime UtcNow => s_override?.Invoke() ??
#pragma warning disable RS0030 // the one place that reads the system clock
        DateTime.UtcNow;
#pragma warning restore RS0030

    /// <summary>The current local time.</summary>
    public static DateTime LocalNow => UtcNow.ToLocalTime();

    /// <summary>Fixes the calendar time (null restores the system clock).</summary>
    public static void Override(Func<DateTime>? utcNow) => s_override = utcNow;
}
