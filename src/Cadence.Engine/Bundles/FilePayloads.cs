namespace Cadence.Engine.Bundles;

/// <summary>
/// The payloads of a bundle that is too large to hold in memory, read from its file entry by entry.
/// The file was checked whole when the bundle was opened; a read refuses it once its length or
/// modification time differ from then, as the bytes may no longer be the ones that were checked.
/// The file is opened for each read and closed again, so nothing stays open behind the bundle.
/// </summary>
internal sealed class FilePayloads(string path, FileStamp stamp, long payloadStart, string source)
{
    public BundleFormatException? ChangedSinceOpened()
    {
        FileStamp now;
        try
        {
            now = FileStamp.Of(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            return new BundleFormatException($"{source} can no longer be read: {exception.Message}", exception);
        }

        return now == stamp ? null : new BundleFormatException($"{source} has changed since it was opened; open it again to read its assets.");
    }

    public ReadOnlyMemory<byte> Read(BundleEntry entry)
    {
        if (ChangedSinceOpened() is { } changed)
        {
            throw changed;
        }

        var bytes = new byte[entry.PayloadLength];
        try
        {
            using var handle = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read);
            var done = 0;
            while (done < bytes.Length)
            {
                var read = RandomAccess.Read(handle, bytes.AsSpan(done), payloadStart + entry.PayloadOffset + done);
                if (read == 0)
                {
                    throw new BundleFormatException($"{source} has changed since it was opened: it ends inside entry \"{entry.Name}\".");
                }

                done += read;
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new BundleFormatException($"{source} can no longer be read: {exception.Message}", exception);
        }

        return bytes;
    }
}

/// <summary>What tells a file apart from a later version of it without reading it.</summary>
internal readonly record struct FileStamp(long Length, DateTime LastWriteUtc)
{
    public static FileStamp Of(string path)
    {
        var info = new FileInfo(path);
        if (!info.Exists)
        {
            throw new FileNotFoundException($"{path} does not exist.", path);
        }

        return new FileStamp(info.Length, info.LastWriteTimeUtc);
    }
}
