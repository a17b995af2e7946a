namespace Cadence.Import;

/// <summary>
/// Turns a player's audio file into a playable song: decodes it, levels it to the shipped songs'
/// loudness, finds its onsets and tempo, and writes a chart. Nothing is written to disk.
/// </summary>
public static class SongImporter
{
    /// <summary>Files longer than this are refused by their length before any of them is read.</summary>
    public const long MaxFileBytes = 200L * 1024 * 1024;

    /// <summary>The shortest song worth a chart.</summary>
    public const double MinSeconds = 30;

    /// <summary>The longest song the game keeps.</summary>
    public const double MaxSeconds = 15 * 60;

    public static ImportedSong Import(string path, ImportOptions options, IProgress<ImportProgress>? progress, CancellationToken cancellation)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(options);
        var fileName = Path.GetFileName(path);
        FileInfo info;
        try
        {
            info = new FileInfo(path);
            if (!info.Exists)
            {
                throw new ImportException($"{fileName} was not found");
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            throw new ImportException($"{fileName} could not be opened: {e.Message}", e);
        }

        CheckLength(fileName, info.Length);
        Stream stream;
        try
        {
            stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 16);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ImportException($"{fileName} could not be opened: {e.Message}", e);
        }

        using (stream)
        {
            return Import(stream, fileName, options, progress, cancellation);
        }
    }

    public static ImportedSong Import(Stream stream, string fileName, ImportOptions options, IProgress<ImportProgress>? progress, CancellationToken cancellation)
    {
        ArgumentNullException.ThrowIfNull(stream);
        ArgumentException.ThrowIfNullOrEmpty(fileName);
        ArgumentNullException.ThrowIfNull(options);
        if (options.Stars is < ImportOptions.MinStars or > ImportOptions.MaxStars)
        {
            throw new ImportException($"Stars must be from {ImportOptions.MinStars} to {ImportOptions.MaxStars}, not {options.Stars}");
        }

        try
        {
            if (stream.CanSeek)
            {
                CheckLength(fileName, stream.Length - stream.Position);
                return ImportPipeline.Run(stream, fileName, options, progress, cancellation);
            }

            // The decoders look ahead and back; a pipe or a socket is read into memory first, up to the limit.
            using var copy = Buffer(stream, fileName, cancellation);
            return ImportPipeline.Run(copy, fileName, options, progress, cancellation);
        }
        catch (IOException e)
        {
            throw new ImportException($"{fileName} could not be read: {e.Message.Split('\n')[0].Trim()}", e);
        }
    }

    private static MemoryStream Buffer(Stream stream, string fileName, CancellationToken cancellation)
    {
        var copy = new MemoryStream();
        var block = new byte[1 << 16];
        int read;
        while ((read = stream.Read(block)) > 0)
        {
            cancellation.ThrowIfCancellationRequested();
            copy.Write(block, 0, read);
            CheckLength(fileName, copy.Length);
        }

        copy.Position = 0;
        return copy;
    }

    private static void CheckLength(string fileName, long length)
    {
        if (length > MaxFileBytes)
        {
            throw new ImportException($"{fileName} is too large to import ({length / (1024 * 1024)} MB; the most is {MaxFileBytes / (1024 * 1024)} MB)");
        }
    }
}
