/*
 * Opens a real 640 by 400 window through WindowHost and checks that requests made on
 * Runtime.Window show up both in the window's own state and in the runtime's screen size. Each
 * test opens its own host, makes its requests, runs a few frames through Frames and only then
 * asserts, so no check relies on a request landing at once.
 */
using System.Numerics;
using Cadence.Engine.Platform;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Raylib.Tests.Window;

/// <summary>The game's control of a real window: full screen covers the monitor and comes back to the window's size, and resizes land.</summary>
public sealed class WindowModeTests
{
    private static WindowHost Open()
    {
        var host = new WindowHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 }, new WindowRunOptions { Width = 640, Height = 400, PlayAudio = false }, new SystemFontSource());
        host.Runtime.TargetFrameRate = 0;
        return host;
    }

    private static void Frames(WindowHost host)
    {
        for (var i = 0; i < 5; i++)
        {
            host.RunFrame();
        }
    }

    [WindowFact]
    public void Full_screen_covers_the_monitor_and_back_the_window_has_its_size_again()
    {
        using var host = Open();
        var window = host.Runtime.Window;
        Frames(host);
        Assert.Equal((false, new PixelSize(640, 400)), (window.IsFullscreen, window.WindowedSize));

        window.SetFullscreen(true);
        Frames(host);

        Assert.True(window.IsFullscreen);
        Assert.Equal(new Vector2(window.MonitorSize.Width, window.MonitorSize.Height), host.Runtime.ScreenSize);
        // WindowedSize has to keep the old size while ScreenSize reports the monitor, since it is
        // what leaving full screen returns to.
        Assert.Equal(new PixelSize(640, 400), window.WindowedSize);

        window.SetFullscreen(false);
        Frames(host);

        Assert.False(window.IsFullscreen);
        Assert.Equal(new Vector2(640, 400), host.Runtime.ScreenSize);
    }

    [WindowFact]
    public void A_resize_changes_the_window_and_one_asked_for_in_full_screen_is_the_size_it_comes_back_to()
    {
        using var host = Open();
        var window = host.Runtime.Window;

        window.Resize(new PixelSize(800, 500));
        Frames(host);
        Assert.Equal((new PixelSize(800, 500), new Vector2(800, 500)), (window.WindowedSize, host.Runtime.ScreenSize));

        window.SetFullscreen(true);
        Frames(host);
        // No frame runs between these two calls, so the new size must replace the remembered 800
        // by 500 before full screen ends.
        window.Resize(new PixelSize(700, 450));
        window.SetFullscreen(false);
        Frames(host);

        Assert.Equal(new Vector2(700, 450), host.Runtime.ScreenSize);
    }
}
