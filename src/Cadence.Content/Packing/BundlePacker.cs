using Cadence.Content.Building;
using Cadence.Engine.Bundles;
using Cadence.Engine.Layouts;

namespace Cadence.Content.Packing;

/// <summary>
/// Packs a finished content build into the bundle files the game loads on the device: one bundle
/// per asset folder (see <see cref="BundleNaming"/>), "manifest.ab" with the three manifest tables,
/// and the platform manifest bundle that says which bundle needs which. Every asset path of the
/// build lands in exactly one bundle. A layout or controller needs every asset of the build it
/// names; a picture needs nothing. The same build always gives the same bytes, and a file whose
/// bytes are already there is left alone.
/// </summary>
internal static class BundlePacker
{
    /// <summary>The name of the platform manifest bundle, and of the folder the game keeps its bundles in.</summary>
    public const string PlatformName = "Android";

    /// <param name="contentRoot">The build output the assets are read from.</param>
    /// <param name="bundleDirectory">The folder to write the bundles into (created if needed).</param>
    /// <param name="builtFiles">Every file of the build, as output-relative paths.</param>
    public static BundlePackResult Pack(string contentRoot, string bundleDirectory, IEnumerable<string> builtFiles)
    {
        var assets = PackedAsset.From(builtFiles);
        if (assets.Count > ManifestTables.MaxPaths)
        {
            throw new ContentBuildException($"the build has {assets.Count} assets; bundles address at most {ManifestTables.MaxPaths}.");
        }

        var assetPaths = assets.Select(a => a.AssetPath).ToHashSet(StringComparer.Ordinal);
        var bundleOf = assets.ToDictionary(a => a.AssetPath, a => BundleNaming.BundleOf(a.AssetPath), StringComparer.Ordinal);
        var dependencies = new List<ManifestDependencyRecord>();
        var files = new SortedDictionary<string, byte[]>(StringComparer.Ordinal);
        var bundleNeeds = new SortedDictionary<string, SortedSet<string>>(StringComparer.Ordinal);

        foreach (var group in assets.GroupBy(a => bundleOf[a.AssetPath]).OrderBy(g => g.Key, StringComparer.Ordinal))
        {
            var writer = new BundleWriter(group.Key);
            var needs = new SortedSet<string>(StringComparer.Ordinal);
            foreach (var asset in group)
            {
                var bytes = Read(contentRoot, asset.File);
                var needed = Add(writer, asset, bytes, contentRoot, assetPaths);
                if (needed.Count > 0)
                {
                    dependencies.Add(new ManifestDependencyRecord(asset.AssetPath, needed));
                    needs.UnionWith(needed.Select(n => bundleOf[n]).Where(b => b != group.Key));
                }
            }

            files.Add(group.Key, writer.ToArray(BundleWriter.GameOffset));
            bundleNeeds.Add(group.Key, needs);
        }

        var tables = new ManifestTables(
            assets.Select(a => a.AssetPath),
            bundleNeeds.Keys.Select(b => new ManifestBundleRecord(b, [.. assets.Where(a => bundleOf[a.AssetPath] == b).Select(a => a.AssetPath)])),
            dependencies.OrderBy(d => d.Path, StringComparer.Ordinal));
        files.Add(ManifestTables.BundleName, tables.ToBundleFile(BundleWriter.GameOffset));
        bundleNeeds.Add(ManifestTables.BundleName, []);

        var manifest = new BundleManifest(bundleNeeds.Select(b => new KeyValuePair<string, IReadOnlyList<string>>(b.Key, [.. b.Value])));
        files.Add(PlatformName, manifest.ToBundleFile(PlatformName));
        return Write(bundleDirectory, files, tables, manifest);
    }

