namespace Cadence.Engine.Bundles;

/// <summary>
/// Which bundles the game has and which other bundles each one needs opened first. It is the only
/// entry, <see cref="EntryName"/>, of the platform's manifest bundle (a bundle file named after the
/// platform, "Android" for the game, kept without leading bytes).
/// <para>Payload: version u16 (1) | bundle count u32 | per bundle: name (string) | dependency count u32 |
/// dependency × count as u32 indices into the bundle list. Dependencies name listed bundles only,
/// never the bundle itself and never one twice.</para>
/// </summary>
public sealed class BundleManifest
{
    /// <summary>The entry name of the manifest inside the platform's manifest bundle.</summary>
    public const string EntryName = "BundleManifest";

    private const ushort PayloadVersion = 1;
    private const int MinimumRecordLength = 2 + 4;
    private static readonly Func<string, Exception> s_fail = message => new BundleFormatException(message);

    private readonly string[] _names;
    private readonly Dictionary<string, string[]> _direct;

    /// <summary>
    /// A manifest of the given bundles and their direct dependencies, kept in the given order.
    /// Every dependency must be one of the bundles; a bundle cannot need itself.
    /// </summary>
    /// <exception cref="ArgumentException">A name is empty or repeated, or a dependency is not one of the bundles.</exception>
    public BundleManifest(IEnumerable<KeyValuePair<string, IReadOnlyList<string>>> bundles)
    {
        ArgumentNullException.ThrowIfNull(bundles);
        var list = bundles.ToList();
        _names = new string[list.Count];
        _direct = new Dictionary<string, string[]>(list.Count, StringComparer.Ordinal);
        for (var i = 0; i < list.Count; i++)
        {
            var (name, dependencies) = list[i];
            ArgumentException.ThrowIfNullOrEmpty(name, nameof(bundles));
            ArgumentNullException.ThrowIfNull(dependencies, nameof(bundles));
            if (!_direct.TryAdd(name, [.. dependencies]))
            {
                throw new ArgumentException($"Bundle \"{name}\" is listed twice.", nameof(bundles));
            }

            _names[i] = name;
        }

        foreach (var (name, dependencies) in _direct)
        {
            var seen = new HashSet<string>(StringComparer.Ordinal);
            foreach (var dependency in dependencies)
            {
                if (dependency == name || !_direct.ContainsKey(dependency) || !seen.Add(dependency))
                {
                    throw new ArgumentException($"Bundle \"{name}\" cannot need \"{dependency}\": a bundle needs other listed bundles, each once.", nameof(bundles));
                }
            }
        }
    }

    /// <summary>How many bundles the manifest lists.</summary>
    public int Count => _names.Length;

    /// <summary>Every bundle name, in the manifest's order.</summary>
    public string[] GetAllAssetBundles() => [.. _names];

    public bool Contains(string bundleName) => _direct.ContainsKey(bundleName);

