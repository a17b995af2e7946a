namespace Cadence.Content.Building;

/// <summary>
/// Puts files into the output folder so that a reader never sees half a file: each is written
/// into a staging folder beside the output first and then moved into place. A file whose bytes
/// are already there is left alone, so its time stamp keeps saying when it last really changed.
/// </summary>
internal sealed class OutputWriter : IDisposable
{
    private const string StagingPrefix = ".staging-";
    private readonly string _root;
    private readonly string _staging;

    public OutputWriter(string outputRoot)
    {
        _root = outputRoot;
        SweepLeftovers(outputRoot);
        _staging = Path.Combine(outputRoot, StagingPrefix + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_staging);
    }

    /// <summary>Writes the file at the output-relative path unless it already holds these bytes; true when it wrote.</summary>
    public bool Put(string relativePath, byte[] bytes)
    {
        var target = Resolve(relativePath);
        if (File.Exists(target) && SameBytes(target, bytes))
        {
            return false;
        }

        var staged = Path.Combine(_staging, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(staged)!);
        File.WriteAllBytes(staged, bytes);
        Directory.CreateDirectory(Path.GetDirectoryName(target)!);
        File.Move(staged, target, overwrite: true);
        return true;
    }

    /// <summary>Deletes a file the output no longer has, and the folders it leaves empty.</summary>
    public bool Remove(string relativePath)
    {
        var target = Resolve(relativePath);
        if (!File.Exists(target))
        {
            return false;
        }

        File.Delete(target);
        for (var folder = Path.GetDirectoryName(target); folder is not null && folder.Length > _root.Length; folder = Path.GetDirectoryName(folder))
        {
            if (Directory.EnumerateFileSystemEntries(folder).Any())
            {
                break;
            }

            Directory.Delete(folder);
        }

        return true;
    }

    public void Dispose()
    {
        if (Directory.Exists(_staging))
        {
            Directory.Delete(_staging, recursive: true);
        }
    }

    /// <summary>Removes staging folders that a killed build left behind; the caller holds the output lock.</summary>
    private static void SweepLeftovers(string outputRoot)
    {
        foreach (var leftover in Directory.EnumerateDirectories(outputRoot, StagingPrefix + "*"))
        {
            Directory.Delete(leftover, recursive: true);
        }
    }

    private static bool SameBytes(string path, byte[] bytes) =>
        new FileInfo(path).Length == bytes.Length && File.ReadAllBytes(path).AsSpan().SequenceEqual(bytes);

    private string Resolve(string relativePath)
    {
        var full = Path.GetFullPath(Path.Combine(_root, relativePath));
        if (!full.StartsWith(_root + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        {
            throw new ContentBuildException($"asset path \"{relativePath}\" leaves the output folder.");
        }

        return full;
    }
}
