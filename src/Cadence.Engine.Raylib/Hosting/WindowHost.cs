using System.Numerics;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Input;
using Cadence.Engine.Scenes;
using Cadence.Engine.Timing;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Rendering;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Cadence.Engine.Raylib;

/// <summary>
/// Runs the game in a desktop window. Each frame it reads the window's input and focus into the
/// runtime, runs the game's frame with the real time the last one took, draws the frame's draw list
/// and shows it, paced to <see cref="Runtime.TargetFrameRate"/> by the engine's own frame pacer (raylib
/// runs uncapped and without vsync, as its sleep-based cap wanders around the rate). F11 switches to
/// borderless full screen and back; F3 shows the frame read-out. The window closes when the player closes it, when the game quits, or when a
/// scripted run's time is up; the game hears of it once through its quit notification. The runtime's
/// audio plays from launch until the window closes. Only one window can be open at a time.
/// </summary>
public sealed class WindowHost : IDisposable
{
    private static WindowHost? s_open;

    private readonly StopwatchTimeSource _clock = new();
    private readonly WindowRunOptions _run;
    private readonly InputPump _input;
    private readonly DrawListRenderer _renderer;
    private readonly DrawList _drawList = new();
    private readonly SynchronizationContext? _previousContext;
    private readonly FramePacer _pacer;
    private readonly FrameOverlay _overlay;
    private readonly RaylibWindow _window;
    private double _lastFrameStart;
    private double? _released;
    private bool _ranFrame;
    private bool _shownFirst;
    private bool _focused;
    private bool _quitNotified;
    private bool _closed;

    /// <summary>Opens the window and creates the game's runtime in it.</summary>
    /// <exception cref="WindowUnavailableException">There is no display to open a window on.</exception>
    public WindowHost(RuntimeOptions options, WindowRunOptions? run = null)
        : this(options, run, new SystemFontSource())
    {
    }

