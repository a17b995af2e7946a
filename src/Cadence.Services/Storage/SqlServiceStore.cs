/*
 * Keeps project settings, feedback and analytics batches in a SQL database, each public method on
 * a connection it opens and closes itself. Reads are single statements without a transaction.
 * Writes share one path: wait for the writer's turn where the source has one, connect, begin a
 * transaction, do the work, commit; leaving before the commit stores nothing. Repeated uploads are
 * found by the insert itself, which adds no row when the key is taken, not by a query beforehand.
 */
using System.Data.Common;
using System.Globalization;

namespace Cadence.Services.Storage;

/// <summary>
/// The store over any ADO.NET database whose SQL has ON CONFLICT: the queries are written once for
/// the supported engines, and what differs is the dialect's. Events are only ever inserted; nothing
/// here updates or deletes them.
/// </summary>
public sealed class SqlServiceStore(DbDataSource source, SqlDialect dialect) : IServiceStore
{
    public SqlServiceStore(DbDataSource source)
        : this(source, SqlDialect.Sqlite)
    {
    }

    public async Task<IReadOnlyList<ConfigPair>> GetConfigAsync(string projectId, int version, CancellationToken cancellation)
    {
        await using var connection = await source.OpenConnectionAsync(cancellation);
        // position is the index each pair had in the list given to SetConfigAsync, so the pairs
        // come back in that order. An unknown project or version gives an empty list.
        await using var command = Command(connection, null,
            "SELECT name, value FROM config_pairs WHERE project_id = @project AND version = @version ORDER BY position",
            ("@project", projectId), ("@version", version));
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        var pairs = new List<ConfigPair>();
        while (await reader.ReadAsync(cancellation))
        {
            pairs.Add(new ConfigPair(reader.GetString(0), reader.GetString(1)));
        }

        return pairs;
    }

    /// <summary>
    /// Replaces the whole set for one project and version. Delete and inserts share a commit, so a
    /// failure halfway leaves the old set in place, and an empty list simply clears it.
    /// </summary>
    public async Task SetConfigAsync(string projectId, int version, IReadOnlyList<ConfigPair> pairs, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(pairs);
        // Taken before the connection is opened and, as using declarations end in reverse order,
        // given back only after transaction and connection are disposed. The next writer therefore
        // can't start while this transaction is open.
        using var turn = await WriterTurnAsync(cancellation);
        await using var connection = await source.OpenConnectionAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        // A dialect may supply a statement to run ahead of the replacement. It has to come first
        // and in the same transaction: two writers both past the DELETE could each insert a full
        // list.
        if (dialect.ConfigLock is { } configLock)
        {
            await using var wait = Command(connection, transaction, configLock, ("@project", projectId), ("@version", version));
            await wait.ExecuteNonQueryAsync(cancellation);
        }

        await using (var clear = Command(connection, transaction, "DELETE FROM config_pairs WHERE project_id = @project AND version = @version", ("@project", projectId), ("@version", version)))
        {
            await clear.ExecuteNonQueryAsync(cancellation);
        }

        for (var i = 0; i < pairs.Count; i++)
        {
            await using var insert = Command(connection, transaction,
                "INSERT INTO config_pairs (project_id, version, position, name, value) VALUES (@project, @version, @position, @name, @value)",
                ("@project", projectId), ("@version", version), ("@position", i), ("@name", pairs[i].Name), ("@value", pairs[i].Value));
            await insert.ExecuteNonQueryAsync(cancellation);
        }

        await transaction.CommitAsync(cancellation);
    }

    public async Task<FeedbackOutcome> AddFeedbackAsync(Feedback feedback, long forgetBefore, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(feedback);
        using var turn = await WriterTurnAsync(cancellation);
        await using var connection = await source.OpenConnectionAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        // Strictly less than, because the endpoint still accepts a request exactly as old as the
        // limit: with forgetBefore at 9,700, a signature from 9,699 goes and one from 9,700 stays.
        await using (var forget = Command(connection, transaction, "DELETE FROM seen_signatures WHERE request_time < @before", ("@before", forgetBefore)))
        {
            await forget.ExecuteNonQueryAsync(cancellation);
        }

        await using (var seen = Command(connection, transaction,
            "INSERT INTO seen_signatures (signature, request_time) VALUES (@signature, @time) ON CONFLICT DO NOTHING",
            ("@signature", feedback.Signature), ("@time", feedback.RequestTime)))
        {
            // A signature already present gives zero affected rows instead of an error, so one
            // statement both tests and claims it. The rollback also undoes the clean-up above,
            // which the next stored upload repeats.
            if (await seen.ExecuteNonQueryAsync(cancellation) == 0)
            {
                await transaction.RollbackAsync(cancellation);
                return FeedbackOutcome.Replay;
            }
        }

        await using (var insert = Command(connection, transaction,
            """
            INSERT INTO feedback (project_id, device_num, request_time, received_at, address, project_channel, project_version, feedback_type, email, content, device)
            VALUES (@project, @device_num, @time, @received, @address, @channel, @version, @type, @email, @content, @device)
            """,
            ("@project", feedback.ProjectId), ("@device_num", feedback.DeviceNum), ("@time", feedback.RequestTime),
            ("@received", Text(feedback.ReceivedAt)), ("@address", feedback.Address), ("@channel", feedback.ProjectChannel),
            ("@version", feedback.ProjectVersion), ("@type", feedback.Type), ("@email", feedback.Email),
            ("@content", feedback.Content), ("@device", feedback.DeviceJson)))
        {
            await insert.ExecuteNonQueryAsync(cancellation);
        }

        await transaction.CommitAsync(cancellation);
        return FeedbackOutcome.Stored;
    }

