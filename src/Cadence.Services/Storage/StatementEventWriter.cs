using System.Data.Common;

namespace Cadence.Services.Storage;

/// <summary>
/// One INSERT per event through a single reused statement. On an embedded engine a statement is a
/// call, not a round trip, so this is as fast as it gets there.
/// </summary>
public sealed class StatementEventWriter : IEventWriter
{
    public async Task WriteAsync(DbConnection connection, DbTransaction transaction, AnalyticsBatch batch, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(connection);
        ArgumentNullException.ThrowIfNull(batch);
        await using var insert = connection.CreateCommand();
        insert.Transaction = transaction;
        insert.CommandText = """
            INSERT INTO analytics_events (project_id, batch_id, line, event_time, seq, kind, name, properties)
            VALUES (@project, @batch, @line, @time, @seq, @kind, @name, @properties)
            """;
        SchemaMigrations.Add(insert, "@project", batch.ProjectId);
        SchemaMigrations.Add(insert, "@batch", batch.BatchId);
        SchemaMigrations.Add(insert, "@line", 0);
        SchemaMigrations.Add(insert, "@time", "");
        SchemaMigrations.Add(insert, "@seq", 0L);
        SchemaMigrations.Add(insert, "@kind", "");
        SchemaMigrations.Add(insert, "@name", "");
        SchemaMigrations.Add(insert, "@properties", "");

        // One prepared statement, its values changed per event.
        for (var i = 0; i < batch.Events.Count; i++)
        {
            var e = batch.Events[i];
            insert.Parameters["@line"].Value = i;
            insert.Parameters["@time"].Value = SqlServiceStore.Text(e.Time);
            insert.Parameters["@seq"].Value = e.Seq;
            insert.Parameters["@kind"].Value = e.Kind;
            insert.Parameters["@name"].Value = e.Name;
            insert.Parameters["@properties"].Value = e.PropertiesJson;
            await insert.ExecuteNonQueryAsync(cancellation);
        }
    }
}
