using Cadence.Engine.Diagnostics;
using Cadence.Engine.Input;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Platform;
using Cadence.Engine.Storage;
using Cadence.Engine.Threading;
using Cadence.Engine.Timing;

namespace Cadence.Engine.Scenes;

/// <summary>
/// One running game: its scene, clocks, input, random numbers, main-thread context and the frame
/// loop that steps them. A host (headless or windowed) owns a runtime and calls
/// <see cref="RunFrame(float)"/> once per frame. The runtime created (or made current) last in the calling
/// flow is <see cref="Current"/>, which the static facades (Time, Application, EngineRandom) read.
/// </summary>
public sealed class Runtime
{
    // The current runtime follows the logical flow that made it: its thread, its awaits, and the
    // threads and tasks it starts. Two games in one process (parallel tests) never see each other's.
    private static readonly AsyncLocal<Runtime?> s_current = new();

    private readonly Dictionary<Type, object> _attachments = [];

    private readonly List<IFrameStep>[] _steps = [[], [], [], []];
    private readonly Dictionary<string, Action<Scene>> _sceneBuilders = new(StringComparer.Ordinal);
    private string? _pendingSceneLoad;
    private bool? _pendingFocus;
    private readonly List<string> _pendingDrops = [];

    public Runtime(RuntimeOptions options, ITimeSource realTime, IPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(options);
        Options = options;
        Platform = platform;
        Clock = new GameClock(realTime);
        Random = new RandomSource(options.RandomSeed ?? RandomSource.SeedFromEntropy());
        Dispatcher = new MainThreadDispatcher { RethrowExceptions = options.RethrowExceptions };
        Input = new InputState();
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineScheduler(this);
        Scene = new Scene(this);
        MakeCurrent();
    }

    /// <summary>The runtime that the static facades read.</summary>
    public static Runtime Current => s_current.Value ?? throw new InvalidOperationException("No game runtime is running: create a host first.");

    public static bool HasCurrent => s_current.Value is not null;

    public RuntimeOptions Options { get; }

    public IPlatform Platform { get; }

    public GameClock Clock { get; }

    public RandomSource Random { get; }

    public MainThreadDispatcher Dispatcher { get; }

    public InputState Input { get; }

    public Scene Scene { get; }

    /// <summary>Size of the window (or of the headless screen) in pixels; the host keeps it up to date.</summary>
    public System.Numerics.Vector2 ScreenSize { get; set; } = new(1920, 1080);

    /// <summary>The window the game is shown in; a headless run has a stand-in that only keeps its state. The host sets it.</summary>
    public IWindowControl Window { get; set; } = new HeadlessWindow();

    /// <summary>Glyph measurements for text layout; the window host supplies the real font's.</summary>
    public UI.Rendering.IFontMetrics Fonts { get; set; } = UI.Rendering.ApproximateFontMetrics.Instance;

    /// <summary>Resources built into the game, loaded by name.</summary>
    public Resources.BuiltInResources BuiltIns { get; } = new();

    /// <summary>
    /// The game's audio service, made on first use (it reads the saved volumes from the preference
    /// store of this runtime's data directory). A host plays its mixer through an output.
    /// </summary>
    public Audio.AudioToolkit Audio
    {
        get
        {
            if (_audio is null)
            {
                _audio = new Audio.AudioToolkit(Options.AudioSampleRate, RuntimePreferences.Of(this));
                AudioCreated?.Invoke(_audio);
            }

            return _audio;
        }
    }

    /// <summary>Whether <see cref="Audio"/> has been made yet.</summary>
    public bool HasAudio => _audio is not null;

    /// <summary>Raised once, when <see cref="Audio"/> is first made; hosts start their output here.</summary>
    public event Action<Audio.AudioToolkit>? AudioCreated;

    private Audio.AudioToolkit? _audio;

    internal Lifecycle Lifecycle { get; }

    internal RoutineScheduler Routines { get; }

