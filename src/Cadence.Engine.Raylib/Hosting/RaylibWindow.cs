using Cadence.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Cadence.Engine.Raylib;

/// <summary>
/// The open raylib window as the game sees it. Full screen is raylib's borderless windowed mode:
/// the exclusive mode switch leaves the window at its own size on some X servers (Xvfb among them),
/// while the borderless window always covers its monitor.
/// </summary>
internal sealed class RaylibWindow : IWindowControl
{
    // While borderless, the window reports the monitor's size; this is the size it returns to.
    private PixelSize _windowed;

    public RaylibWindow() => _windowed = ScreenSize();

    public bool IsFullscreen => RL.IsWindowState(ConfigFlags.BorderlessWindowMode);

    public PixelSize WindowedSize => IsFullscreen ? _windowed : ScreenSize();

    public PixelSize MonitorSize
    {
        get
        {
            var monitor = RL.GetCurrentMonitor();
            return new PixelSize(RL.GetMonitorWidth(monitor), RL.GetMonitorHeight(monitor));
        }
    }

    public void SetFullscreen(bool fullscreen)
    {
        if (fullscreen == IsFullscreen)
        {
            return;
        }

        if (fullscreen)
        {
            _windowed = ScreenSize();
        }

        RL.ToggleBorderlessWindowed();

        // raylib goes back to the size it kept itself; a resize asked for meanwhile wins.
        if (!fullscreen && ScreenSize() != _windowed)
        {
            RL.SetWindowSize(_windowed.Width, _windowed.Height);
        }
    }

    public void Resize(PixelSize size)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size.Width, nameof(size));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size.Height, nameof(size));
        _windowed = size;
        if (!IsFullscreen)
        {
            RL.SetWindowSize(size.Width, size.Height);
        }
    }

    private static PixelSize ScreenSize() => new(RL.GetScreenWidth(), RL.GetScreenHeight());
}
