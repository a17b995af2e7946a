namespace Cadence.Engine.Storage;

/// <summary>
/// The file operations of the stores. Replacing a file goes through a temporary file in the same
/// folder that is flushed to the disk before it is renamed over the old one, so a crash or power
/// loss at any moment leaves either the old content or the new, never a mix; the folder is flushed
/// after the rename too, since until then the rename itself may live only in memory. Tests derive
/// from it to make single steps fail.
/// </summary>
internal class StorageDisk
{
    public static readonly StorageDisk Default = new();

    public const string TemporarySuffix = ".tmp";

    public virtual byte[] ReadAll(string path) => File.ReadAllBytes(path);

    /// <summary>Writes <paramref name="bytes"/> to <paramref name="path"/> and waits until they are on the disk.</summary>
    public virtual void WriteDurably(string path, ReadOnlySpan<byte> bytes)
    {
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(bytes);
        stream.Flush(flushToDisk: true);
    }

    /// <summary>Renames <paramref name="source"/> over <paramref name="destination"/> in one step.</summary>
    public virtual void Replace(string source, string destination) => File.Move(source, destination, overwrite: true);

    public virtual void Delete(string path) => File.Delete(path);

    /// <summary>Puts the folder's list of names on the disk, where the platform can; elsewhere does nothing.</summary>
    public virtual void FlushFolder(string folder) => FolderFlush.Flush(folder);

    /// <summary>Renames a file or a folder; fails when <paramref name="destination"/> exists.</summary>
    public virtual void Move(string source, string destination, bool isFolder)
    {
        if (isFolder)
        {
            Directory.Move(source, destination);
        }
        else
        {
            File.Move(source, destination, overwrite: false);
        }
    }

    /// <summary>
    /// Replaces the content of <paramref name="path"/> atomically. On failure the previous file is
    /// untouched, the temporary file is removed where possible, and <see cref="SaveFileException"/> is thrown.
    /// </summary>
    public void ReplaceContent(string path, ReadOnlySpan<byte> bytes)
    {
        var temporary = path + TemporarySuffix;
        try
        {
            var folder = Path.GetDirectoryName(path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }

            WriteDurably(temporary, bytes);
            Replace(temporary, path);
            if (!string.IsNullOrEmpty(folder))
            {
                FlushFolder(folder);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            TryDelete(temporary);
            throw new SaveFileException($"'{path}' could not be written ({exception.Message}); the previous file is unchanged.", path, exception);
        }
    }

    /// <summary>Removes <paramref name="path"/> if it is there; throws <see cref="SaveFileException"/> when it cannot.</summary>
    public void Remove(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                Delete(path);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new SaveFileException($"'{path}' could not be removed ({exception.Message}).", path, exception);
        }
    }

    private void TryDelete(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                Delete(path);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next save writes over it.
        }
    }
}
