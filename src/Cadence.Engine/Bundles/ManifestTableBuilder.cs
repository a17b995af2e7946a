/*
 * Turns three sequences into one ManifestTables, throwing at the first entry that breaks a rule,
 * so no partly checked tables come back. The paths go first because they form the set of known
 * names; bundle records and then dependency records may only refer to paths in it. Each pass
 * collects into its own list, and these lists, with the two lookups filled on the way, go to the
 * result.
 */
namespace Cadence.Engine.Bundles;

/// <summary>Checks tables given as paths and records, the way reading checks them, and makes them.</summary>
internal static class ManifestTableBuilder
{
    public static ManifestTables Build(IEnumerable<string> paths, IEnumerable<ManifestBundleRecord> bundles, IEnumerable<ManifestDependencyRecord> dependencies)
    {
        ArgumentNullException.ThrowIfNull(paths);
        ArgumentNullException.ThrowIfNull(bundles);
        ArgumentNullException.ThrowIfNull(dependencies);

        var pathList = new List<string>();
        var ids = new Dictionary<string, int>(StringComparer.Ordinal);
        foreach (var path in paths)
        {
            if (string.IsNullOrEmpty(path))
            {
                throw Fail(ManifestTable.Resource, $"cannot hold an empty path (after {pathList.Count} paths)");
            }

            // A path's id is its position in the list: the count before it is added, so the first
            // path gets 0. Comparison is ordinal, so paths that differ only in case are two paths.
            if (!ids.TryAdd(path, pathList.Count))
            {
                throw Fail(ManifestTable.Resource, $"cannot list \"{path}\" twice");
            }

            // Tested before the add, so exactly MaxPaths paths are accepted and the next one is
            // refused.
            if (pathList.Count == ManifestTables.MaxPaths)
            {
                throw Fail(ManifestTable.Resource, $"cannot hold more than {ManifestTables.MaxPaths} paths");
            }

            pathList.Add(path);
        }

        var bundleList = new List<ManifestBundleRecord>();
        var bundleOfPath = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var record in bundles)
        {
            ArgumentNullException.ThrowIfNull(record);
            if (string.IsNullOrEmpty(record.Name))
            {
                throw Fail(ManifestTable.Bundle, "cannot hold a bundle without a name");
            }

            if (bundleList.Count == ushort.MaxValue)
            {
                throw Fail(ManifestTable.Bundle, $"cannot hold more than {ushort.MaxValue} bundles");
            }

            // Copied once, so the paths checked below are the very ones stored, even if the
            // sequence is lazy or changes later.
            var held = record.Paths.ToList();
            foreach (var path in held)
            {
                if (!ids.ContainsKey(path))
                {
                    throw Fail(ManifestTable.Bundle, $"puts \"{path}\" in bundle \"{record.Name}\", but the resource table does not list it");
                }

                // A path belongs to at most one bundle. Listing it twice within the same bundle
                // fails here too, and the message then gives that bundle's name both times.
                if (!bundleOfPath.TryAdd(path, record.Name))
                {
                    throw Fail(ManifestTable.Bundle, $"puts \"{path}\" in bundle \"{record.Name}\", but bundle \"{bundleOfPath[path]}\" holds it already");
                }
            }

            bundleList.Add(record with { Paths = held });
        }

        var dependencyList = new List<ManifestDependencyRecord>();
        var recorded = new HashSet<string>(StringComparer.Ordinal);
        foreach (var record in dependencies)
        {
            ArgumentNullException.ThrowIfNull(record);
            if (!ids.ContainsKey(record.Path))
            {
                throw Fail(ManifestTable.Dependency, $"has a record for \"{record.Path}\", which the resource table does not list");
            }

            // One record per path at most; a path with no record is accepted.
            if (!recorded.Add(record.Path))
            {
                throw Fail(ManifestTable.Dependency, $"has two records for \"{record.Path}\"");
            }

            if (dependencyList.Count == ushort.MaxValue)
            {
                throw Fail(ManifestTable.Dependency, $"cannot hold more than {ushort.MaxValue} records");
            }

            var needed = record.Dependencies.ToList();
            // The limit is one lower than for records: 65534 dependencies pass, 65535 are refused.
            if (needed.Count >= ushort.MaxValue)
            {
                throw Fail(ManifestTable.Dependency, $"cannot give \"{record.Path}\" {needed.Count} dependencies (at most {ushort.MaxValue - 1})");
            }

            // The order of records does not matter here, as the ids of all paths are known before
            // this pass starts.
            foreach (var dependency in needed)
            {
                if (!ids.ContainsKey(dependency))
                {
                    throw Fail(ManifestTable.Dependency, $"says \"{record.Path}\" needs \"{dependency}\", which the resource table does not list");
                }
            }

            dependencyList.Add(record with { Dependencies = needed });
        }

        return new ManifestTables(pathList, ids, bundleList, bundleOfPath, dependencyList);
    }

    /// <summary>
    /// Returns the exception for the caller to throw. The problem text follows the table's name and
    /// gets the final full stop here, so it should start with a verb and end without one.
    /// </summary>
    private static ManifestTableException Fail(ManifestTable table, string problem)
    {
        var name = ManifestTables.Describe(table);
        return new ManifestTableException(table, $"The {name} {problem}.");
    }
}
