using System.Globalization;
using Cadence.Engine.Timing;

namespace Cadence.Engine.Storage;

/// <summary>
/// Moves a file that cannot be read out of the way, so that the store can start afresh without
/// writing over what may still be the player's progress.
/// </summary>
internal static class DamagedFiles
{
    private const int MaxAttempts = 1000;

    /// <summary>
    /// Renames <paramref name="path"/> (a file or a folder) to "name.damaged-20260102T030405123Z",
    /// adding "-1", "-2"… when that name is taken. Returns the new name; throws
    /// <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when the move fails.
    /// </summary>
    public static string SetAside(string path, StorageDisk disk)
    {
        var stamp = WallClock.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        var stem = $"{path}.damaged-{stamp}";
        var isFolder = Directory.Exists(path);
        for (var attempt = 0; attempt < MaxAttempts; attempt++)
        {
            var candidate = attempt == 0 ? stem : $"{stem}-{attempt}";
            if (File.Exists(candidate) || Directory.Exists(candidate))
            {
                continue;
            }

            try
            {
                disk.Move(path, candidate, isFolder);
                return candidate;
            }
            catch (IOException) when (File.Exists(candidate) || Directory.Exists(candidate))
            {
                // Taken between the check and the move; try the next name.
            }
        }

        throw new IOException($"no free name to keep '{path}' under");
    }
}
