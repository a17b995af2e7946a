namespace Cadence.Hosting;

/// <summary>
/// Makes sure the data folder can hold the save, the preferences and the log before anything is
/// opened there, so that a mistyped <c>--data-dir</c> is one sentence about the folder rather than
/// whichever file the game happened to open first.
/// </summary>
internal static class DataFolder
{
    /// <summary>Creates <paramref name="path"/> if needed and proves a file can be written in it.</summary>
    /// <exception cref="DataFolderException">The folder cannot be used, with why.</exception>
    public static void Prepare(string path)
    {
        if (File.Exists(path))
        {
            throw new DataFolderException($"the data folder {path} is a file, not a folder");
        }

        if (FileAbove(path) is { } file)
        {
            throw new DataFolderException($"the data folder {path} cannot be made: {file} is a file, not a folder");
        }

        try
        {
            Directory.CreateDirectory(path);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"the data folder {path} cannot be made: {Why(exception)}");
        }

        // Permissions alone do not tell: read-only mounts and kernel folders refuse writes to anyone.
        var probe = Path.Combine(path, $".cadence-probe-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"the data folder {path} cannot be written to: {Why(exception)}");
        }
    }

    private static string? FileAbove(string path)
    {
        for (var parent = Path.GetDirectoryName(path); !string.IsNullOrEmpty(parent); parent = Path.GetDirectoryName(parent))
        {
            if (File.Exists(parent))
            {
                return parent;
            }

            if (Directory.Exists(parent))
            {
                return null;
            }
        }

        return null;
    }

    private static string Why(Exception exception) => exception switch
    {
        UnauthorizedAccessException => "permission denied",
        DirectoryNotFoundException or FileNotFoundException => "that place does not take new files",
        _ => "the system refused",
    };
}

/// <summary>The data folder cannot hold the game's files; the message says why, in one line.</summary>
public sealed class DataFolderException(string message) : IOException(message);
