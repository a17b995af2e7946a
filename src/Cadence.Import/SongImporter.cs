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

        if (stream.CanSeek)
        {
            CheckLength(fileName, stream.Length - stream.Position);
        }

        return ImportPipeline.Run(stream, fileName, options, progress, cancellation);
    }

    private static void CheckLength(string fileName, long length)
    {
        if (length > MaxFileBytes)
        {
            throw new ImportException($"{fileName} is too large to import ({length / (1024 * 1024)} MB; the most is {MaxFileBytes / (1024 * 1024)} MB)");
        }
    }
}
