using Cadence.Engine.Diagnostics;
using Cadence.Engine.Platform;
using Cadence.Engine.Scenes;

namespace Cadence.Engine;

/// <summary>Facts and switches of the running application, as game code reaches them.</summary>
public static class Application
{
    private static Runtime Current => Runtime.Current;

    /// <summary>Frames per second the host aims for; 0 or less runs as fast as it can.</summary>
    public static int TargetFrameRate
    {
        get => Current.TargetFrameRate;
        set => Current.TargetFrameRate = value;
    }

    /// <summary>The persistent data directory (save file, preferences, logs).</summary>
    public static string PersistentDataPath => Current.Options.DataDirectory;

    /// <summary>The folder of read-only content shipped with the game.</summary>
    public static string StreamingAssetsPath => Current.Options.StreamingAssetsDirectory;

    public static string Version => Current.Options.Version;

    public static string Identifier => Current.Options.Identifier;

    public static bool IsFocused => Current.IsFocused;

    /// <summary>Whether the game runs without a window.</summary>
    public static bool IsHeadless => Current.Options.Headless;

    public static IPlatform Platform => Current.Platform;

    /// <summary>The game's window: full screen or not, and its size.</summary>
    public static IWindowControl Window => Current.Window;

    public static bool OpenUrl(string url)
    {
        if (string.IsNullOrWhiteSpace(url))
        {
            Log.Warning("Application.OpenUrl: empty address ignored.");
            return false;
        }

        return Current.Platform.OpenUrl(url);
    }

    public static string ClipboardText
    {
        get => Current.Platform.ClipboardText;
        set => Current.Platform.ClipboardText = value ?? "";
    }

    /// <summary>Asks the host to end the game after the current frame.</summary>
    public static void Quit() => Current.RequestQuit();
}
