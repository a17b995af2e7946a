namespace Cadence.Services.Storage;

/// <summary>
/// Everything the endpoints keep. One implementation per database engine; the endpoints never see
/// which one, so another engine comes in behind this without touching them.
/// </summary>
public interface IServiceStore
{
    /// <summary>The pairs of one project and version, in the order they were set.</summary>
    Task<IReadOnlyList<ConfigPair>> GetConfigAsync(string projectId, int version, CancellationToken cancellation);

    /// <summary>Replaces every pair of one project and version.</summary>
    Task SetConfigAsync(string projectId, int version, IReadOnlyList<ConfigPair> pairs, CancellationToken cancellation);

    /// <summary>
    /// Keeps a feedback and its signature together; a signature kept before makes it a replay and
    /// nothing is kept. Signatures of requests older than <paramref name="forgetBefore"/> are let go:
    /// such requests are refused for their time anyway.
    /// </summary>
    Task<FeedbackOutcome> AddFeedbackAsync(Feedback feedback, long forgetBefore, CancellationToken cancellation);

    /// <summary>The latest feedback of a project, newest first.</summary>
    Task<IReadOnlyList<Feedback>> ListFeedbackAsync(string projectId, int limit, CancellationToken cancellation);

    /// <summary>Keeps a batch and its events once: a batch id kept before is a duplicate (the same body) or a conflict.</summary>
    Task<BatchOutcome> AddBatchAsync(AnalyticsBatch batch, CancellationToken cancellation);

    Task<AnalyticsCounts> CountAnalyticsAsync(string projectId, CancellationToken cancellation);
}

/// <summary>One configuration entry: its name (without the version) and its text.</summary>
public sealed record ConfigPair(string Name, string Value);

public sealed record Feedback(
    string ProjectId,
    string DeviceNum,
    long RequestTime,
    string Signature,
    DateTimeOffset ReceivedAt,
    string Address,
    string ProjectChannel,
    string ProjectVersion,
    string Type,
    string Email,
    string Content,
    string DeviceJson);

public enum FeedbackOutcome
{
    Stored,
    Replay,
}

public sealed record AnalyticsEvent(DateTimeOffset Time, long Seq, string Kind, string Name, string PropertiesJson);

public sealed record AnalyticsBatch(string ProjectId, string BatchId, string BodySha256, DateTimeOffset ReceivedAt, IReadOnlyList<AnalyticsEvent> Events);

public enum BatchOutcome
{
    Stored,
    Duplicate,
    Conflict,
}

public sealed record AnalyticsCounts(long Batches, long Events);