    /// <summary>A window whose text comes from <paramref name="fonts"/> rather than the system's fonts (for tests).</summary>
    internal WindowHost(RuntimeOptions options, WindowRunOptions? run, IFontSource fonts)
    {
        ArgumentNullException.ThrowIfNull(options);
        _run = run ?? new WindowRunOptions();
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(_run.Width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(_run.Height);
        if (s_open is not null)
        {
            throw new InvalidOperationException("A game window is already open; close it before opening another.");
        }

        if ((DisplayCheck.MissingDisplay() ?? X11Display.Hold()) is { } reason)
        {
            throw new WindowUnavailableException(reason);
        }

        OpenWindow(_run);
        s_open = this;
        try
        {
            _pacer = new FramePacer(_clock, new ThreadFrameSleeper());
            _overlay = new FrameOverlay(framesKept: 90, _run.MusicDriftMs);
            Platform = new DesktopPlatform();
            Platform.ReadScreen();
            Runtime = new Runtime(options with { Headless = false }, _clock, Platform);
            Runtime.Window = _window = new RaylibWindow();
            _previousContext = SynchronizationContext.Current;
            Runtime.Dispatcher.BindToCurrentThread();
            Fonts = FontAtlas.Create(fonts);
            Runtime.Fonts = Fonts.Metrics;
            if (Fonts.HasFont)
            {
                Log.Info($"Text is drawn in \"{Fonts.FamilyName}\", with the system's fallback fonts for other scripts.");
            }

            _renderer = new DrawListRenderer(Fonts);

            // At launch: the device can take a couple of seconds to ask for its first audio, and the
            // game's first sound should not wait for that.
            AudioOutput = new RaylibAudioOutput(Runtime);
            if (_run.PlayAudio)
            {
                AudioOutput.Start(Runtime.Audio.Mixer);
            }
            _input = new InputPump(new RaylibInputSampler(), Runtime.Input.Enqueue);
            Runtime.ScreenSize = RenderSize;

            // The runtime treats its first focus report as a change, so the game always hears the starting state.
            _focused = RL.IsWindowFocused();
            Runtime.SetFocus(_focused);
        }
        catch
        {
            ShutDownWindow();
            throw;
        }
    }

    public Runtime Runtime { get; }

    public DesktopPlatform Platform { get; }

    /// <summary>Plays the runtime's audio through the sound card (silently pulled when there is none).</summary>
    public RaylibAudioOutput AudioOutput { get; }

    /// <summary>The fonts text is measured and drawn with.</summary>
    public FontAtlas Fonts { get; }

    /// <summary>
    /// Fills a frame's draw list, which arrives cleared and sized to the window; the game's canvases by
    /// default. Replace it to draw something else (a test picture), or wrap it to add an overlay.
    /// </summary>
    public Action<Runtime, DrawList> DrawListBuilder { get; set; } = BuildUi;

    /// <summary>Whether the frame read-out (F3) is drawn over the game.</summary>
    public bool ShowsFrameOverlay
    {
        get => _overlay.Visible;
        set => _overlay.Visible = value;
    }

    /// <summary>The GPU copies of the textures drawn (for tests).</summary>
    internal TextureCache Textures => _renderer.Textures;

    /// <summary>The draw list of the last frame drawn.</summary>
    public DrawList LastDrawList => _drawList;

    /// <summary>How the run ended; set when the window closes.</summary>
    public WindowExitCode ExitCode { get; private set; }

    public bool IsOpen => !_closed;

    /// <summary>The window's drawing area in pixels.</summary>
    public Vector2 RenderSize => _closed ? Vector2.Zero : new(RL.GetRenderWidth(), RL.GetRenderHeight());

    /// <summary>
    /// Opens a window, lets <paramref name="startGame"/> set the game up in its runtime, and runs frames
    /// until the window closes. Returns how the run ended.
    /// </summary>
    /// <exception cref="WindowUnavailableException">There is no display to open a window on.</exception>
    public static WindowExitCode Run(RuntimeOptions options, Action<Runtime> startGame, WindowRunOptions? run = null)
    {
        ArgumentNullException.ThrowIfNull(startGame);
        using var host = new WindowHost(options, run);
        startGame(host.Runtime);
        host.RunUntilClosed();
        return host.ExitCode;
    }

    /// <summary>Runs frames until the window should close, then closes it.</summary>
    public void RunUntilClosed()
    {
        while (RunFrame())
        {
        }

        Close();
    }

    /// <summary>What the log says once the first frame is on screen; bench/first-frame.sh times launches by it.</summary>
    public const string FirstFrameMessage = "Window: the first frame is on screen.";

    /// <summary>Runs and shows one frame. Returns false once the window should close.</summary>
    public bool RunFrame()
    {
        ObjectDisposedException.ThrowIf(_closed, this);
        if (RL.WindowShouldClose())
        {
            return false;
        }

        _input.Pump();
        if (_input.WentDown(Key.F11))
        {
            _window.SetFullscreen(!_window.IsFullscreen);
        }

        if (_input.WentDown(Key.F3))
        {
            _overlay.Visible = !_overlay.Visible;
        }

        ReportFocus();
        ReportDroppedFiles();
        Runtime.ScreenSize = RenderSize;

        // A frame starts when the pacer let the last one be shown: the span between those moments
        // is the real time each frame lasted, and it does not pick up the swap's own jitter.
        var now = _released ?? _clock.ElapsedSeconds;
        if (!_ranFrame)
        {
            // Setting the game up before the first frame took real time, but no frame lasted that
            // long: counting it would jump the game clock, and a timed run could end before the
            // first screen has been drawn.
            _ranFrame = true;
            _lastFrameStart = now;
        }

        var delta = (float)(now - _lastFrameStart);
        _lastFrameStart = now;
        _overlay.Record(delta);
        Runtime.RunFrame(delta, now);

        RL.BeginDrawing();
        DrawFrame(rebuild: true);

        // Held back before the swap rather than after it, so the frame is shown on its deadline and
        // the input that raylib reads right after the swap is fresh for the next frame.
        _released = _pacer.WaitForNextFrame(Runtime.TargetFrameRate);
        RL.EndDrawing();
        if (!_shownFirst)
        {
            _shownFirst = true;
            Log.Info(FirstFrameMessage);
        }

        // A screen that opens uploads its pictures in one frame; once that frame is on screen, the
        // decoder's memory goes back.
        _renderer.Textures.ReleaseDecodeMemory();

        return !Runtime.QuitRequested && !RL.WindowShouldClose() && !TimeIsUp;
    }

    /// <summary>
    /// Saves the last frame drawn as a PNG at <paramref name="path"/>, creating its folder. Returns
    /// false, with the reason logged, when it could not.
    /// </summary>
    public bool TakeScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        if (_closed)
        {
            Log.Error($"Screenshot \"{path}\" could not be taken: the window is closed.");
            return false;
        }

        // Once shown, a frame is gone from the buffer the window reads back; drawing the same list
        // again restores it exactly, and leaving it unshown changes nothing on screen.
        RL.BeginDrawing();
        DrawFrame(rebuild: false);
        return ScreenCapture.Save(path);
    }

