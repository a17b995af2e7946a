using Cadence.Content.Audio;
using Cadence.Content.Building;
using Cadence.Content.Drawing;
using Cadence.Content.Packing;
using Cadence.Content.Pictures;

namespace Cadence.Content;

/// <summary>
/// Makes the game's content into an output folder: every picture as a PNG with its sprite
/// settings beside it, under "Assets/DadevArov/...", and "content-manifest.json" listing them.
/// A build whose inputs have not changed since the last one into the same folder writes nothing;
/// a build that changes only some pictures rewrites only those. The same inputs always give the
/// same bytes.
/// </summary>
public static class ContentBuilder
{
    /// <summary>Builds into <paramref name="outputRoot"/>, creating it if needed.</summary>
    /// <exception cref="ContentBuildException">The build cannot go on; the message says why and what to do.</exception>
    public static ContentBuildResult Build(string outputRoot, ContentBuildOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(outputRoot);
        options ??= new ContentBuildOptions();
        options.Validate();
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(outputRoot));
        Directory.CreateDirectory(root);

        using var hold = OutputLock.Acquire(root, options.LockTimeout);
        return BuildHeld(root, options);
    }

    /// <summary>
    /// Builds into <paramref name="outputRoot"/> as <see cref="Build"/> does, then packs every asset
    /// of the build into the bundle files the game loads on the device, in <paramref name="bundleDirectory"/>:
    /// one bundle per asset folder with 8 leading bytes, "manifest.ab" with the manifest tables, and
    /// the platform manifest bundle "Android". Files whose bytes are already there are left alone.
    /// </summary>
    /// <exception cref="ContentBuildException">The build or the packing cannot go on; the message says why and what to do.</exception>
    public static PackedBuildResult BuildAndPack(string outputRoot, string bundleDirectory, ContentBuildOptions? options = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(outputRoot);
        ArgumentException.ThrowIfNullOrEmpty(bundleDirectory);
        options ??= new ContentBuildOptions();
        options.Validate();
        var root = Path.TrimEndingDirectorySeparator(Path.GetFullPath(outputRoot));
        Directory.CreateDirectory(root);

        // The bundles are packed under the output's lock, so that two builds cannot interleave them either.
        using var hold = OutputLock.Acquire(root, options.LockTimeout);
        var content = BuildHeld(root, options);
        var bundles = BundlePacker.Pack(root, bundleDirectory, content.Assets.Select(a => a.Path));
        return new PackedBuildResult { Content = content, Bundles = bundles };
    }

    private static ContentBuildResult BuildHeld(string root, ContentBuildOptions options)
    {
        var cacheFolder = options.AudioCacheDirectory is { } cache ? Path.GetFullPath(cache) : AudioCache.DefaultFolder(root);
        ForgetOutputCache(root, cacheFolder);
        using var typeface = FontLocator.FindBold(options.FontFamily, PictureCatalog.LetteredText);
        var stamp = InputStamp.Compute(options, typeface);
        var previous = ContentManifest.TryRead(root);
        if (previous is not null && InputStamp.Read(root) == stamp && OutputCheck.Matches(root, previous))
        {
            return new ContentBuildResult { UpToDate = true, Assets = previous, Rewritten = [], Removed = [], Stamp = stamp };
        }

        var files = Draw(new ArtContext(typeface), options.Scale);
        var audio = AudioBuild.Encode(cacheFolder, options.ContentDirectory);
        files.AddRange(AudioBuild.Files(audio));
        files.AddRange(HandAuthored(options.ContentDirectory, AuthoredFolder));
        files.AddRange(HandAuthored(options.ContentDirectory, TablesFolder));
        var assets = files.Select(f => new ContentAsset(f.Path, f.Bytes.Length, Hashing.Sha256(f.Bytes))).OrderBy(a => a.Path, StringComparer.Ordinal).ToList();
        var rewritten = new List<string>();
        var removed = new List<string>();
        using (var writer = new OutputWriter(root))
        {
            foreach (var (path, bytes) in files)
            {
                if (writer.Put(path, bytes))
                {
                    rewritten.Add(path);
                }
            }

            var kept = assets.Select(a => a.Path).ToHashSet(StringComparer.Ordinal);
            foreach (var stale in previous ?? [])
            {
                if (!kept.Contains(stale.Path) && writer.Remove(stale.Path))
                {
                    removed.Add(stale.Path);
                }
            }

            // The manifest and then the stamp go last: a build stopped half way leaves an old
            // stamp behind, so the next build does the work again.
            if (writer.Put(ContentManifest.FileName, ContentManifest.Write(assets)))
            {
                rewritten.Add(ContentManifest.FileName);
            }

            if (writer.Put(InputStamp.FileName, InputStamp.Write(stamp)))
            {
                rewritten.Add(InputStamp.FileName);
            }
        }

        rewritten.Sort(StringComparer.Ordinal);
        removed.Sort(StringComparer.Ordinal);
        var rendered = audio.Where(a => !a.FromCache).Select(a => a.Source.Id).ToList();
        return new ContentBuildResult { UpToDate = false, Assets = assets, Rewritten = rewritten, Removed = removed, Stamp = stamp, AudioRendered = rendered };
    }

    /// <summary>
    /// A build told to keep its audio cache elsewhere deletes the one an earlier build left in the
    /// output, which would otherwise sit there, unused, beside the game.
    /// </summary>
    private static void ForgetOutputCache(string root, string cacheFolder)
    {
        var left = AudioCache.DefaultFolder(root);
        if (!string.Equals(Path.TrimEndingDirectorySeparator(cacheFolder), left, StringComparison.Ordinal) && Directory.Exists(left))
        {
            Directory.Delete(left, recursive: true);
        }
    }

    /// <summary>The asset paths of the last build into <paramref name="outputRoot"/>, sorted, from its manifest.</summary>
    /// <exception cref="ContentBuildException">There is no readable manifest there.</exception>
    public static IReadOnlyList<string> List(string outputRoot) =>
        ContentManifest.Read(Path.GetFullPath(outputRoot)).Select(a => a.Path).Order(StringComparer.Ordinal).ToList();

    /// <summary>Folder under the content sources whose files are assets written by hand (layouts, animator controllers).</summary>
    public const string AuthoredFolder = "Assets";

    /// <summary>Folder under the content sources holding the configuration tables: built-in resources of the game, not assets.</summary>
    public const string TablesFolder = "Tables";

    /// <summary>
    /// Hand-written files from one folder of the content sources (assets such as layouts and
    /// animator controllers, or the configuration tables), copied as they are under their paths.
    /// </summary>
    private static IEnumerable<(string Path, byte[] Bytes)> HandAuthored(string? contentDirectory, string folder)
    {
        if (string.IsNullOrEmpty(contentDirectory))
        {
            yield break;
        }

        var root = Path.Combine(contentDirectory, folder);
        if (!Directory.Exists(root))
        {
            yield break;
        }

        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var relative = Path.GetRelativePath(contentDirectory, file).Replace('\\', '/');
            yield return (relative, File.ReadAllBytes(file));
        }
    }

    private static List<(string Path, byte[] Bytes)> Draw(ArtContext context, float scale)
    {
        var pictures = PictureCatalog.All;
        var rendered = new RenderedPicture[pictures.Count];
        try
        {
            // Pictures are independent, so they are drawn side by side; each lands in its own slot,
            // which keeps the result in catalogue order whatever finishes first.
            Parallel.For(0, pictures.Count, i => rendered[i] = PictureRenderer.Render(pictures[i], context, scale));
        }
        catch (AggregateException failure) when (failure.InnerException is ContentBuildException inner)
        {
            throw new ContentBuildException(inner.Message, failure);
        }

        var files = new List<(string Path, byte[] Bytes)>(rendered.Length * 2);
        foreach (var picture in rendered)
        {
            files.Add((picture.Picture.AssetPath, picture.Png));
            files.Add((picture.Picture.AssetPath + SpriteSidecar.Suffix, SpriteSidecar.Write(picture.Picture.Pivot, scale, picture.PixelBorder)));
        }

        return files;
    }
}
