using Cadence.Cli;
using Cadence.Engine.Raylib;
using Cadence.Play;

namespace Cadence.Hosting;

/// <summary>
/// Plays one level in the window: the person at it plays (mouse, touch, tap keys; Esc pauses)
/// unless an autoplayer was asked for. The run ends when the window closes, or, with a picture
/// asked for, once it has been taken.
/// </summary>
public static class WindowPlay
{
    /// <param name="screenshotPath">Where to save a PNG; null takes none.</param>
    /// <param name="atSeconds">Game time since launch (unscaled, so a pause does not hold it) at which to take the picture.</param>
    /// <param name="output">Where the result goes once the result screen has settled.</param>
    public static int Run(LaunchOptions launch, PlayOptions options, TextWriter output, bool json, string? screenshotPath = null, double atSeconds = 0)
    {
        ArgumentNullException.ThrowIfNull(launch);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(output);
        using var game = GameLaunch.Open(launch);
        using var host = new WindowHost(game.RuntimeOptions(headless: false), game.Shape(new WindowRunOptions { MusicDriftMs = LevelDrift.MeanMs }));
        using var trace = launch.TracePath is { } tracePath ? ScreenTrace.Attach(host.Runtime, tracePath) : null;
        using var session = new PlaySession(host.Runtime, options);
        game.Start(host.Runtime);
        var reported = false;
        while (host.RunFrame())
        {
            session.Poll();
            if (!reported && session.IsFinished)
            {
                reported = true;
                var result = session.Result();
                output.WriteLine(json ? result.ToJson() : result.ToSummary());
            }

            if (screenshotPath is not null && host.Runtime.Clock.UnscaledTime >= atSeconds - 1e-6)
            {
                return host.TakeScreenshot(Path.GetFullPath(screenshotPath)) ? 0 : CadenceCommandLine.Failure;
            }
        }

        return 0;
    }
}
