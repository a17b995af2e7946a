using Cadence.Engine.Diagnostics;
using Cadence.Engine.Raylib;
using Cadence.Game.Frame;

namespace Cadence.Hosting;

/// <summary>Runs the game in a window; optionally opens one screen, and takes a picture and exits after a while.</summary>
public static class WindowGame
{
    public static int Run(LaunchOptions launch, Type? screen = null, string? screenshotPath = null, double afterSeconds = 0)
    {
        var dataDirectory = launch.ResolveDataDirectory();
        Directory.CreateDirectory(dataDirectory);
        var settings = launch.ResolveSettings(dataDirectory);

        using var logFile = new FileLogSink(Path.Combine(dataDirectory, HeadlessGame.LogFileName));
        ScreenTrace? trace = null;
        Log.SetSinks(new ConsoleLogSink(), logFile);
        try
        {
            // A game run earlier in this process (a test, a tool) must leave nothing behind for this one:
            // its start-up listeners would run again against a runtime that is gone.
            var run = screenshotPath is null ? new WindowRunOptions() : WindowRunOptions.Screenshot(Path.GetFullPath(screenshotPath), afterSeconds);
            var exit = WindowHost.Run(launch.ToRuntimeOptions(dataDirectory, headless: false), runtime =>
            {
                runtime.Dispatcher.BindToCurrentThread();
                if (launch.TracePath is { } tracePath)
                {
                    trace = ScreenTrace.Attach(runtime, tracePath);
                }

                GameScene.Start(runtime, settings);
                if (screen is not null)
                {
                    // After the start-up listeners: the panel manager has found its layers by then.
                    EventCenter.AddListener(FrameEventType.FrameWorkInit, () => PanelController.Instance.Open(screen));
                }
            }, run);
            return exit == WindowExitCode.Success ? 0 : 1;
        }
        finally
        {
            trace?.Dispose();
            Log.SetSinks(new ConsoleLogSink());
        }
    }
}
