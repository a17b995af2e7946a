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

/// <summary>
/// One game per data folder: two games over one save would each write their own progress over the
/// other's. The lock is an open file that nobody else may open, so the system lets go of it when
/// the process ends in any way, and a killed game never leaves its folder locked. The file itself
/// stays: removing it would let a third game lock a new file while a second still holds the old one.
/// </summary>
internal sealed class DataFolderLock : IDisposable
{
    public const string FileName = "cadence.lock";

    // How .NET reports a file another process holds: Windows's sharing and lock violations, and on
    // Unix the lock call's "would block" (EWOULDBLOCK: 11 on Linux, 35 on macOS and the BSDs).
    private const int SharingViolation = unchecked((int)0x80070020);
    private const int LockViolation = unchecked((int)0x80070021);
    private const int WouldBlockLinux = 11;
    private const int WouldBlockBsd = 35;

    private readonly FileStream _file;

    private DataFolderLock(FileStream file) => _file = file;

    /// <summary>Locks <paramref name="folder"/> (which must exist) for this process.</summary>
    /// <exception cref="DataFolderInUseException">Another game holds it.</exception>
    /// <exception cref="DataFolderException">The lock file cannot be made.</exception>
    public static DataFolderLock Take(string folder)
    {
        var path = Path.Combine(folder, FileName);
        try
        {
            return new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None, 1, FileOptions.None));
        }
        catch (IOException exception) when (IsHeldElsewhere(exception))
        {
            throw new DataFolderInUseException(folder);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            throw new DataFolderException($"the data folder {folder} cannot be locked for this game ({exception.Message})");
        }
    }

    public void Dispose() => _file.Dispose();

    private static bool IsHeldElsewhere(IOException exception) => exception.HResult switch
    {
        SharingViolation or LockViolation => true,
        WouldBlockLinux => OperatingSystem.IsLinux(),
        WouldBlockBsd => OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD(),
        _ => false,
    };
}

/// <summary>Another game is running over the data folder; the message names it, in one line.</summary>
public sealed class DataFolderInUseException(string folder)
    : Exception($"the data folder {folder} is in use by another game; close that one or give this one another --data-dir")
{
    public string Folder { get; } = folder;
}