    /// <summary>The bundles <paramref name="bundleName"/> names itself, in the manifest's order; none for a bundle the manifest does not list.</summary>
    public string[] GetDirectDependencies(string bundleName)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        return _direct.TryGetValue(bundleName, out var direct) ? [.. direct] : [];
    }

    /// <summary>
    /// Every bundle <paramref name="bundleName"/> needs, directly or through others: nearest first,
    /// each once, never the bundle itself (cycles end where they started).
    /// </summary>
    public string[] GetAllDependencies(string bundleName)
    {
        ArgumentNullException.ThrowIfNull(bundleName);
        if (!_direct.TryGetValue(bundleName, out var direct))
        {
            return [];
        }

        var found = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal) { bundleName };
        var next = new Queue<string[]>();
        next.Enqueue(direct);
        while (next.TryDequeue(out var dependencies))
        {
            foreach (var dependency in dependencies)
            {
                if (seen.Add(dependency))
                {
                    found.Add(dependency);
                    next.Enqueue(_direct[dependency]);
                }
            }
        }

        return [.. found];
    }

    /// <summary>The manifest as the payload of its entry.</summary>
    public byte[] ToPayload()
    {
        var index = new Dictionary<string, int>(_names.Length, StringComparer.Ordinal);
        for (var i = 0; i < _names.Length; i++)
        {
            index.Add(_names[i], i);
        }

        var writer = new ByteWriter();
        writer.WriteUInt16(PayloadVersion);
        writer.WriteUInt32((uint)_names.Length);
        foreach (var name in _names)
        {
            writer.WriteString(name);
            var dependencies = _direct[name];
            writer.WriteUInt32((uint)dependencies.Length);
            foreach (var dependency in dependencies)
            {
                writer.WriteUInt32((uint)index[dependency]);
            }
        }

        return writer.ToArray();
    }

    /// <summary>The whole platform manifest bundle file: one manifest entry, no leading bytes.</summary>
    public byte[] ToBundleFile(string platformName)
    {
        ArgumentException.ThrowIfNullOrEmpty(platformName);
        return new BundleWriter(platformName).AddManifest(this).ToArray();
    }

    /// <summary>Reads an entry's payload; <paramref name="source"/> names it in messages.</summary>
    /// <exception cref="BundleFormatException">The payload is not a manifest; the message says what is wrong.</exception>
    public static BundleManifest Parse(ReadOnlySpan<byte> payload, string source)
    {
        ArgumentNullException.ThrowIfNull(source);
        var reader = new ByteReader(payload, $"Bundle manifest {source}", s_fail);
        var version = reader.ReadUInt16("the version");
        if (version != PayloadVersion)
        {
            throw reader.Fail($"is of version {version}; this game reads version {PayloadVersion}");
        }

        var count = reader.ReadUInt32("the bundle count");
        reader.CheckCount(count, MinimumRecordLength, "bundles");
        var names = new string[count];
        var dependencies = new int[count][];
        var seen = new HashSet<string>(StringComparer.Ordinal);

        // Which bundle last named each bundle as a dependency: finds repeats without a search per dependency.
        var namedBy = new int[count];
        for (var i = 0; i < names.Length; i++)
        {
            names[i] = reader.ReadString("the name of bundle", i);
            if (names[i].Length == 0 || !seen.Add(names[i]))
            {
                throw reader.Fail(names[i].Length == 0 ? $"gives bundle {i} an empty name" : $"lists bundle \"{names[i]}\" twice");
            }

            var dependencyCount = reader.ReadUInt32("the dependency count of bundle", i);
            reader.CheckCount(dependencyCount, 4, "dependencies of", names[i]);
            var indices = dependencies[i] = new int[dependencyCount];
            for (var d = 0; d < indices.Length; d++)
            {
                var target = reader.ReadUInt32("a dependency of bundle", i);
                if (target >= count || target == i || namedBy[target] == i + 1)
                {
                    throw reader.Fail($"gives bundle \"{names[i]}\" the dependency {target}, which is {(target >= count ? $"not one of its {count} bundles" : target == i ? "the bundle itself" : "named twice")}");
                }

                namedBy[target] = i + 1;
                indices[d] = (int)target;
            }
        }

        if (!reader.AtEnd)
        {
            throw reader.Fail($"has {reader.Remaining} bytes after its last bundle");
        }

        var bundles = new KeyValuePair<string, IReadOnlyList<string>>[names.Length];
        for (var i = 0; i < names.Length; i++)
        {
            bundles[i] = new(names[i], Array.ConvertAll(dependencies[i], d => names[d]));
        }

        return new BundleManifest(bundles);
    }

    /// <summary>The manifest in an open platform manifest bundle: its first entry.</summary>
    /// <exception cref="BundleFormatException">The bundle holds no readable manifest first.</exception>
    public static BundleManifest FromBundle(AssetBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        return bundle.ReadManifest();
    }

    /// <summary>Reads a platform manifest bundle file (bundle data from byte 0).</summary>
    /// <exception cref="BundleFormatException">The file is longer than <see cref="ManifestTables.MaxFileLength"/> or not a manifest bundle.</exception>
    /// <exception cref="IOException">The file cannot be read.</exception>
    public static BundleManifest ReadFile(string path)
    {
        var bundle = AssetBundle.OpenAtMost(path, 0, ManifestTables.MaxFileLength);
        try
        {
            return bundle.ReadManifest();
        }
        finally
        {
            bundle.Unload(true);
        }
    }
}