    private static List<string> Add(BundleWriter writer, PackedAsset asset, byte[] bytes, string contentRoot, IReadOnlySet<string> assetPaths)
    {
        switch (asset.Kind)
        {
            case PackedKind.Picture:
                var settings = asset.SpriteSettings is { } file ? ReadSpriteSettings(contentRoot, file) : SpriteSettings.Default;
                try
                {
                    writer.AddTexture(asset.AssetPath, bytes);
                    writer.AddSprite(asset.AssetPath, asset.AssetPath, pivot: settings.Pivot, pixelsPerUnit: settings.PixelsPerUnit, border: settings.Border);
                }
                catch (ArgumentException exception)
                {
                    throw new ContentBuildException($"\"{asset.File}\" cannot be packed: {exception.Message}", exception);
                }

                return [];
            case PackedKind.Layout:
                writer.AddLayout(asset.AssetPath, bytes);
                return AssetReferences.Find(bytes, asset.File, asset.AssetPath, assetPaths);
            case PackedKind.Controller:
                writer.AddController(asset.AssetPath, bytes);
                return AssetReferences.Find(bytes, asset.File, asset.AssetPath, assetPaths);
            case PackedKind.Chart:
                Checked(asset, () => writer.AddChart(asset.AssetPath, bytes));
                return [];
            case PackedKind.Audio:
                Checked(asset, () => writer.AddAudio(asset.AssetPath, bytes));
                return [];
            default:
                writer.AddText(asset.AssetPath, bytes);
                return [];
        }
    }

    /// <summary>Adds an entry the writer checks, turning its refusal into a build error naming the file.</summary>
    private static void Checked(PackedAsset asset, Action add)
    {
        try
        {
            add();
        }
        catch (ArgumentException exception)
        {
            throw new ContentBuildException($"\"{asset.File}\" cannot be packed: {exception.Message}", exception);
        }
    }

    private static BundlePackResult Write(string bundleDirectory, SortedDictionary<string, byte[]> files, ManifestTables tables, BundleManifest manifest)
    {
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(bundleDirectory));
        Directory.CreateDirectory(root);
        var previous = PreviousBundles(root);
        var rewritten = new List<string>();
        var removed = new List<string>();
        using (var writer = new OutputWriter(root))
        {
            // The two manifest bundles go last: a packing stopped half way leaves the old ones,
            // which still describe the bundles they name.
            foreach (var (name, bytes) in files.Where(f => !IsManifest(f.Key)).Concat(files.Where(f => IsManifest(f.Key))))
            {
                if (writer.Put(name, bytes))
                {
                    rewritten.Add(name);
                }
            }

            foreach (var stale in previous)
            {
                if (!files.ContainsKey(stale) && writer.Remove(stale))
                {
                    removed.Add(stale);
                }
            }
        }

        rewritten.Sort(StringComparer.Ordinal);
        removed.Sort(StringComparer.Ordinal);
        return new BundlePackResult { Directory = root, Files = [.. files.Keys], Rewritten = rewritten, Removed = removed, Tables = tables, Manifest = manifest };
    }

    private static bool IsManifest(string name) => name is ManifestTables.BundleName or PlatformName;

    /// <summary>The bundles the last packing into the folder made, from its platform manifest; none when there is no readable one.</summary>
    private static string[] PreviousBundles(string root)
    {
        var path = Path.Combine(root, PlatformName);
        if (!File.Exists(path))
        {
            return [];
        }

        try
        {
            // Only plain bundle file names, so that a damaged manifest cannot delete anything else.
            return [.. BundleManifest.ReadFile(path).GetAllAssetBundles().Where(n => n.EndsWith(BundleNaming.Extension, StringComparison.Ordinal) && Path.GetFileName(n) == n)];
        }
        catch (Exception exception) when (exception is BundleFormatException or IOException)
        {
            return [];
        }
    }

    /// <summary>The picture's sidecar, read exactly as the game's layout library reads it.</summary>
    private static SpriteSettings ReadSpriteSettings(string contentRoot, string file)
    {
        try
        {
            return SpriteSettings.Parse(System.Text.Encoding.UTF8.GetString(Read(contentRoot, file)), file);
        }
        catch (InvalidDataException exception)
        {
            throw new ContentBuildException(exception.Message, exception);
        }
    }

    private static byte[] Read(string contentRoot, string file)
    {
        try
        {
            return File.ReadAllBytes(Path.Combine(contentRoot, file));
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new ContentBuildException($"\"{file}\" cannot be read from {contentRoot} to pack it: {exception.Message}", exception);
        }
    }
}
