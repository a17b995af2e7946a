namespace Cadence.Engine.Bundles;

/// <summary>One record of the bundle table: a bundle's file name and the asset paths it holds, in record order.</summary>
public sealed record ManifestBundleRecord(string Name, IReadOnlyList<string> Paths);

/// <summary>One record of the dependency table: an asset path and the paths it needs, in load order.</summary>
public sealed record ManifestDependencyRecord(string Path, IReadOnlyList<string> Dependencies);

/// <summary>
/// The three tables of the manifest bundle "manifest.ab", held as text assets in it: which asset
/// paths the game has (the resource table), which bundle holds each (the bundle table) and which
/// other assets each needs (the dependency table). Numbers are little-endian uint16s, strings are
/// 7-bit length-prefixed UTF-8.
/// <code>
/// resource    count | path × count                       (a path's position is its asset id)
/// bundle      count | record × count: name | asset count | asset id × asset count
/// dependency  count | record × count: n | asset id | dependency id × (n − 1)   (n of 0 or 1: none)
/// </code>
/// Reading and building check the same things: no path twice in the resource table, every id
/// inside it, no path in two bundles, no asset with two dependency records. Each failure is a
/// <see cref="ManifestTableException"/> naming the table.
/// </summary>
public sealed class ManifestTables
{
    /// <summary>The bundle file the tables are kept in.</summary>
    public const string BundleName = "manifest.ab";

    public const string ResourceAssetName = "Assets/Temp/Resource.bytes";
    public const string BundleAssetName = "Assets/Temp/Bundle.bytes";
    public const string DependencyAssetName = "Assets/Temp/Dependency.bytes";

    /// <summary>How many asset paths 16-bit ids can address.</summary>
    public const int MaxPaths = ushort.MaxValue;

    /// <summary>
    /// The longest manifest bundle file that is read. Its tables name at most <see cref="MaxPaths"/>
    /// paths, a few megabytes even with long paths; a longer file is damage and is refused unread.
    /// </summary>
    public const long MaxFileLength = 32 << 20;

    private readonly Dictionary<string, int> _ids;

    internal ManifestTables(List<string> paths, Dictionary<string, int> ids, List<ManifestBundleRecord> bundles, Dictionary<string, string> bundleOfPath, List<ManifestDependencyRecord> dependencies)
    {
        Paths = paths;
        _ids = ids;
        Bundles = bundles;
        BundleOfPath = bundleOfPath;
        Dependencies = dependencies;
        var byPath = new Dictionary<string, IReadOnlyList<string>>(dependencies.Count, StringComparer.Ordinal);
        foreach (var record in dependencies)
        {
            byPath.Add(record.Path, record.Dependencies);
        }

        DependenciesOfPath = byPath;
    }

    /// <summary>Tables of the given paths (in id order), bundle records and dependency records.</summary>
    /// <exception cref="ManifestTableException">The tables would not be valid; the message names the table and the path.</exception>
    public ManifestTables(IEnumerable<string> paths, IEnumerable<ManifestBundleRecord> bundles, IEnumerable<ManifestDependencyRecord> dependencies)
        : this(ManifestTableBuilder.Build(paths, bundles, dependencies))
    {
    }

    private ManifestTables(ManifestTables built)
        : this((List<string>)built.Paths, built._ids, (List<ManifestBundleRecord>)built.Bundles, (Dictionary<string, string>)built.BundleOfPath, (List<ManifestDependencyRecord>)built.Dependencies)
    {
    }

    /// <summary>Every asset path, in id order.</summary>
    public IReadOnlyList<string> Paths { get; }

    /// <summary>The bundle records, in table order.</summary>
    public IReadOnlyList<ManifestBundleRecord> Bundles { get; }

    /// <summary>The dependency records, in table order.</summary>
    public IReadOnlyList<ManifestDependencyRecord> Dependencies { get; }

    /// <summary>The bundle each asset path is in; paths no bundle holds are absent.</summary>
    public IReadOnlyDictionary<string, string> BundleOfPath { get; }

    /// <summary>The paths each asset needs, in the order its record gives them; assets without a record are absent.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<string>> DependenciesOfPath { get; }

    /// <summary>The asset id of <paramref name="path"/>, or -1 when the resource table does not list it.</summary>
    public int IdOf(string path) => _ids.TryGetValue(path, out var id) ? id : -1;

