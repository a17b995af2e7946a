namespace Cadence.Engine.Storage;

/// <summary>
/// Whole-file writes for data the game keeps beside its save: the new content goes to a temporary
/// file that reaches the disk before it is renamed over the old one, so a crash leaves the old file
/// or the new, never half of one.
/// </summary>
public static class DurableFile
{
    /// <summary>Replaces <paramref name="path"/> with <paramref name="bytes"/>; on failure the old file is untouched.</summary>
    /// <exception cref="SaveFileException">The file could not be written.</exception>
    public static void Write(string path, ReadOnlySpan<byte> bytes) => StorageDisk.Default.ReplaceContent(path, bytes);

    /// <summary>Removes <paramref name="path"/> if it is there.</summary>
    /// <exception cref="SaveFileException">The file is there and could not be removed.</exception>
    public static void Delete(string path) => StorageDisk.Default.Remove(path);
}
