using System.Data.Common;
using System.Globalization;

namespace Cadence.Services.Storage;

/// <summary>
/// The schema as a numbered list of steps, applied in order at start and recorded in
/// schema_version. A step is never edited once shipped; a change is a new step at the end.
/// </summary>
public static class SchemaMigrations
{
    /// <summary>Each step's SQL; "{identity}" stands for the dialect's auto-numbered key column.</summary>
    public static IReadOnlyList<string> Steps { get; } =
    [
        """
        CREATE TABLE config_pairs (
            project_id TEXT NOT NULL,
            version INTEGER NOT NULL,
            position INTEGER NOT NULL,
            name TEXT NOT NULL,
            value TEXT NOT NULL,
            PRIMARY KEY (project_id, version, name));
        CREATE TABLE feedback (
            id {identity},
            project_id TEXT NOT NULL,
            device_num TEXT NOT NULL,
            request_time BIGINT NOT NULL,
            received_at TEXT NOT NULL,
            address TEXT NOT NULL,
            project_channel TEXT NOT NULL,
            project_version TEXT NOT NULL,
            feedback_type TEXT NOT NULL,
            email TEXT NOT NULL,
            content TEXT NOT NULL,
            device TEXT NOT NULL);
        CREATE INDEX feedback_by_project ON feedback (project_id, id);
        CREATE TABLE seen_signatures (
            signature TEXT NOT NULL PRIMARY KEY,
            request_time BIGINT NOT NULL);
        CREATE INDEX seen_signatures_by_time ON seen_signatures (request_time);
        CREATE TABLE analytics_batches (
            project_id TEXT NOT NULL,
            batch_id TEXT NOT NULL,
            body_sha256 TEXT NOT NULL,
            event_count INTEGER NOT NULL,
            received_at TEXT NOT NULL,
            PRIMARY KEY (project_id, batch_id));
        CREATE TABLE analytics_events (
            id {identity},
            project_id TEXT NOT NULL,
            batch_id TEXT NOT NULL,
            line INTEGER NOT NULL,
            event_time TEXT NOT NULL,
            seq BIGINT NOT NULL,
            kind TEXT NOT NULL,
            name TEXT NOT NULL,
            properties TEXT NOT NULL);
        CREATE INDEX analytics_events_by_project ON analytics_events (project_id, event_time);
        """,
    ];

    /// <summary>Brings the database up to the last step; answers the version it is at.</summary>
    public static async Task<int> ApplyAsync(DbDataSource source, SqlDialect dialect, DateTimeOffset now, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(dialect);
        await using var connection = await source.OpenConnectionAsync(cancellation);
        if (dialect.MigrationLock is null)
        {
            return await ApplyStepsAsync(connection, dialect, now, cancellation);
        }

        // Row-level locking lets two servers read the same version and both apply the next step (or
        // trip over each other's half-made tables), so the whole migration, from the version table on,
        // waits for one lock on the database, held by this connection and let go after.
        await Execute(connection, null, dialect.MigrationLock, cancellation);
        try
        {
            return await ApplyStepsAsync(connection, dialect, now, cancellation);
        }
        finally
        {
            await Execute(connection, null, dialect.MigrationUnlock!, CancellationToken.None);
        }
    }

    private static async Task<int> ApplyStepsAsync(DbConnection connection, SqlDialect dialect, DateTimeOffset now, CancellationToken cancellation)
    {
        await Execute(connection, null, "CREATE TABLE IF NOT EXISTS schema_version (version INTEGER NOT NULL PRIMARY KEY, applied_at TEXT NOT NULL)", cancellation);

        // One transaction per step, re-reading the version inside it. SQLite's transactions take the
        // write lock at their start, so two servers starting on one file apply each step once without
        // the dialect's lock.
        for (var step = 1; step <= Steps.Count; step++)
        {
            await using var transaction = await connection.BeginTransactionAsync(cancellation);
            if (await CurrentAsync(connection, transaction, cancellation) >= step)
            {
                await transaction.CommitAsync(cancellation);
                continue;
            }

            await Execute(connection, transaction, Steps[step - 1].Replace("{identity}", dialect.IdentityColumn, StringComparison.Ordinal), cancellation);
            await using (var record = connection.CreateCommand())
            {
                record.Transaction = transaction;
                record.CommandText = "INSERT INTO schema_version (version, applied_at) VALUES (@version, @at)";
                Add(record, "@version", step);
                Add(record, "@at", now.ToString("O", CultureInfo.InvariantCulture));
                await record.ExecuteNonQueryAsync(cancellation);
            }

            await transaction.CommitAsync(cancellation);
        }

        return await CurrentAsync(connection, null, cancellation);
    }

    private static async Task<int> CurrentAsync(DbConnection connection, DbTransaction? transaction, CancellationToken cancellation)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = "SELECT COALESCE(MAX(version), 0) FROM schema_version";
        return Convert.ToInt32(await command.ExecuteScalarAsync(cancellation), CultureInfo.InvariantCulture);
    }

    private static async Task Execute(DbConnection connection, DbTransaction? transaction, string sql, CancellationToken cancellation)
    {
        await using var command = connection.CreateCommand();
        command.Transaction = transaction;
        command.CommandText = sql;
        await command.ExecuteNonQueryAsync(cancellation);
    }

    internal static void Add(DbCommand command, string name, object value)
    {
        var parameter = command.CreateParameter();
        parameter.ParameterName = name;
        parameter.Value = value;
        command.Parameters.Add(parameter);
    }
}
