using Cadence.Engine.Diagnostics;

namespace Cadence.Game.Frame;

/// <summary>
/// The phone-side tool calls. A desktop has no such side: sharing, vibration and the media scanner
/// do nothing but say so in the log, the platform level is 0 and every permission is held, since a
/// desktop program needs none of them.
/// </summary>
public sealed class AndroidToolBridge
{
    public void ShareImage(string filePath, string title, string shareURL) =>
        Log.Info($"Sharing is not available on this platform: {filePath} \"{title}\" {shareURL}");

    public static void DoVibrator(long time) => Log.Info($"Vibration is not available on this platform ({time} ms).");

    public static void ScanFile(string[] paths) => Log.Info($"No media scanner on this platform ({paths?.Length ?? 0} files).");

    public static int GetAndroidVersion() => 0;

    public static bool HasPermission(string permission) => true;

    public static void RequestPermission(string permission)
    {
    }
}
