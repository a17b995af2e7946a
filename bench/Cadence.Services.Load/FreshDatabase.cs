using Npgsql;

namespace Cadence.Services.Load;

/// <summary>A PostgreSQL database made for one run on the given server and dropped after it, so runs never see each other's rows.</summary>
internal sealed class FreshDatabase : IAsyncDisposable
{
    private readonly string _server;
    private readonly string _name;

    private FreshDatabase(string server, string name, string connectionString)
    {
        _server = server;
        _name = name;
        ConnectionString = connectionString;
    }

    public string ConnectionString { get; }

    /// <param name="server">A connection string with the right to create databases (its own database is only used to do so).</param>
    public static async Task<FreshDatabase> CreateAsync(string server)
    {
        var name = "cadence_load_" + Guid.NewGuid().ToString("N");
        await Execute(server, $"CREATE DATABASE {name}");
        return new FreshDatabase(server, name, new NpgsqlConnectionStringBuilder(server) { Database = name }.ConnectionString);
    }

    public async ValueTask DisposeAsync() => await Execute(_server, $"DROP DATABASE IF EXISTS {_name} WITH (FORCE)");

    private static async Task Execute(string connectionString, string sql)
    {
        await using var connection = new NpgsqlConnection(connectionString);
        await connection.OpenAsync();
        await using var command = new NpgsqlCommand(sql, connection);
        await command.ExecuteNonQueryAsync();
    }
}
