namespace Cadence.Services.Storage;

/// <summary>
/// The admin page's read-only questions: totals of the analytics events per day and per song, and
/// the feedback a page at a time. Every question is bounded by one project and a range.
/// </summary>
public interface IAnalyticsReports
{
    /// <summary>The totals of <paramref name="from"/> to <paramref name="to"/> (UTC days, both included).</summary>
    Task<ActivityReport> ActivityAsync(string projectId, DateOnly from, DateOnly to, CancellationToken cancellation);

    /// <summary>Up to <paramref name="size"/> feedback older than <paramref name="before"/> (all when null), newest first.</summary>
    Task<FeedbackPage> FeedbackAsync(string projectId, long? before, int size, CancellationToken cancellation);
}

/// <summary>
/// One UTC day. <see cref="Players"/> counts the game's first start of a day on a device: the
/// events carry no device id, and each device says "first start today" once a day.
/// </summary>
public sealed record DayActivity(DateOnly Day, long Players, long AdImpressions, double AdRevenue);

/// <summary>One song (the level id the game reports). Completed is a song played to its end; a revive is a revive video watched to its end.</summary>
public sealed record SongActivity(string Song, long Started, long Completed, long Failed, long Revives)
{
    /// <summary>Revives per fail; null for a song nobody failed.</summary>
    public double? ReviveRate => Failed > 0 ? (double)Revives / Failed : null;
}

/// <summary>The totals of a range: every day of it (zeros where nothing came) and each song that was played.</summary>
public sealed record ActivityReport(DateOnly From, DateOnly To, IReadOnlyList<DayActivity> Days, IReadOnlyList<SongActivity> Songs)
{
    public bool IsEmpty => Songs.Count == 0 && Days.All(d => d.Players == 0 && d.AdImpressions == 0 && d.AdRevenue == 0);
}

/// <summary>One page of feedback; <see cref="Older"/> is where the next page starts, null on the last.</summary>
public sealed record FeedbackPage(IReadOnlyList<FeedbackEntry> Entries, long? Older);

public sealed record FeedbackEntry(long Id, Feedback Feedback);
