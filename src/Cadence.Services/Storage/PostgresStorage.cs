using Npgsql;

namespace Cadence.Services.Storage;

/// <summary>A PostgreSQL database given by a connection string, which several servers may share.</summary>
public static class PostgresStorage
{
    /// <summary>
    /// A pooled data source for <paramref name="connectionString"/>. The string may hold a password, so
    /// neither an error here nor <paramref name="description"/> repeats it: only host, port and database.
    /// </summary>
    public static NpgsqlDataSource Open(string connectionString, out string description)
    {
        NpgsqlConnectionStringBuilder parsed;
        try
        {
            parsed = new NpgsqlConnectionStringBuilder(connectionString);
        }
        catch (Exception e) when (e is ArgumentException or FormatException or InvalidCastException or OverflowException)
        {
            // The parser's own message can quote the text it choked on, and that text may be the password.
            throw new InvalidOperationException(
                $"{ServicesOptions.Section}:{nameof(ServicesOptions.PostgresConnectionString)} is not a valid connection string (not repeated here: it may hold a password).");
        }

        var database = string.IsNullOrEmpty(parsed.Database) ? "(the user's own)" : parsed.Database;
        description = $"PostgreSQL at {parsed.Host}:{parsed.Port}, database {database}";
        return new NpgsqlDataSourceBuilder(parsed.ConnectionString).Build();
    }
}
