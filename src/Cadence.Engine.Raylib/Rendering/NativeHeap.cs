using System.Runtime.InteropServices;

namespace Cadence.Engine.Raylib;

/// <summary>
/// The C library's heap, which decoding a picture for upload passes through: the decoder's buffers are
/// freed once the texture is made, but the GNU C library keeps freed memory of that size for reuse
/// rather than giving it back. <see cref="GiveBackFreeMemory"/> returns it; elsewhere it does nothing.
/// </summary>
internal static partial class NativeHeap
{
    private static bool s_unavailable = !OperatingSystem.IsLinux();

    /// <summary>Returns the heap's free memory to the system; false where the C library cannot.</summary>
    public static bool GiveBackFreeMemory()
    {
        if (s_unavailable)
        {
            return false;
        }

        try
        {
            _ = malloc_trim(0);
            return true;
        }
        catch (Exception exception) when (exception is EntryPointNotFoundException or DllNotFoundException)
        {
            // Another C library (musl) has no such call; its heap gives memory back by itself.
            s_unavailable = true;
            return false;
        }
    }

    [LibraryImport("libc")]
    private static partial int malloc_trim(nuint pad);
}
