namespace Cadence.Services.Storage;

/// <summary>The few things in which the supported databases differ; the schema and queries are otherwise shared.</summary>
/// <param name="IdentityColumn">The auto-numbered key column of the schema's "{identity}".</param>
/// <param name="MigrationLock">A statement that waits until this connection alone may migrate; null where the engine's transactions already serialize.</param>
/// <param name="MigrationUnlock">Lets <paramref name="MigrationLock"/> go.</param>
/// <param name="ConfigLock">
/// A statement, first in a transaction, that waits until no other transaction replaces the pairs of
/// the same @project and @version; null where the engine's transactions already serialize.
/// </param>
/// <param name="Events">How a claimed batch's events are written inside its transaction.</param>
public sealed record SqlDialect(string Name, string IdentityColumn, string? MigrationLock, string? MigrationUnlock, string? ConfigLock, IEventWriter Events)
{
    // Any fixed number will do, as long as nothing else on the database takes the same advisory lock.
    private const long MigrationLockKey = 0x436164656E6365;

    public static SqlDialect Sqlite { get; } = new("sqlite", "INTEGER PRIMARY KEY AUTOINCREMENT", null, null, null, new StatementEventWriter());

    public static SqlDialect Postgres { get; } = new(
        "postgres",
        "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY",
        $"SELECT pg_advisory_lock({MigrationLockKey})",
        $"SELECT pg_advisory_unlock({MigrationLockKey})",
        // Two replacements of one version would otherwise both delete the old pairs (not each other's
        // new ones, which they cannot see yet) and then collide on inserting theirs. A shared hash only
        // makes two unrelated edits wait for each other.
        "SELECT pg_advisory_xact_lock(hashtext(@project), @version)",
        new CopyEventWriter());
}
