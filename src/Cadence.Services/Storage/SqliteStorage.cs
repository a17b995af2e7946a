using System.Data.Common;
using Microsoft.Data.Sqlite;

namespace Cadence.Services.Storage;

/// <summary>The SQLite database in the server's data folder: created on first start, in WAL mode.</summary>
public static class SqliteStorage
{
    public const string FileName = "services.db";

    /// <summary>Opens (creating when absent) the database in <paramref name="folder"/>.</summary>
    public static DbDataSource Open(string folder)
    {
        Directory.CreateDirectory(folder);
        var connectionString = new SqliteConnectionStringBuilder
        {
            DataSource = Path.Combine(folder, FileName),
            Mode = SqliteOpenMode.ReadWriteCreate,
            Pooling = true,
            DefaultTimeout = 30,
        }.ToString();

        // WAL lets readers go on while one request writes, and survives as a property of the file.
        // FULL makes an acknowledged batch durable before its answer goes out, not only in the OS's cache.
        using (var connection = new SqliteConnection(connectionString))
        {
            connection.Open();
            using var command = connection.CreateCommand();
            command.CommandText = "PRAGMA journal_mode = WAL;";
            command.ExecuteNonQuery();
        }

        return new PragmaDataSource(connectionString);
    }

    // Per-connection settings are applied to every connection the server opens.
    private sealed class PragmaDataSource(string connectionString) : DbDataSource, IOneWriter
    {
        private readonly SemaphoreSlim _writer = new(1, 1);

        public override string ConnectionString => connectionString;

        public async Task<IDisposable> TakeTurnAsync(CancellationToken cancellation)
        {
            await _writer.WaitAsync(cancellation);
            return new Turn(_writer);
        }

        protected override DbConnection CreateDbConnection() => new PragmaConnection(connectionString);

        protected override void Dispose(bool disposing)
        {
            if (disposing)
            {
                _writer.Dispose();
            }

            base.Dispose(disposing);
        }

        private sealed class Turn(SemaphoreSlim writer) : IDisposable
        {
            private int _ended;

            public void Dispose()
            {
                if (Interlocked.Exchange(ref _ended, 1) == 0)
                {
                    writer.Release();
                }
            }
        }
    }

    private sealed class PragmaConnection(string connectionString) : SqliteConnection(connectionString)
    {
        public override void Open()
        {
            base.Open();
            using var command = CreateCommand();
            command.CommandText = "PRAGMA synchronous = FULL;";
            command.ExecuteNonQuery();
        }
    }
}
