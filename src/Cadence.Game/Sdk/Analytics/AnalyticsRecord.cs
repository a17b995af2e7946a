namespace Cadence.Game.Sdk.Analytics;

/// <summary>What one record of the analytics stream reports.</summary>
public enum AnalyticsRecordKind : byte
{
    /// <summary>An event with its properties.</summary>
    Event = 0,

    /// <summary>A user property sent on its own (the name is its key).</summary>
    UserProperty = 1,

    /// <summary>Not written: the writer completes the waiting flush when it reaches it.</summary>
    Flush = 2,
}

/// <summary>
/// One item of the writer's queue. The properties are owned by the record from the moment it is
/// queued until the writer has encoded them, then go back to their pool.
/// </summary>
internal readonly record struct AnalyticsRecord(
    AnalyticsRecordKind Kind,
    string Name,
    EventProperties? Properties,
    DateTime UtcTime,
    TaskCompletionSource<bool>? FlushDone = null);