    /// <summary>
    /// Closes the window: saves the run's screenshot if it asked for one, tells the game it is quitting
    /// (once), then releases the window and everything uploaded to it.
    /// </summary>
    public void Close()
    {
        if (_closed)
        {
            return;
        }

        try
        {
            if (_run.ScreenshotPath is { } path && !TakeScreenshot(path))
            {
                ExitCode = WindowExitCode.ScreenshotFailed;
            }

            NotifyQuitOnce();
        }
        finally
        {
            ShutDownWindow();
        }
    }

    public void Dispose() => Close();

    private bool TimeIsUp => _run.StopAfterSeconds is { } stop && Runtime.Clock.UnscaledTime >= stop - 1e-6;

    private static readonly UiRenderer s_ui = new();

    // One window at a time, so one renderer serves; it keeps its lists between frames.
    private static void BuildUi(Runtime runtime, DrawList list) => s_ui.Build(runtime, list);

    private static void OpenWindow(WindowRunOptions run)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow;
        if (run.Msaa)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }

        RL.SetConfigFlags(flags);
        RL.InitWindow(run.Width, run.Height, run.Title);
        if (!RL.IsWindowReady())
        {
            throw new WindowUnavailableException("no display: set DISPLAY or run under Xvfb (the window could not be opened)");
        }

        // Escape belongs to the game (back, pause), not to the window.
        RL.SetExitKey(KeyboardKey.Null);

        // The host paces frames itself. raylib's own cap would wait again in EndDrawing, and a swap
        // tied to the display's refresh would hold the rate to it; raylib only sets the swap
        // interval when the vsync flag changes, so setting and clearing it turns vsync off for sure.
        RL.SetTargetFPS(0);
        RL.SetWindowState(ConfigFlags.VSyncHint);
        RL.ClearWindowState(ConfigFlags.VSyncHint);
    }

    private void DrawFrame(bool rebuild)
    {
        if (rebuild)
        {
            _drawList.Clear();
            _drawList.ScreenSize = Runtime.ScreenSize;
            DrawListBuilder(Runtime, _drawList);
        }

        _renderer.Draw(_drawList);
        _overlay.Draw();
    }

    private void ReportFocus()
    {
        bool focused = RL.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            Runtime.SetFocus(focused);
        }
    }

    private void ReportDroppedFiles()
    {
        if (!RL.IsFileDropped())
        {
            return;
        }

        var list = RL.LoadDroppedFiles();
        try
        {
            var paths = new List<string>((int)list.Count);
            unsafe
            {
                for (var i = 0; i < list.Count; i++)
                {
                    if (System.Runtime.InteropServices.Marshal.PtrToStringUTF8((nint)list.Paths[i]) is { Length: > 0 } path)
                    {
                        paths.Add(path);
                    }
                }
            }

            Runtime.DropFiles(paths);
        }
        finally
        {
            RL.UnloadDroppedFiles(list);
        }
    }

    private void NotifyQuitOnce()
    {
        if (!_quitNotified)
        {
            _quitNotified = true;
            Runtime.NotifyQuit();
        }
    }

    private void ShutDownWindow()
    {
        _closed = true;
        try
        {
            AudioOutput?.Stop();
            _renderer?.Dispose();
            Fonts?.Dispose();
        }
        finally
        {
            RL.CloseWindow();
            if (s_open == this)
            {
                s_open = null;
            }

            if (Runtime is not null && SynchronizationContext.Current == Runtime.Dispatcher)
            {
                SynchronizationContext.SetSynchronizationContext(_previousContext);
            }
        }
    }
}
