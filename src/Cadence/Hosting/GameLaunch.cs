using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Game;
using Cadence.Game.Frame;
using Cadence.Game.Menus;
using Cadence.Game.Startup;

namespace Cadence.Hosting;

/// <summary>
/// What every way of running the game shares: the data directory made and locked for this game (see
/// <see cref="DataFolderLock"/>) until the run is over, the settings resolved, the
/// log going to <see cref="HeadlessGame.LogFileName"/> there (and to the console unless told not to),
/// the game started on the host's runtime, and at the end the runtime shut down and the log back on
/// the console alone. In the game's own process it also writes crash reports for the run and quits
/// cleanly on a termination signal (<see cref="LaunchOptions.Process"/>). Dispose it when the run is over.
/// </summary>
internal sealed class GameLaunch : IDisposable
{
    private readonly LaunchOptions _launch;
    private readonly DataFolderLock _lock;
    private readonly FileLogSink _logFile;
    private readonly IDisposable? _armed;
    private IDisposable? _quitSignals;
    private Runtime? _runtime;

    private GameLaunch(LaunchOptions launch, bool logToConsole)
    {
        _launch = launch;
        DataDirectory = launch.ResolveDataDirectory();
        DataFolder.Prepare(DataDirectory);

        // Before anything in the folder is touched, the log's rotation included.
        _lock = DataFolderLock.Take(DataDirectory);
        try
        {
            Settings = launch.ResolveSettings(DataDirectory);
            _logFile = new FileLogSink(Path.Combine(DataDirectory, HeadlessGame.LogFileName));
        }
        catch
        {
            _lock.Dispose();
            throw;
        }

        var recent = new RecentLogSink();
        Log.SetSinks(logToConsole ? [new ConsoleLogSink(), _logFile, recent] : [_logFile, recent]);
        Crashes = new CrashReporter(DataDirectory, new CrashFacts(LaunchOptions.GameVersion, Settings.RunMode.ToString(), string.Join(' ', Environment.GetCommandLineArgs())), recent, _logFile);
        _armed = launch.Process?.Arm(Crashes);
        CrashReporter.LogExisting(DataDirectory);
    }

    /// <summary>What writes this run's crash reports.</summary>
    public CrashReporter Crashes { get; }

    public string DataDirectory { get; }

    public GameSettings Settings { get; }

    /// <summary>Resolves the launch's data directory and settings and opens its log.</summary>
    /// <param name="logToConsole">False keeps standard output for the run's own result.</param>
    public static GameLaunch Open(LaunchOptions launch, bool logToConsole = true)
    {
        ArgumentNullException.ThrowIfNull(launch);
        return new GameLaunch(launch, logToConsole);
    }

    /// <summary>The runtime options of this launch, for the host to build its runtime with.</summary>
    public RuntimeOptions RuntimeOptions(bool headless) => _launch.ToRuntimeOptions(DataDirectory, headless);

    /// <summary>Registers the game with <paramref name="runtime"/> and loads its scene.</summary>
    public void Start(Runtime runtime)
    {
        _runtime = runtime;
        if (_launch.Process is not null)
        {
            _quitSignals = ProcessHooks.ListenForQuit(runtime);
        }

        // A crash on another thread ends the process at once; the preferences waiting to be written go first.
        Crashes.AlsoFlush(Engine.Preferences.StoreOf(runtime).Flush);

        // Dropped files are imported with the real decoders and analysis, which the game itself does not know.
        Game.Assets.ImportedSongs.Of(GameContext.For(runtime)).Worker = new Cli.SongImportWorker();
        GameScene.Start(runtime, Settings);
        if (_launch.Language is { } language)
        {
            // After start-up has picked the player's language, before any screen asked for opens.
            EventCenter.AddListener(FrameEventType.FrameWorkInit, () => LanguageChoice.ApplyForThisRun(language));
        }
        WindowMemory.Attach(runtime, fitToMonitor: _launch.WindowSize is null);
    }

    /// <summary>
    /// The window run's options with its opening size: the command line's when it gave one, else the
    /// one the player left the window at last time, else the usual.
    /// </summary>
    public Engine.Raylib.WindowRunOptions Shape(Engine.Raylib.WindowRunOptions run) =>
        WindowMemory.OpeningSize(_launch.WindowSize, WindowMemory.Read(DataDirectory)) is { } size ? run with { Width = size.Width, Height = size.Height } : run;

    /// <summary>The log's last line of a run that ended in order.</summary>
    public const string ShutDownMessage = "The game has shut down.";

    public void Dispose()
    {
        _quitSignals?.Dispose();
        if (_runtime is { InFrame: false } runtime)
        {
            runtime.Shutdown();
        }

        Log.Info(ShutDownMessage);
        _armed?.Dispose();
        Log.SetSinks(new ConsoleLogSink());
        _logFile.Dispose();

        // Last: until here the run may still write its save, preferences and log.
        _lock.Dispose();
    }
}
