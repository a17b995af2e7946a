using System.ComponentModel;
using System.Diagnostics;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Cadence.Engine.Raylib;

/// <summary>
/// The desktop's services for the game: the browser for web and mail addresses, the window's
/// clipboard, and facts about the machine and its screen.
/// </summary>
public sealed class DesktopPlatform : IPlatform
{
    private readonly Func<ProcessStartInfo, bool> _start;
    private string _clipboardWithoutWindow = "";

    public DesktopPlatform()
        : this(StartProcess)
    {
    }

    /// <summary>A platform that hands processes to <paramref name="start"/> instead of starting them (for tests).</summary>
    internal DesktopPlatform(Func<ProcessStartInfo, bool> start)
    {
        _start = start;
        Device = new DeviceFacts { IsTablet = false };
    }

    public DeviceFacts Device { get; private set; }

    public bool OpenUrl(string url)
    {
        if (UrlPolicy.Problem(url, out var address) is { } problem)
        {
            Log.Warning($"OpenUrl refused \"{url}\": {problem}");
            return false;
        }

        return _start(UrlLauncher.CreateStartInfo(address, UrlLauncher.CurrentSystem));
    }

    /// <summary>The window's clipboard; before a window is open, a value kept in memory.</summary>
    public string ClipboardText
    {
        get => RL.IsWindowReady() ? RL.GetClipboardText_() ?? "" : _clipboardWithoutWindow;
        set
        {
            value ??= "";
            if (RL.IsWindowReady())
            {
                RL.SetClipboardText(value);
            }
            else
            {
                _clipboardWithoutWindow = value;
            }
        }
    }

    /// <summary>Reads the screen's size from the monitor the window is on; the host calls it once the window is open.</summary>
    internal void ReadScreen()
    {
        var monitor = RL.GetCurrentMonitor();
        var width = RL.GetMonitorWidth(monitor);
        var height = RL.GetMonitorHeight(monitor);
        if (width > 0 && height > 0)
        {
            Device = Device with { ScreenWidth = width, ScreenHeight = height };
        }
    }

    private static bool StartProcess(ProcessStartInfo info)
    {
        try
        {
            using var process = Process.Start(info);
            return process is not null;
        }
        catch (Exception exception) when (exception is Win32Exception or InvalidOperationException or PlatformNotSupportedException)
        {
            Log.Warning($"OpenUrl could not start \"{info.FileName}\": {exception.Message}");
            return false;
        }
    }
}
