/*
 * Turns the bytes of the three manifest tables into one ManifestTables, or throws a
 * ManifestTableException that carries the table at fault. The resource table has to be read first,
 * because the other two hold only asset ids and PathOf turns those into paths by position in its
 * list. Each table gets its own ByteReader, which is given the table's title and failure delegate
 * and is then consumed front to back. CheckEnd closes each pass, so a table is accepted only when
 * its records use up its bytes.
 */
namespace Cadence.Engine.Bundles;

/// <summary>Reads the three manifest tables from their bytes in one pass each, checking every count against the bytes left first.</summary>
internal static class ManifestTableReader
{
    /// <summary>
    /// Each delegate is bound to its table once, so reading a manifest creates no new ones.
    /// </summary>
    private static readonly Func<string, Exception> s_resourceFail = Failure(ManifestTable.Resource);
    private static readonly Func<string, Exception> s_bundleFail = Failure(ManifestTable.Bundle);
    private static readonly Func<string, Exception> s_dependencyFail = Failure(ManifestTable.Dependency);

    public static ManifestTables Read(ReadOnlySpan<byte> resource, ReadOnlySpan<byte> bundle, ReadOnlySpan<byte> dependency)
    {
        var (paths, ids) = ReadResources(resource);
        var (bundles, bundleOfPath) = ReadBundles(bundle, paths);
        var dependencies = ReadDependencies(dependency, paths);
        return new ManifestTables(paths, ids, bundles, bundleOfPath, dependencies);
    }

    private static (List<string> Paths, Dictionary<string, int> Ids) ReadResources(ReadOnlySpan<byte> table)
    {
        var reader = new ByteReader(table, Title(ManifestTable.Resource), s_resourceFail);
        var count = reader.ReadUInt16("the path count");
        // A path takes at least one byte, its length prefix, so a count above the bytes left
        // cannot be true and is caught before the collections are sized by it.
        reader.CheckCount(count, 1, "paths");
        var paths = new List<string>(count);
        // Ordinal comparison keeps paths that differ only in case apart, each with its own id.
        var ids = new Dictionary<string, int>(count, StringComparer.Ordinal);
        for (var id = 0; id < count; id++)
        {
            var path = reader.ReadString("path", id);
            if (!ids.TryAdd(path, id))
            {
                // TryAdd left the first entry in place, so ids[path] still gives the earlier
                // position.
                throw reader.Fail($"lists \"{path}\" twice: as path {ids[path]} and as path {id}");
            }

            paths.Add(path);
        }

        CheckEnd(ref reader, "path");
        return (paths, ids);
    }

    private static (List<ManifestBundleRecord> Bundles, Dictionary<string, string> BundleOfPath) ReadBundles(ReadOnlySpan<byte> table, List<string> paths)
    {
        var reader = new ByteReader(table, Title(ManifestTable.Bundle), s_bundleFail);
        var count = reader.ReadUInt16("the bundle count");
        // The smallest record is an empty name's length byte and a two-byte asset count.
        reader.CheckCount(count, 1 + 2, "bundle records");
        var bundles = new List<ManifestBundleRecord>(count);
        var bundleOfPath = new Dictionary<string, string>(paths.Count, StringComparer.Ordinal);
        for (var r = 0; r < count; r++)
        {
            var name = reader.ReadString("the name of bundle record", r);
            var assetCount = reader.ReadUInt16("the asset count of bundle record", r);
            reader.CheckCount(assetCount, 2, "asset ids for bundle", name);
            var held = new string[assetCount];
            for (var a = 0; a < held.Length; a++)
            {
                var path = PathOf(ref reader, paths, reader.ReadUInt16("an asset id of bundle record", r), "bundle", name);
                if (!bundleOfPath.TryAdd(path, name))
                {
                    // An asset listed twice in one record ends here too, and the message then
                    // names the same bundle twice.
                    throw reader.Fail($"puts \"{path}\" in bundle \"{name}\", but bundle \"{bundleOfPath[path]}\" holds it already");
                }

                held[a] = path;
            }

            bundles.Add(new ManifestBundleRecord(name, held));
        }

        CheckEnd(ref reader, "bundle record");
        return (bundles, bundleOfPath);
    }

    private static List<ManifestDependencyRecord> ReadDependencies(ReadOnlySpan<byte> table, List<string> paths)
    {
        var reader = new ByteReader(table, Title(ManifestTable.Dependency), s_dependencyFail);
        var count = reader.ReadUInt16("the record count");
        reader.CheckCount(count, 2 + 2, "dependency records");
        var records = new List<ManifestDependencyRecord>(count);
        // The ManifestTables constructor adds each record's path to a dictionary with Add, which
        // throws on a repeat, so repeats must be refused here.
        var recorded = new HashSet<string>(count, StringComparer.Ordinal);
        for (var r = 0; r < count; r++)
        {
            // The size counts the record's own asset id along with its dependencies: 3 means two
            // dependency ids follow the asset id.
            var n = reader.ReadUInt16("the size of dependency record", r);
            var path = PathOf(ref reader, paths, reader.ReadUInt16("the asset id of dependency record", r), "dependency record", null, r);
            if (!recorded.Add(path))
            {
                throw reader.Fail($"has a second record (record {r}) for \"{path}\"");
            }

            // A size of 0 would give -1, so it is raised to 0 and reads like a size of 1; the
            // asset id is present in both cases.
            var dependencyCount = Math.Max(n - 1, 0);
            reader.CheckCount(dependencyCount, 2, "dependency ids for", path);
            var needed = dependencyCount == 0 ? [] : new string[dependencyCount];
            for (var d = 0; d < needed.Length; d++)
            {
                needed[d] = PathOf(ref reader, paths, reader.ReadUInt16("a dependency id of record", r), "the dependencies of", path);
            }

            records.Add(new ManifestDependencyRecord(path, needed));
        }

        CheckEnd(ref reader, "dependency record");
        return records;
    }

    /// <summary>The path of an asset id; <paramref name="where"/> with <paramref name="owner"/> in quotes (or <paramref name="record"/>) names what gave the id, formatted only for the error.</summary>
    private static string PathOf(ref ByteReader reader, List<string> paths, ushort id, string where, string? owner, int record = -1)
    {
        // The id is unsigned, so only the upper bound needs a check: with three paths, 2 passes
        // and 3 fails.
        if (id >= paths.Count)
        {
            var giver = owner is not null ? $"{where} \"{owner}\"" : $"{where} {record}";
            throw reader.Fail($"gives {giver} the asset id {id}, but the resource table has {paths.Count} paths (ids 0 to {paths.Count - 1})");
        }

        return paths[id];
    }

    private static void CheckEnd(ref ByteReader reader, string what)
    {
        if (!reader.AtEnd)
        {
            throw reader.Fail($"has {reader.Remaining} bytes after its last {what}");
        }
    }

    /// <summary>
    /// Describe starts in lower case for use inside a sentence; here "resource table (...)" becomes
    /// "Resource table (...)".
    /// </summary>
    private static string Title(ManifestTable table)
    {
        var name = ManifestTables.Describe(table);
        return char.ToUpperInvariant(name[0]) + name[1..];
    }

    /// <summary>
    /// The returned delegate captures the table, so the reader can raise the right exception from a
    /// message alone.
    /// </summary>
    private static Func<string, Exception> Failure(ManifestTable table) => message => new ManifestTableException(table, message);
}
