namespace Cadence.Services.Storage;

/// <summary>The few things in which the supported databases differ; the schema and queries are otherwise shared.</summary>
/// <param name="IdentityColumn">The auto-numbered key column of the schema's "{identity}".</param>
/// <param name="MigrationLock">A statement that waits until this connection alone may migrate; null where the engine's transactions already serialize.</param>
/// <param name="MigrationUnlock">Lets <paramref name="MigrationLock"/> go.</param>
/// <param name="Events">How a claimed batch's events are written inside its transaction.</param>
public sealed record SqlDialect(string Name, string IdentityColumn, string? MigrationLock, string? MigrationUnlock, IEventWriter Events)
{
    // Any fixed number will do, as long as nothing else on the database takes the same advisory lock.
    private const long MigrationLockKey = 0x436164656E6365;

    public static SqlDialect Sqlite { get; } = new("sqlite", "INTEGER PRIMARY KEY AUTOINCREMENT", null, null, new StatementEventWriter());

    public static SqlDialect Postgres { get; } = new(
        "postgres",
        "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY",
        $"SELECT pg_advisory_lock({MigrationLockKey})",
        $"SELECT pg_advisory_unlock({MigrationLockKey})",
        new CopyEventWriter());
}
