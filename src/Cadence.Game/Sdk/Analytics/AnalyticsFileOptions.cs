namespace Cadence.Game.Sdk.Analytics;

/// <summary>Where the analytics lines go on disk and how much of them is kept.</summary>
public sealed record AnalyticsFileOptions
{
    /// <summary>The folder of the daily files ("analytics" in the data directory).</summary>
    public required string Directory { get; init; }

    /// <summary>What all the files together may hold; the oldest go first past it.</summary>
    public long MaxTotalBytes { get; init; } = 16L * 1024 * 1024;

    /// <summary>Past this, a day's file is set aside under a numbered name and a fresh one started.</summary>
    public long MaxFileBytes { get; init; } = 4L * 1024 * 1024;

    /// <summary>Records waiting for the writer; past it new ones are dropped (and counted) rather than block the game.</summary>
    public int QueueCapacity { get; init; } = 4096;

    /// <summary>How often the writer looks at the queue; a flush, a closing sink or a half-full queue bring it at once.</summary>
    public TimeSpan WriteInterval { get; init; } = TimeSpan.FromMilliseconds(100);
}