    /// <summary>Routines running now.</summary>
    public int RunningRoutineCount => Routines.Count;

    /// <summary>Components that take a per-frame step.</summary>
    public int UpdatingComponentCount => Lifecycle.UpdateCount;

    /// <summary>Frames per second the host aims for; 0 or less is unlimited.</summary>
    public int TargetFrameRate { get; set; } = 60;

    /// <summary>Whether the game has focus; true until a host reports otherwise.</summary>
    public bool IsFocused => _focus ?? true;

    // Unknown until the host's first report, which is therefore always passed on.
    private bool? _focus;

    /// <summary>Set once something asked the game to quit.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Whether a frame is being run right now.</summary>
    public bool InFrame { get; private set; }

    /// <summary>Makes this runtime the one the static facades read in the calling flow.</summary>
    public void MakeCurrent() => s_current.Value = this;

    /// <summary>
    /// The object of type <typeparamref name="T"/> that belongs to this runtime, made by
    /// <paramref name="create"/> on first use. Layers above the engine keep their process-wide state
    /// here, so it lives and dies with the game that owns it. Main thread only.
    /// </summary>
    public T Attachment<T>(Func<Runtime, T> create)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(create);
        if (_attachments.TryGetValue(typeof(T), out var found))
        {
            return (T)found;
        }

