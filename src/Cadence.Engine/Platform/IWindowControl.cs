namespace Cadence.Engine.Platform;

/// <summary>A size in whole pixels: a window's drawing area, or a monitor.</summary>
public readonly record struct PixelSize(int Width, int Height)
{
    public override string ToString() => $"{Width}x{Height}";
}

/// <summary>
/// The window the game runs in, as far as the game may change it: full screen or not, and its
/// size while it is a window. Full screen is borderless (the window grows to cover its monitor),
/// which behaves the same on every desktop and under virtual displays, where a mode switch does not.
/// </summary>
public interface IWindowControl
{
    bool IsFullscreen { get; }

    /// <summary>Goes full screen or back to a window; asking for the state it is in does nothing.</summary>
    void SetFullscreen(bool fullscreen);

    /// <summary>The window's size when it is not full screen (while full screen, the size it goes back to).</summary>
    PixelSize WindowedSize { get; }

    /// <summary>The monitor the window is on.</summary>
    PixelSize MonitorSize { get; }

    /// <summary>Sets the window's size; while full screen, the size it goes back to.</summary>
    void Resize(PixelSize size);
}

/// <summary>
/// The window of a headless run: nothing on screen, only the state a window would have, which tests
/// set and read. A resize by the player is <see cref="Resize"/> called from the test.
/// </summary>
public sealed class HeadlessWindow : IWindowControl
{
    public bool IsFullscreen { get; private set; }

    public PixelSize WindowedSize { get; private set; } = new(1280, 720);

    public PixelSize MonitorSize { get; set; } = new(1920, 1080);

    public void SetFullscreen(bool fullscreen)
    {
        IsFullscreen = fullscreen;
    }

    public void Resize(PixelSize size)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size.Width, nameof(size));
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(size.Height, nameof(size));
        WindowedSize = size;
    }
}
