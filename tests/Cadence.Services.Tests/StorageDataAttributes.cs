using System.Collections;
using System.Reflection;
using Xunit.Sdk;

namespace Cadence.Services.Tests;

/// <summary>
/// A theory's rows on one storage engine: the engine first, then each row of the test class's static
/// member <c>rows</c> names (or the engine alone without one).
/// </summary>
public abstract class StorageDataAttribute(StorageKind kind, string? rows) : DataAttribute
{
    public override IEnumerable<object?[]> GetData(MethodInfo testMethod)
    {
        ArgumentNullException.ThrowIfNull(testMethod);
        if (rows is null)
        {
            return [[kind]];
        }

        var type = testMethod.ReflectedType ?? testMethod.DeclaringType!;
        const BindingFlags Static = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Static | BindingFlags.FlattenHierarchy;
        var source = type.GetProperty(rows, Static)?.GetValue(null)
            ?? type.GetField(rows, Static)?.GetValue(null)
            ?? throw new ArgumentException($"{type.Name} has no static member {rows} with rows.");
        return ((IEnumerable)source).Cast<object?[]>().Select(row => (object?[])[kind, .. row]).ToList();
    }
}

/// <summary>Runs the theory on SQLite.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class OnSqliteAttribute(string? rows = null) : StorageDataAttribute(StorageKind.Sqlite, rows);

/// <summary>Runs the theory on PostgreSQL; skipped, saying why, where no PostgreSQL server can be had.</summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class OnPostgresAttribute : StorageDataAttribute
{
    public OnPostgresAttribute(string? rows = null)
        : base(StorageKind.Postgres, rows)
    {
        if (PostgresCluster.Unavailable is { } reason)
        {
            Skip = reason;
        }
    }
}
