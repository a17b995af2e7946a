namespace Cadence.Services.Storage;

/// <summary>The few words in which the supported databases differ; the schema and queries are otherwise shared.</summary>
public sealed record SqlDialect(string Name, string IdentityColumn)
{
    public static SqlDialect Sqlite { get; } = new("sqlite", "INTEGER PRIMARY KEY AUTOINCREMENT");

    public static SqlDialect Postgres { get; } = new("postgres", "BIGINT GENERATED ALWAYS AS IDENTITY PRIMARY KEY");
}
