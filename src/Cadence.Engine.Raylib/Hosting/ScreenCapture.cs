/*
 * Has raylib read the window's pixels back and encode them as PNG in native memory, then writes
 * those bytes through .NET. The path is resolved and its folder created first, so a bad path
 * returns false before any pixels are read.
 */
using Cadence.Engine.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Cadence.Engine.Raylib;

/// <summary>Saves what the window's back buffer holds as a PNG file.</summary>
internal static class ScreenCapture
{
    public static unsafe bool Save(string path)
    {
        string fullPath;
        try
        {
            fullPath = Path.GetFullPath(path);
            var directory = Path.GetDirectoryName(fullPath);
            // A root path such as "/" has no parent, so there is no folder to create.
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Log.Error($"Screenshot \"{path}\" could not be saved: {exception.Message}");
            return false;
        }

        var image = RL.LoadImageFromScreen();
        if (image.Data == null)
        {
            Log.Error($"Screenshot \"{fullPath}\" could not be saved: the window's pixels could not be read.");
            return false;
        }

        var size = 0;
        byte* png;
        // raylib reads this as a C string, up to the NUL.
        fixed (byte* fileType = ".png\0"u8)
        {
            png = RL.ExportImageToMemory(image, (sbyte*)fileType, &size);
        }

        // The PNG has its own buffer, so the pixels can go before the result is checked, which
        // covers the failure return too.
        RL.UnloadImage(image);
        if (png == null || size <= 0)
        {
            Log.Error($"Screenshot \"{fullPath}\" could not be saved: the picture could not be encoded as PNG.");
            return false;
        }

        try
        {
            File.WriteAllBytes(fullPath, new ReadOnlySpan<byte>(png, size));
            return true;
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot \"{fullPath}\" could not be saved: {exception.Message}");
            return false;
        }
        finally
        {
            // The span above only views raylib's memory, so this waits until the write has ended,
            // even by an exception.
            RL.MemFree(png);
        }
    }
}
