using System.Runtime.InteropServices;

namespace Cadence.Engine.Storage;

/// <summary>
/// Flushes a folder's entries to the disk, so that a rename survives a power loss and not only a
/// crash. .NET opens no handle on a folder, so on Linux and macOS this asks the C library directly;
/// where that is not possible (Windows, a file system that refuses) it does nothing, since the
/// rename is still atomic and only its durability is less certain.
/// </summary>
internal static class FolderFlush
{
    // O_RDONLY is 0 on every Unix .NET runs on; a folder opened read-only may still be flushed.
    private const int ReadOnly = 0;

    public static void Flush(string folder)
    {
        if (!(OperatingSystem.IsLinux() || OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD()))
        {
            return;
        }

        try
        {
            // The path goes as the C library takes it: UTF-8 bytes ending in a zero.
            var descriptor = Open(System.Text.Encoding.UTF8.GetBytes(folder + "\0"), ReadOnly);
            if (descriptor < 0)
            {
                return;
            }

            _ = Fsync(descriptor);
            _ = Close(descriptor);
        }
        catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
        {
            // A C library without these calls: the rename stays atomic, its flush is left to the system.
        }
    }

    [DllImport("libc", EntryPoint = "open", SetLastError = true)]
    private static extern int Open(byte[] path, int flags);

    [DllImport("libc", EntryPoint = "fsync", SetLastError = true)]
    private static extern int Fsync(int descriptor);

    [DllImport("libc", EntryPoint = "close", SetLastError = true)]
    private static extern int Close(int descriptor);
}
