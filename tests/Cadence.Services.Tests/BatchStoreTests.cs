/*
 * Drives SqlServiceStore directly against a migrated database on each engine, without the HTTP
 * server. One test races eight writers with the same batch; the other makes the event writer throw
 * after its work and then retries through an ordinary store on the same data source. Both read the
 * totals back, and the second also compares every stored row. Batch builds predictable input, so
 * the expected rows can be computed from an index.
 */
using System.Data.Common;
using Cadence.Services.Storage;

namespace Cadence.Services.Tests;

/// <summary>The store's promise for a batch, straight on each engine: kept whole, once, or not at all.</summary>
public sealed class BatchStoreTests
{
    private static readonly DateTimeOffset s_at = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task A_batch_sent_by_several_at_once_is_stored_once(StorageKind storage)
    {
        await using var database = await TestStorage.CreateAsync(storage);
        var opened = await database.OpenMigratedAsync();
        await using var source = opened.Source;
        var store = new SqlServiceStore(source, opened.Dialect);

        // The barrier's count must equal the number of tasks: each one blocks until all eight have
        // arrived, so the calls start together. With fewer tasks than participants they would wait
        // forever.
        using var start = new Barrier(8);
        var outcomes = await Task.WhenAll(Enumerable.Range(0, 8).Select(_ => Task.Run(() =>
        {
            start.SignalAndWait();
            return store.AddBatchAsync(Batch("b-1", 50), CancellationToken.None);
        })));

        // Exactly one caller may store the batch, and the other seven must be told it is a
        // duplicate instead of failing.
        Assert.Equal((1, 7), (outcomes.Count(o => o == BatchOutcome.Stored), outcomes.Count(o => o == BatchOutcome.Duplicate)));
        Assert.Equal(new AnalyticsCounts(1, 50), await store.CountAnalyticsAsync("p", CancellationToken.None));
    }

    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task A_batch_whose_writing_fails_leaves_nothing_and_can_be_sent_again(StorageKind storage)
    {
        await using var database = await TestStorage.CreateAsync(storage);
        var opened = await database.OpenMigratedAsync();
        await using var source = opened.Source;
        // Only the event writer is swapped, in a copy of the dialect. Both stores use the same
        // data source, so the plain one sees whatever the failed write left behind.
        var failing = new SqlServiceStore(source, opened.Dialect with { Events = new FailsAfterWriting(opened.Dialect.Events) });
        var store = new SqlServiceStore(source, opened.Dialect);

        await Assert.ThrowsAsync<IOException>(() => failing.AddBatchAsync(Batch("b-1", 100), CancellationToken.None));
        var afterFailure = await store.CountAnalyticsAsync("p", CancellationToken.None);
        // Stored, not Duplicate, proves that the failed attempt did not leave the batch id
        // claimed.
        var again = await store.AddBatchAsync(Batch("b-1", 100), CancellationToken.None);

        Assert.Equal(new AnalyticsCounts(0, 0), afterFailure);
        Assert.Equal(BatchOutcome.Stored, again);
        var lines = await database.QueryAsync("SELECT line, seq, name, kind, event_time, properties, batch_id FROM analytics_events ORDER BY line");
        Assert.Equal(
            Enumerable.Range(0, 100).Select(i => $"{i}|{1000 + i}|level_{i}|event|2026-03-01T12:{i / 60:00}:{i % 60:00}.0000000Z|{{\"song\":\"节奏\"}}|b-1"),
            lines.Select(row => string.Join('|', row)));
    }

    /// <summary>
    /// The digest depends on the id alone, so two calls with the same id describe the same batch
    /// whatever event count is passed.
    /// </summary>
    private static AnalyticsBatch Batch(string id, int events) => new("p", id, "sha-" + id, s_at,
        Enumerable.Range(0, events).Select(i => new AnalyticsEvent(s_at.AddSeconds(i), 1000 + i, "event", "level_" + i, """{"song":"节奏"}""")).ToList());

    // Writes every event, then fails before the batch's transaction can commit.
    private sealed class FailsAfterWriting(IEventWriter inner) : IEventWriter
    {
        public async Task WriteAsync(DbConnection connection, DbTransaction transaction, AnalyticsBatch batch, CancellationToken cancellation)
        {
            // The inner writer finishes first, so the rows are already in the open transaction
            // when the exception comes; failing earlier would leave nothing to roll back.
            await inner.WriteAsync(connection, transaction, batch, cancellation);
            throw new IOException("the connection went away");
        }
    }
}
