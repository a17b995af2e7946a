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

        await using var connection = await _source.OpenConnectionAsync(cancellation);
        var days = await DaysAsync(connection, projectId, from, to, cancellation);
        var songs = await SongsAsync(connection, projectId, from, to, cancellation);
        var filled = new List<DayActivity>(to.DayNumber - from.DayNumber + 1);
        for (var day = from; day <= to; day = day.AddDays(1))
        {
            filled.Add(days.TryGetValue(day, out var found) ? found : new DayActivity(day, 0, 0, 0));
        }

        return new ActivityReport(from, to, filled, songs);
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

    private async Task<Dictionary<DateOnly, DayActivity>> DaysAsync(DbConnection connection, string projectId, DateOnly from, DateOnly to, CancellationToken cancellation)
    {
        await using var command = Command(connection,
            $"""
            SELECT SUBSTR(event_time, 1, 10),
                SUM(CASE WHEN name = 'app_open' AND {_read.IsTrue("day_first")} THEN 1 ELSE 0 END),
                SUM(CASE WHEN name = 'ad_impression' THEN 1 ELSE 0 END),
                COALESCE(SUM(CASE WHEN name = 'ads_revenue' THEN {_read.Number("revenue")} END), 0)
            FROM analytics_events
            WHERE project_id = @project AND event_time >= @from AND event_time < @to AND kind = 'event'
                AND name IN ('app_open', 'ad_impression', 'ads_revenue')
            GROUP BY SUBSTR(event_time, 1, 10)
            """,
            Range(projectId, from, to));
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        var days = new Dictionary<DateOnly, DayActivity>();
        while (await reader.ReadAsync(cancellation))
        {
            if (DateOnly.TryParseExact(reader.GetString(0), "yyyy-MM-dd", CultureInfo.InvariantCulture, DateTimeStyles.None, out var day))
            {
                days[day] = new DayActivity(day, Whole(reader.GetValue(1)), Whole(reader.GetValue(2)), Convert.ToDouble(reader.GetValue(3), CultureInfo.InvariantCulture));
            }
        }

        return days;
    }

    private async Task<List<SongActivity>> SongsAsync(DbConnection connection, string projectId, DateOnly from, DateOnly to, CancellationToken cancellation)
    {
        // The game sends the level id as a number in some events and as text in others; read as
        // text, both name the same song.
        await using var command = Command(connection,
            $"""
            SELECT {_read.Text("mode_level")},
                SUM(CASE WHEN name = 'game_start' THEN 1 ELSE 0 END),
                SUM(CASE WHEN name = 'game_complete' AND {_read.Text("model_level_param3")} = '1' THEN 1 ELSE 0 END),
                SUM(CASE WHEN name = 'game_fail' THEN 1 ELSE 0 END),
                SUM(CASE WHEN name = 'video_success' AND {_read.Text("video_name")} = @revive THEN 1 ELSE 0 END)
            FROM analytics_events
            WHERE project_id = @project AND event_time >= @from AND event_time < @to AND kind = 'event'
                AND name IN ('game_start', 'game_complete', 'game_fail', 'video_success')
            GROUP BY 1
            """,
            [.. Range(projectId, from, to), ("@revive", ReviveVideo)]);
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        var songs = new List<SongActivity>();
        while (await reader.ReadAsync(cancellation))
        {
            var song = new SongActivity(reader.IsDBNull(0) ? "" : reader.GetString(0), Whole(reader.GetValue(1)), Whole(reader.GetValue(2)), Whole(reader.GetValue(3)), Whole(reader.GetValue(4)));
            if (song.Song.Length > 0 && song is not { Started: 0, Completed: 0, Failed: 0 })
            {
                songs.Add(song);
            }
        }

        // Songs in their id order, numbers by value.
        return [.. songs.OrderBy(s => long.TryParse(s.Song, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) ? n : long.MaxValue).ThenBy(s => s.Song, StringComparer.Ordinal)];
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