    public async Task<IReadOnlyList<Feedback>> ListFeedbackAsync(string projectId, int limit, CancellationToken cancellation)
    {
        await using var connection = await source.OpenConnectionAsync(cancellation);
        await using var command = Command(connection, null,
            """
            SELECT device_num, request_time, received_at, address, project_channel, project_version, feedback_type, email, content, device
            FROM feedback WHERE project_id = @project ORDER BY id DESC LIMIT @limit
            """,
            ("@project", projectId), ("@limit", limit));
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        var list = new List<Feedback>();
        while (await reader.ReadAsync(cancellation))
        {
            // The signature isn't read back, so the record gets an empty one. RoundtripKind
            // restores the text written by Text as UTC, whatever the server's time zone.
            list.Add(new Feedback(projectId, reader.GetString(0), reader.GetInt64(1), "",
                DateTimeOffset.Parse(reader.GetString(2), CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind),
                reader.GetString(3), reader.GetString(4), reader.GetString(5), reader.GetString(6), reader.GetString(7), reader.GetString(8), reader.GetString(9)));
        }

        return list;
    }

    /// <summary>
    /// Lets a client resend without doubling its events: the batch row is claimed first, and only
    /// the call that wins the claim writes events. Both commit together, so if writing fails
    /// partway the batch id is free again and a retry isn't taken for a duplicate.
    /// </summary>
    public async Task<BatchOutcome> AddBatchAsync(AnalyticsBatch batch, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(batch);
        using var turn = await WriterTurnAsync(cancellation);
        await using var connection = await source.OpenConnectionAsync(cancellation);
        await using var transaction = await connection.BeginTransactionAsync(cancellation);
        await using (var claim = Command(connection, transaction,
            """
            INSERT INTO analytics_batches (project_id, batch_id, body_sha256, event_count, received_at)
            VALUES (@project, @batch, @sha, @count, @received) ON CONFLICT DO NOTHING
            """,
            ("@project", batch.ProjectId), ("@batch", batch.BatchId), ("@sha", batch.BodySha256), ("@count", batch.Events.Count), ("@received", Text(batch.ReceivedAt))))
        {
            if (await claim.ExecuteNonQueryAsync(cancellation) == 0)
            {
                // The transaction must be over before KeptBodyAsync runs: its command carries
                // none, and Microsoft.Data.Sqlite refuses such a command while one is pending. The
                // stored hash then decides: the same body is a Duplicate, a different one under
                // the same batch id a Conflict.
                await transaction.RollbackAsync(cancellation);
                return await KeptBodyAsync(connection, batch, cancellation) == batch.BodySha256 ? BatchOutcome.Duplicate : BatchOutcome.Conflict;
            }
        }

        await dialect.Events.WriteAsync(connection, transaction, batch, cancellation);
        await transaction.CommitAsync(cancellation);
        return BatchOutcome.Stored;
    }

    public async Task<AnalyticsCounts> CountAnalyticsAsync(string projectId, CancellationToken cancellation)
    {
        await using var connection = await source.OpenConnectionAsync(cancellation);
        // A SELECT of two subqueries yields exactly one row, with zeros for an unknown project, so
        // the result of ReadAsync needs no check.
        await using var command = Command(connection, null,
            "SELECT (SELECT COUNT(*) FROM analytics_batches WHERE project_id = @project), (SELECT COUNT(*) FROM analytics_events WHERE project_id = @project)",
            ("@project", projectId));
        await using var reader = await command.ExecuteReaderAsync(cancellation);
        await reader.ReadAsync(cancellation);
        return new AnalyticsCounts(reader.GetInt64(0), reader.GetInt64(1));
    }

    private static async Task<string?> KeptBodyAsync(DbConnection connection, AnalyticsBatch batch, CancellationToken cancellation)
    {
        await using var command = Command(connection, null,
            "SELECT body_sha256 FROM analytics_batches WHERE project_id = @project AND batch_id = @batch",
            ("@project", batch.ProjectId), ("@batch", batch.BatchId));
        return await command.ExecuteScalarAsync(cancellation) as string;
    }

    /// <summary>
    /// Null when the source doesn't ask for a single writer; using accepts null, so callers need no
    /// branch. SQLite's turn has one place, so a write method that called another while holding it
    /// would wait for itself.
    /// </summary>
    private async Task<IDisposable?> WriterTurnAsync(CancellationToken cancellation) =>
        source is IOneWriter oneWriter ? await oneWriter.TakeTurnAsync(cancellation) : null;

    // Times as UTC round-trip text: sortable, and the same in every engine.
    internal static string Text(DateTimeOffset time) => time.UtcDateTime.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// The caller disposes the command. Values travel as parameters, not in the SQL text, and a
    /// command meant for an open transaction has to be handed it here.
    /// </summary>
    private static DbCommand Command(DbConnection connection, DbTransaction? transaction, string sql, params (string Name, object Value)[] parameters)
    {
        var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        foreach (var (name, value) in parameters)
        {
            SchemaMigrations.Add(command, name, value);
        }

        return command;
    }
}
