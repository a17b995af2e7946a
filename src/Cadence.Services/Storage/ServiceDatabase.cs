using System.Data.Common;

namespace Cadence.Services.Storage;

/// <summary>The database a server runs on, as its settings choose it, and words for the log that hold no secret.</summary>
public sealed record ServiceDatabase(DbDataSource Source, SqlDialect Dialect, string Description)
{
    /// <summary>PostgreSQL when the settings give a connection string; SQLite in the data folder otherwise.</summary>
    public static ServiceDatabase Open(ServicesOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        if (options.PostgresConnectionString.Length > 0)
        {
            var source = PostgresStorage.Open(options.PostgresConnectionString, out var description);
            return new ServiceDatabase(source, SqlDialect.Postgres, description);
        }

        var folder = options.ResolvedDataFolder();
        return new ServiceDatabase(SqliteStorage.Open(folder), SqlDialect.Sqlite, "SQLite in " + folder);
    }
}
