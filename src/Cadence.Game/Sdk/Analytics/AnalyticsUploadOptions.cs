namespace Cadence.Game.Sdk.Analytics;

/// <summary>How analytics lines are batched and retried on their way to the collector.</summary>
public sealed record AnalyticsUploadOptions
{
    /// <summary>Lines per request; a full batch is sent at once.</summary>
    public int BatchSize { get; init; } = 50;

    /// <summary>A part-filled batch goes out after this long.</summary>
    public TimeSpan FlushInterval { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Tries per batch before it is set aside on disk until the next round.</summary>
    public int MaxAttempts { get; init; } = 4;

    /// <summary>The wait after the first failure; each further failure doubles it up to <see cref="MaxBackoff"/>.</summary>
    public TimeSpan InitialBackoff { get; init; } = TimeSpan.FromSeconds(1);

    public TimeSpan MaxBackoff { get; init; } = TimeSpan.FromSeconds(60);

    public TimeSpan RequestTimeout { get; init; } = TimeSpan.FromSeconds(10);

    /// <summary>Lines held in memory; past it the oldest go to the spill folder.</summary>
    public int MaxQueuedLines { get; init; } = 1000;

    /// <summary>Spill files kept; past it the oldest are dropped.</summary>
    public int MaxSpillFiles { get; init; } = 200;
}
