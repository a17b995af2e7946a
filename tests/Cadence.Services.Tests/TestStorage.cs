using System.Data.Common;
using Cadence.Services.Storage;
using Microsoft.Data.Sqlite;
using Npgsql;

namespace Cadence.Services.Tests;

public enum StorageKind
{
    Sqlite,
    Postgres,
}

/// <summary>
/// A fresh, empty database for one test: a temporary data folder (SQLite's file goes there), and on
/// PostgreSQL a database of its own on the test cluster, dropped after, so tests stay independent.
/// </summary>
internal sealed class TestStorage : IAsyncDisposable
{
    private TestStorage(StorageKind kind, string folder, string? connectionString)
    {
        Kind = kind;
        Folder = folder;
        ConnectionString = connectionString;
    }

    public StorageKind Kind { get; }

    /// <summary>The server's data folder, whichever the engine.</summary>
    public string Folder { get; }

    /// <summary>The PostgreSQL database's connection string; null on SQLite.</summary>
    public string? ConnectionString { get; }

    /// <summary>The server settings ("Key=Value" under Services) that put a server on this database.</summary>
    public IEnumerable<string> Settings =>
        ConnectionString is null ? ["DataFolder=" + Folder] : ["DataFolder=" + Folder, "PostgresConnectionString=" + ConnectionString];

    public static async Task<TestStorage> CreateAsync(StorageKind kind)
    {
        var folder = Directory.CreateTempSubdirectory("cadence-services-test-").FullName;
        if (kind == StorageKind.Sqlite)
        {
            return new TestStorage(kind, folder, null);
        }

        var admin = PostgresCluster.Shared.AdminConnectionString;
        var name = "cadence_test_" + Guid.NewGuid().ToString("N");
        await using (var connection = new NpgsqlConnection(admin))
        {
            await connection.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", connection);
            await create.ExecuteNonQueryAsync();
        }

        return new TestStorage(kind, folder, new NpgsqlConnectionStringBuilder(admin) { Database = name }.ConnectionString);
    }

    /// <summary>The settings a server would read for this database (to open it as the server does).</summary>
    public ServicesOptions Options() => new() { DataFolder = Folder, PostgresConnectionString = ConnectionString ?? "" };

    /// <summary>The database opened and migrated as a server does at start; the caller disposes its source.</summary>
    public async Task<ServiceDatabase> OpenMigratedAsync()
    {
        var database = ServiceDatabase.Open(Options());
        await SchemaMigrations.ApplyAsync(database.Source, database.Dialect, DateTimeOffset.UnixEpoch, CancellationToken.None);
        return database;
    }

    /// <summary>A connection of the test's own, outside any server's pool.</summary>
    public async Task<DbConnection> OpenAsync()
    {
        DbConnection connection = ConnectionString is null
            ? new SqliteConnection($"Data Source={Path.Combine(Folder, "services.db")};Pooling=False")
            : new NpgsqlConnection(new NpgsqlConnectionStringBuilder(ConnectionString) { Pooling = false }.ConnectionString);
        await connection.OpenAsync();
        return connection;
    }

    /// <summary>The rows of a query, each as its columns' values.</summary>
    public async Task<List<object[]>> QueryAsync(string sql)
    {
        await using var connection = await OpenAsync();
        await using var command = connection.CreateCommand();
        command.CommandText = sql;
        await using var reader = await command.ExecuteReaderAsync();
        var rows = new List<object[]>();
        while (await reader.ReadAsync())
        {
            var row = new object[reader.FieldCount];
            reader.GetValues(row);
            rows.Add(row);
        }

        return rows;
    }

    public async ValueTask DisposeAsync()
    {
        SqliteConnection.ClearAllPools();
        if (ConnectionString is not null)
        {
            var name = new NpgsqlConnectionStringBuilder(ConnectionString).Database;
            await using var connection = new NpgsqlConnection(PostgresCluster.Shared.AdminConnectionString);
            await connection.OpenAsync();
            await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {name} WITH (FORCE)", connection);
            await drop.ExecuteNonQueryAsync();
        }

        try
        {
            Directory.Delete(Folder, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleanup.
        }
    }
}