    /// <summary>The table's name as messages give it: "resource table (Assets/Temp/Resource.bytes)".</summary>
    public static string Describe(ManifestTable table) => table switch
    {
        ManifestTable.Resource => $"resource table ({ResourceAssetName})",
        ManifestTable.Bundle => $"bundle table ({BundleAssetName})",
        _ => $"dependency table ({DependencyAssetName})",
    };

    // ---------------------------------------------------------------- reading

    /// <summary>Reads the three tables from their bytes.</summary>
    /// <exception cref="ManifestTableException">A table is cut short, names an id the resource table does not have, repeats a path, or puts a path in two bundles.</exception>
    public static ManifestTables Read(ReadOnlySpan<byte> resource, ReadOnlySpan<byte> bundle, ReadOnlySpan<byte> dependency) =>
        ManifestTableReader.Read(resource, bundle, dependency);

    /// <summary>Reads the tables from the text assets of an open manifest bundle.</summary>
    /// <exception cref="ManifestTableException">A table is missing from the bundle or cannot be read.</exception>
    public static ManifestTables FromBundle(AssetBundle manifestBundle)
    {
        ArgumentNullException.ThrowIfNull(manifestBundle);
        return Read(
            TableBytes(manifestBundle, ManifestTable.Resource).Span,
            TableBytes(manifestBundle, ManifestTable.Bundle).Span,
            TableBytes(manifestBundle, ManifestTable.Dependency).Span);
    }

    /// <summary>Opens the manifest bundle file at <paramref name="path"/>, reads its tables and closes it again.</summary>
    /// <exception cref="BundleFormatException">The file is longer than <see cref="MaxFileLength"/>, not a bundle, or a table cannot be read (a <see cref="ManifestTableException"/>).</exception>
    /// <exception cref="IOException">The file is missing or cannot be read.</exception>
    public static ManifestTables ReadFile(string path, ulong offset = BundleWriter.GameOffset)
    {
        var bundle = AssetBundle.OpenAtMost(path, offset, MaxFileLength);
        try
        {
            return FromBundle(bundle);
        }
        finally
        {
            bundle.Unload(true);
        }
    }

    // ---------------------------------------------------------------- writing

    public byte[] WriteResourceTable()
    {
        var writer = new ByteWriter(16 + (Paths.Count * 48));
        writer.WriteUInt16((ushort)Paths.Count);
        foreach (var path in Paths)
        {
            writer.WriteString(path);
        }

        return writer.ToArray();
    }

    public byte[] WriteBundleTable()
    {
        var writer = new ByteWriter(16 + (Bundles.Count * 16) + (Paths.Count * 2));
        writer.WriteUInt16((ushort)Bundles.Count);
        foreach (var record in Bundles)
        {
            writer.WriteString(record.Name);
            writer.WriteUInt16((ushort)record.Paths.Count);
            foreach (var path in record.Paths)
            {
                writer.WriteUInt16((ushort)_ids[path]);
            }
        }

        return writer.ToArray();
    }

    public byte[] WriteDependencyTable()
    {
        var writer = new ByteWriter(16 + (Dependencies.Count * 8));
        writer.WriteUInt16((ushort)Dependencies.Count);
        foreach (var record in Dependencies)
        {
            writer.WriteUInt16((ushort)(record.Dependencies.Count + 1));
            writer.WriteUInt16((ushort)_ids[record.Path]);
            foreach (var dependency in record.Dependencies)
            {
                writer.WriteUInt16((ushort)_ids[dependency]);
            }
        }

        return writer.ToArray();
    }

    /// <summary>The manifest bundle file: the three tables as text assets, after <paramref name="offset"/> leading bytes.</summary>
    public byte[] ToBundleFile(int offset = BundleWriter.GameOffset) =>
        new BundleWriter(BundleName)
            .AddText(ResourceAssetName, WriteResourceTable())
            .AddText(BundleAssetName, WriteBundleTable())
            .AddText(DependencyAssetName, WriteDependencyTable())
            .ToArray(offset);

    private static ReadOnlyMemory<byte> TableBytes(AssetBundle bundle, ManifestTable table)
    {
        var name = table switch
        {
            ManifestTable.Resource => ResourceAssetName,
            ManifestTable.Bundle => BundleAssetName,
            _ => DependencyAssetName,
        };
        try
        {
            return ((TextAsset)bundle.LoadOrThrow(name, typeof(TextAsset))).Bytes;
        }
        catch (BundleFormatException exception)
        {
            throw new ManifestTableException(table, $"The {Describe(table)} cannot be taken from {bundle.Source}: {exception.Message}", exception);
        }
    }
}