        var made = create(this);
        _attachments[typeof(T)] = made;
        return made;
    }

    /// <summary>The attachment of type <typeparamref name="T"/> if one was made; null otherwise.</summary>
    internal T? ExistingAttachment<T>()
        where T : class =>
        _attachments.TryGetValue(typeof(T), out var found) ? (T)found : null;

    public void AddFrameStep(FrameStage stage, IFrameStep step)
    {
        ArgumentNullException.ThrowIfNull(step);
        var list = _steps[(int)stage];
        if (!list.Contains(step))
        {
            list.Add(step);
        }
    }

    public void RemoveFrameStep(FrameStage stage, IFrameStep step) => _steps[(int)stage].Remove(step);

    /// <summary>
    /// Reports the focus state; components hear of a change at the start of the next frame. The first
    /// report always counts as a change, as the state before it is unknown.
    /// </summary>
    public void SetFocus(bool hasFocus) => _pendingFocus = hasFocus;

    /// <summary>
    /// Reports files the player dropped on the window; <see cref="FilesDropped"/> hears of them at the
    /// start of the next frame, on the main thread, in the order they came.
    /// </summary>
    public void DropFiles(IReadOnlyList<string> paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        _pendingDrops.AddRange(paths);
    }

    /// <summary>Files dropped on the window, told once per frame that had any (see <see cref="DropFiles"/>).</summary>
    public event Action<IReadOnlyList<string>>? FilesDropped;

    public void RequestQuit() => QuitRequested = true;

    /// <summary>Registers how to build a named scene for <see cref="LoadScene"/>.</summary>
    public void RegisterScene(string name, Action<Scene> build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        _sceneBuilders[name] = build;
    }

    /// <summary>
    /// Loads a registered scene at the end of the current frame (at once between frames): every root
    /// that does not survive scene loads is destroyed, then the scene is built.
    /// </summary>
    public void LoadScene(string name)
    {
        if (!_sceneBuilders.ContainsKey(name))
        {
            throw new ArgumentException($"Runtime.LoadScene: no scene named '{name}' is registered.", nameof(name));
        }

        _pendingSceneLoad = name;
        if (!InFrame)
        {
            RunSceneLoad();
        }
    }

    /// <summary>Runs one frame that lasted <paramref name="deltaSeconds"/> of real time.</summary>
    public void RunFrame(float deltaSeconds) => RunFrame(deltaSeconds, frameStartSeconds: null);

    /// <summary>
    /// Runs one frame that lasted <paramref name="deltaSeconds"/> of real time and began at
    /// <paramref name="frameStartSeconds"/> on the clock's real time source (null: now). A host that
    /// paces frames says when the frame began, so what is timed against the frame does not pick up
    /// the time spent showing the last one.
    /// </summary>
    public void RunFrame(float deltaSeconds, double? frameStartSeconds)
    {
        if (InFrame)
        {
            throw new InvalidOperationException("Runtime.RunFrame: a frame is already running.");
        }

        InFrame = true;
        try
        {
            Input.BeginFrame();
            if (_pendingFocus is { } focus)
            {
                _pendingFocus = null;
                if (focus != _focus)
                {
                    _focus = focus;
                    Lifecycle.BroadcastFocus(focus);
                    if (!focus)
                    {
                        // What the components stored as the game went to the background.
                        RuntimePreferences.Flush(this);
                    }
                }
            }

            if (_pendingDrops.Count > 0)
            {
                string[] dropped = [.. _pendingDrops];
                _pendingDrops.Clear();
                FilesDropped?.Invoke(dropped);
            }

            Clock.BeginFrame(deltaSeconds, frameStartSeconds);
            Dispatcher.Pump();
            RunSteps(FrameStage.EarlyUpdate);
            Lifecycle.RunStarts();
            Lifecycle.RunUpdates();
            Routines.StepAll();
            RunSteps(FrameStage.Tweens);
            RunSteps(FrameStage.Timers);
            Lifecycle.RunLateUpdates();
            RunSteps(FrameStage.PostLateUpdate);
            Lifecycle.RunDestroys();
            Lifecycle.Compact();
        }
        finally
        {
            InFrame = false;
        }

        if (_pendingSceneLoad is not null)
        {
            RunSceneLoad();
        }
    }

    /// <summary>Tells every component the game is quitting; the host calls it once, before it closes.</summary>
    public void NotifyQuit()
    {
        Lifecycle.BroadcastQuit();
        RuntimePreferences.Flush(this);
    }

    /// <summary>
    /// Ends the game for good: every node, those that survive scene loads included, is destroyed now,
    /// so each component lets go of what it holds outside the game (log sinks, frame steps), and what
    /// layers above keep in <see cref="Attachment{T}"/> is dropped. Nothing of the game outlives it,
    /// so a process that runs many games one after another (tests, a soak) keeps none of the old ones.
    /// The calling flow no longer has a current runtime afterwards. Hosts call it once, after
    /// <see cref="NotifyQuit"/>, when nothing of the game runs any more.
    /// </summary>
    public void Shutdown()
    {
        if (InFrame)
        {
            throw new InvalidOperationException("Runtime.Shutdown: a frame is running.");
        }

        foreach (var root in Scene.RootList.ToArray())
        {
            if (!root.IsDestroyed)
            {
                Lifecycle.DestroyNow(root);
            }
        }

        Lifecycle.Compact();
        foreach (var steps in _steps)
        {
            steps.Clear();
        }

        ExistingAttachment<PreferenceStore>()?.Dispose();
        _attachments.Clear();

        // The flow that ran the game lets go of it, so nothing keeps the ended game alive.
        if (s_current.Value == this)
        {
            s_current.Value = null;
        }
    }

    private void RunSteps(FrameStage stage)
    {
        var list = _steps[(int)stage];
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i].Step();
            }
            catch (Exception exception) when (!Options.RethrowExceptions)
            {
                Log.Exception(exception);
            }
        }
    }

    private void RunSceneLoad()
    {
        var name = _pendingSceneLoad!;
        _pendingSceneLoad = null;
        foreach (var root in Scene.RootList.ToArray())
        {
            if (!root.SurvivesSceneLoads && !root.IsDestroyed)
            {
                Lifecycle.DestroyNow(root);
            }
        }

        Scene.Name = name;

        // Each scene says its own background; one that says none is black, not the last scene's.
        Scene.BackgroundColor = Mathematics.Color.Black;
        _sceneBuilders[name](Scene);
    }
}
