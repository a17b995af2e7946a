using System.Data.Common;
using Npgsql;
using NpgsqlTypes;

namespace Cadence.Services.Storage;

/// <summary>
/// A batch's events in one binary COPY on the batch's own transaction. Over a network every
/// statement is a round trip, and a hundred of them per batch would cap ingest far below what the
/// database itself can take.
/// </summary>
public sealed class CopyEventWriter : IEventWriter
{
    private const string Copy =
        "COPY analytics_events (project_id, batch_id, line, event_time, seq, kind, name, properties) FROM STDIN (FORMAT BINARY)";

    public async Task WriteAsync(DbConnection connection, DbTransaction transaction, AnalyticsBatch batch, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(batch);
        var postgres = connection as NpgsqlConnection
            ?? throw new ArgumentException("COPY needs a PostgreSQL connection.", nameof(connection));
        await using var import = await postgres.BeginBinaryImportAsync(Copy, cancellation);
        for (var i = 0; i < batch.Events.Count; i++)
        {
            var e = batch.Events[i];
            await import.StartRowAsync(cancellation);
            await import.WriteAsync(batch.ProjectId, NpgsqlDbType.Text, cancellation);
            await import.WriteAsync(batch.BatchId, NpgsqlDbType.Text, cancellation);
            await import.WriteAsync(i, NpgsqlDbType.Integer, cancellation);
            await import.WriteAsync(SqlServiceStore.Text(e.Time), NpgsqlDbType.Text, cancellation);
            await import.WriteAsync(e.Seq, NpgsqlDbType.Bigint, cancellation);
            await import.WriteAsync(e.Kind, NpgsqlDbType.Text, cancellation);
            await import.WriteAsync(e.Name, NpgsqlDbType.Text, cancellation);
            await import.WriteAsync(e.PropertiesJson, NpgsqlDbType.Text, cancellation);
        }

        // Without Complete the import is cancelled when disposed, and the transaction with it.
        await import.CompleteAsync(cancellation);
    }
}
