/*
 * Checks that several servers can migrate one empty database at the same moment. Four
 * ServiceDatabase handles share one TestStorage, ApplyAsync runs on them in parallel, and both the
 * returned versions and the schema_version rows are compared with SchemaMigrations.Steps.
 */
using System.Globalization;
using Cadence.Services.Storage;

namespace Cadence.Services.Tests;

public sealed class MigrationTests
{
    [Theory]
    [OnSqlite]
    [OnPostgres]
    public async Task Servers_starting_at_once_on_an_empty_database_apply_each_step_once(StorageKind storage)
    {
        await using var database = await TestStorage.CreateAsync(storage);
        var servers = Enumerable.Range(0, 4).Select(_ => ServiceDatabase.Open(database.Options())).ToList();
        try
        {
            // Holds each task until all four have arrived. SignalAndWait blocks its thread, so
            // without Task.Run the first call would wait for others not yet created.
            using var start = new Barrier(servers.Count);
            var versions = await Task.WhenAll(servers.Select(server => Task.Run(async () =>
            {
                start.SignalAndWait();
                return await SchemaMigrations.ApplyAsync(server.Source, server.Dialect, DateTimeOffset.UnixEpoch, CancellationToken.None);
            })));

            Assert.All(versions, version => Assert.Equal(SchemaMigrations.Steps.Count, version));
            var applied = await database.QueryAsync("SELECT version FROM schema_version ORDER BY version");
            Assert.Equal(Enumerable.Range(1, SchemaMigrations.Steps.Count), applied.Select(row => Convert.ToInt32(row[0], CultureInfo.InvariantCulture)));
        }
        finally
        {
            // Runs before the database itself is disposed.
            foreach (var server in servers)
            {
                await server.Source.DisposeAsync();
            }
        }
    }
}
