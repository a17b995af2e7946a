namespace Cadence.Engine.Timing;

/// <summary>
/// The calendar time, behind a seam so that tests can fix it. Game logic that needs a date (day
/// counters, the UTC time text) reads this, never the system clock directly.
/// </summary>
public static class WallClock
{
    // Fixed per flow, so a test that fixes the date does not move another's.
    private static readonly AsyncLocal<Func<DateTime>?> s_override = new();

    /// <summary>The current UTC time.</summary>
    public static DateTime UtcNow => s_override.Value?.Invoke() ??
#pragma warning disable RS0030 // the one place that reads the system clock
        DateTime.UtcNow;
#pragma warning restore RS0030

    /// <summary>The current local time.</summary>
    public static DateTime LocalNow => UtcNow.ToLocalTime();

    /// <summary>Fixes the calendar time for the calling flow (null restores the system clock).</summary>
    public static void Override(Func<DateTime>? utcNow) => s_override.Value = utcNow;
}
