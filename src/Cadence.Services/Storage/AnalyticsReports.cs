using System.Data.Common;
using System.Globalization;

namespace Cadence.Services.Storage;

/// <summary>
/// The admin page's reports in SQL that SQLite and PostgreSQL both run: the day is the first ten
/// characters of the stored UTC time, and the only difference, how a property is read out of an
/// event's JSON, comes from the dialect given.
/// </summary>
public sealed class AnalyticsReports : IAnalyticsReports
{
    /// <summary>The game's label of the revive video on the fail screen.</summary>
    public const string ReviveVideo = "失败复活";

    /// <summary>A range longer than this is cut to its last days, so a report reads a bounded slice.</summary>
    public const int MaxDays = 366;

    private readonly DbDataSource _source;
    private readonly PropertyReader _read;

    public AnalyticsReports(DbDataSource source, SqlDialect dialect)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(dialect);
        _source = source;
        _read = dialect.Name == SqlDialect.Postgres.Name ? PropertyReader.Postgres : PropertyReader.Sqlite;
    }

    public async Task<ActivityReport> ActivityAsync(string projectId, DateOnly from, DateOnly to, CancellationToken cancellation)
    {
        if (to < from)
        {
            (from, to) = (to, from);
        }

        if (to.DayNumber - from.DayNumber >= MaxDays)
        {
            from = to.AddDays(-(MaxDays - 1));
        }

        var days = new Dictionary<DateOnly, DayActivity>();
        var songs = new Dictionary<string, SongActivity>(StringComparer.Ordinal);
        await foreach (var (day, song, totals) in RowsAsync(projectId, from, to, cancellation))
        {
            var known = days.GetValueOrDefault(day) ?? new DayActivity(day, 0, 0, 0);
            days[day] = known with { Players = known.Players + totals.Players, AdImpressions = known.AdImpressions + totals.AdImpressions, AdRevenue = known.AdRevenue + totals.AdRevenue };
            if (song.Length > 0)
            {
                var s = songs.GetValueOrDefault(song) ?? new SongActivity(song, 0, 0, 0, 0);
                songs[song] = s with { Started = s.Started + totals.Started, Completed = s.Completed + totals.Completed, Failed = s.Failed + totals.Failed, Revives = s.Revives + totals.Revives };
            }
        }

        var filled = new List<DayActivity>(to.DayNumber - from.DayNumber + 1);
        for (var day = from; day <= to; day = day.AddDays(1))
        {
            filled.Add(days.TryGetValue(day, out var found) ? found : new DayActivity(day, 0, 0, 0));
        }

        // Songs in their id order, numbers by value; a song with only revives of its own is no played song.
        var played = songs.Values.Where(s => s is not { Started: 0, Completed: 0, Failed: 0 })
            .OrderBy(s => long.TryParse(s.Song, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : long.MaxValue)
            .ThenBy(s => s.Song, StringComparer.Ordinal);
        return new ActivityReport(from, to, filled, [.. played]);
    }

    public async Task<FeedbackPage> FeedbackAsync(string projectId, long? before, int size, CancellationToken cancellation)
    {
        size = Math.Clamp(size, 1, 200);
        await using var connection = await _source.OpenConnectionAsync(cancellation);
        await using var command = Command(connection,
            """
            SELECT id, device_num, request_time, received_at, address, project_channel, project_version, feedback_type, email, content, device
            FROM feedback WHERE project_id = @project AND id < @before ORDER BY id DESC LIMIT @limit
            """,
            ("@project", projectId), ("@before", before ?? long.MaxValue), ("@limit", size + 1));
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        var entries = new List<FeedbackEntry>();
        while (await reader.ReadAsync(cancellation))
        {
            entries.Add(new FeedbackEntry(reader.GetInt64(0), new Feedback(projectId, reader.GetString(1), reader.GetInt64(2), "",
                DateTimeOffset.Parse(reader.GetString(3), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                reader.GetString(4), reader.GetString(5), reader.GetString(6), reader.GetString(7), reader.GetString(8), reader.GetString(9), reader.GetString(10))));
        }

        // One row past the page tells whether an older page exists without a count.
        var more = entries.Count > size;
        if (more)
        {
            entries.RemoveAt(size);
        }

        return new FeedbackPage(entries, more ? entries[^1].Id : null);
    }

    // One pass over the range's events, grouped by day and song: a few hundred rows however many
    // events, summed into days and songs by the caller. The game sends the level id as a number in
    // some events and as text in others; read as text, both name the same song.
    private async IAsyncEnumerable<(DateOnly Day, string Song, Totals Totals)> RowsAsync(string projectId, DateOnly from, DateOnly to, [System.Runtime.CompilerServices.EnumeratorCancellation] CancellationToken cancellation)
    {
        await using var connection = await _source.OpenConnectionAsync(cancellation);
        await using var command = Command(connection,
            $"""
            SELECT SUBSTR(event_time, 1, 10),
                CASE WHEN name IN ('game_start', 'game_complete', 'game_fail', 'video_success') THEN {_read.Text("mode_level")} END,
                SUM(CASE WHEN name = 'app_open' AND {_read.IsTrue("day_first")} THEN 1 ELSE 0 END),
                SUM(CASE WHEN name = 'ad_impression' THEN 1 ELSE 0 END),
                COALESCE(SUM(CASE WHEN name = 'ads_revenue' THEN {_read.Number("revenue")} END), 0),
                SUM(CASE WHEN name = 'game_start' THEN 1 ELSE 0 END),
                SUM(CASE WHEN name = 'game_complete' AND {_read.Text("model_level_param3")} = '1' THEN 1 ELSE 0 END),
                SUM(CASE WHEN name = 'game_fail' THEN 1 ELSE 0 END),
                SUM(CASE WHEN name = 'video_success' AND {_read.Text("video_name")} = @revive THEN 1 ELSE 0 END)
            FROM analytics_events
            WHERE project_id = @project AND event_time >= @from AND event_time < @to AND kind = 'event'
                AND name IN ('app_open', 'ad_impression', 'ads_revenue', 'game_start', 'game_complete', 'game_fail', 'video_success')
            GROUP BY 1, 2
            """,
            [.. Range(projectId, from, to), ("@revive", ReviveVideo)]);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        while (await reader.ReadAsync(cancellation))
        {
            if (DateOnly.TryParseExact(reader.GetString(0), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            {
                yield return (day, reader.IsDBNull(1) ? "" : reader.GetString(1), new Totals(
                    Whole(reader.GetValue(2)), Whole(reader.GetValue(3)), Convert.ToDouble(reader.GetValue(4), CultureInfo.InvariantCulture),
                    Whole(reader.GetValue(5)), Whole(reader.GetValue(6)), Whole(reader.GetValue(7)), Whole(reader.GetValue(8))));
            }
        }
    }

    private static (string, object)[] Range(string projectId, DateOnly from, DateOnly to) =>
    [
        ("@project", projectId),
        ("@from", from.ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)),
        ("@to", to.AddDays(1).ToString("yyyy-MM-dd", CultureInfo.InvariantCulture)),
    ];

    private static long Whole(object value) => value is DBNull ? 0 : Convert.ToInt64(value, CultureInfo.InvariantCulture);

    private static DbCommand Command(DbConnection connection, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            var parameter = command.CreateParameter();
            parameter.ParameterName = name;
            parameter.Value = value;
            command.Parameters.Add(parameter);
        }

        return command;
    }

    private sealed record Totals(long Players, long AdImpressions, double AdRevenue, long Started, long Completed, long Failed, long Revives);

    /// <summary>How each engine reads one flat property of an event's JSON text; keys are this class's own constants.</summary>
    private sealed record PropertyReader(Func<string, string> Text, Func<string, string> IsTrue, Func<string, string> Number)
    {
        // A number read only where the JSON holds a number, so an odd value counts as nothing rather than failing the query.
        public static PropertyReader Sqlite { get; } = new(
            key => $"CAST(json_extract(properties, '$.{key}') AS TEXT)",
            key => $"json_type(properties, '$.{key}') = 'true'",
            key => $"CASE WHEN json_type(properties, '$.{key}') IN ('integer', 'real') THEN json_extract(properties, '$.{key}') END");

        public static PropertyReader Postgres { get; } = new(
            key => $"(properties::jsonb ->> '{key}')",
            key => $"jsonb_typeof(properties::jsonb -> '{key}') = 'boolean' AND (properties::jsonb ->> '{key}') = 'true'",
            key => $"CASE WHEN jsonb_typeof(properties::jsonb -> '{key}') = 'number' THEN (properties::jsonb ->> '{key}')::double precision END");
    }
}
