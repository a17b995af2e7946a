using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Platform;
using Cadence.Engine.Scenes;
using Cadence.Engine.Storage;
using Cadence.Game.Gameplay;

namespace Cadence.Hosting;

/// <summary>
/// Remembers the window between runs: the size a player drags it to is kept in the preference
/// store once the dragging has settled, and the next start opens at it (a size on the command line
/// wins); the full screen choice is put back at start, and one made with F11 is kept too. Sizes are
/// kept sane: never smaller than <see cref="Smallest"/>, never larger than the monitor.
/// </summary>
internal sealed class WindowMemory : IFrameStep
{
    public const string WidthKey = "window.width";
    public const string HeightKey = "window.height";

    /// <summary>How long the size must stay put before it is kept: a drag resizes every frame, and the disk needs only the last.</summary>
    public const double SettleSeconds = 0.5;

    /// <summary>The smallest window a kept size opens: the menus' buttons stay big enough to hit.</summary>
    public static readonly PixelSize Smallest = new(640, 360);

    /// <summary>A bound for a kept size before the monitor is known: the largest the command line takes.</summary>
    public static readonly PixelSize Largest = new(16384, 16384);

    private readonly Runtime _runtime;
    private readonly PreferenceStore _store;
    private readonly WindowChoices _choices;
    private PixelSize _seen;
    private bool _fullscreenSeen;
    private double? _changedAt;

    private WindowMemory(Runtime runtime, PreferenceStore store, WindowChoices choices)
    {
        _runtime = runtime;
        _store = store;
        _choices = choices;
        _seen = runtime.Window.WindowedSize;
        _fullscreenSeen = runtime.Window.IsFullscreen;
    }

    /// <summary>The size kept in <paramref name="store"/>, or null when none (or a broken one) is kept.</summary>
    public static PixelSize? Read(PreferenceStore store)
    {
        ArgumentNullException.ThrowIfNull(store);
        var width = store.GetInt(WidthKey, 0);
        var height = store.GetInt(HeightKey, 0);
        return width > 0 && height > 0 ? new PixelSize(width, height) : null;
    }

    /// <summary>The size kept in the data directory's preferences, read before the game (and its store) starts.</summary>
    public static PixelSize? Read(string dataDirectory) => Read(new PreferenceStore(Path.Combine(dataDirectory, PreferenceStore.FileName)));

    /// <summary><paramref name="size"/> within <see cref="Smallest"/> and <paramref name="largest"/> (a monitor smaller than the smallest lets the smallest through).</summary>
    public static PixelSize Clamp(PixelSize size, PixelSize largest) => new(
        Math.Clamp(size.Width, Smallest.Width, Math.Max(Smallest.Width, largest.Width)),
        Math.Clamp(size.Height, Smallest.Height, Math.Max(Smallest.Height, largest.Height)));

    /// <summary>The size the window opens at: the command line's as given, else the kept one kept sane, else null (the usual size).</summary>
    public static PixelSize? OpeningSize(WindowSize? commandLine, PixelSize? kept) =>
        commandLine is { } asked ? new PixelSize(asked.Width, asked.Height) : kept is { } size ? Clamp(size, Largest) : null;

    /// <summary>
    /// Starts remembering <paramref name="runtime"/>'s window, with the game already started on it:
    /// the kept full screen choice goes back on, and unless the command line chose the size, a window
    /// larger than its monitor shrinks to fit.
    /// </summary>
    public static WindowMemory Attach(Runtime runtime, bool fitToMonitor)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var choices = WindowChoices.Current;
        var window = runtime.Window;
        if (fitToMonitor && window.MonitorSize is { Width: > 0, Height: > 0 } monitor)
        {
            var fitted = Clamp(window.WindowedSize, monitor);
            if (fitted != window.WindowedSize)
            {
                Log.Info($"Window: {window.WindowedSize} does not fit the {monitor} monitor; it opens at {fitted}.");
                window.Resize(fitted);
            }
        }

        choices.Restore();
        var memory = new WindowMemory(runtime, Preferences.Store, choices);
        runtime.AddFrameStep(FrameStage.PostLateUpdate, memory);
        return memory;
    }

    public void Step()
    {
        var window = _runtime.Window;
        if (window.IsFullscreen != _fullscreenSeen)
        {
            _fullscreenSeen = window.IsFullscreen;
            if (_choices.Fullscreen != _fullscreenSeen)
            {
                _choices.Remember(_fullscreenSeen);
            }
        }

        // Full screen is the monitor's size, not one the player chose; a minimized window has none.
        if (_fullscreenSeen || window.WindowedSize is not { Width: > 0, Height: > 0 })
        {
            return;
        }

        var now = _runtime.Clock.UnscaledTime;
        var size = window.WindowedSize;
        if (size != _seen)
        {
            _seen = size;
            _changedAt = now;
            return;
        }

        if (_changedAt is { } changed && now - changed >= SettleSeconds - 1e-6)
        {
            _changedAt = null;
            if (Read(_store) != size)
            {
                _store.SetInt(WidthKey, size.Width);
                _store.SetInt(HeightKey, size.Height);
            }
        }
    }
}
