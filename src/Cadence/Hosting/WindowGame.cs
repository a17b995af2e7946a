/*
 * Opens the game, shapes its window run, and starts it inside the callback given to the host, with
 * any trace attached before the start and any chosen screen staged after it.
 */
using Cadence.Engine.Raylib;

namespace Cadence.Hosting;

/// <summary>Runs the game in a window; optionally opens one screen, and takes a picture and exits after a while.</summary>
public static class WindowGame
{
    public static int Run(LaunchOptions launch, ScreenChoice? screen = null, string? screenshotPath = null, double afterSeconds = 0)
    {
        using var game = GameLaunch.Open(launch);
        // Set inside the callback but declared out here, so the finally block can dispose it even
        // when the run throws, and before the game is disposed.
        ScreenTrace? trace = null;
        try
        {
            // Without a screenshot path, afterSeconds is ignored.
            var shape = screenshotPath is null ? new WindowRunOptions() : WindowRunOptions.Screenshot(Path.GetFullPath(screenshotPath), afterSeconds);
            var run = game.Shape(shape with { MusicDriftMs = LevelDrift.MeanMs });
            var exit = WindowHost.Run(game.RuntimeOptions(headless: false), runtime =>
            {
                runtime.Dispatcher.BindToCurrentThread();
                if (launch.TracePath is { } tracePath)
                {
                    trace = ScreenTrace.Attach(runtime, tracePath);
                }

                game.Start(runtime);
                if (screen is not null)
                {
                    ScreenStage.Attach(runtime, screen.Screen, screen.View);
                }
            }, run);
            return exit == WindowExitCode.Success ? 0 : 1;
        }
        finally
        {
            trace?.Dispose();
        }
    }
}
