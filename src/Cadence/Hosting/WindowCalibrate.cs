using Cadence.Cli;
using Cadence.Engine.Raylib;
using Cadence.Play;

namespace Cadence.Hosting;

/// <summary>
/// The calibration screen in the window, over the menus: a person taps along, or the autoplayer
/// does. With a picture asked for, it is taken once the round's plot and suggestion have been up for
/// <see cref="PictureAfterDoneSeconds"/>, and the run ends.
/// </summary>
public static class WindowCalibrate
{
    public const double PictureAfterDoneSeconds = 0.5;

    public static int Run(LaunchOptions launch, CalibrationAutoplayer? autoplayer, TextWriter output, bool json, string? screenshotPath)
    {
        ArgumentNullException.ThrowIfNull(launch);
        ArgumentNullException.ThrowIfNull(output);
        using var game = GameLaunch.Open(launch);
        using var host = new WindowHost(game.RuntimeOptions(headless: false), game.Shape(new WindowRunOptions { MusicDriftMs = LevelDrift.MeanMs }));
        using var session = new CalibrationSession(host.Runtime, autoplayer, apply: null);
        game.Start(host.Runtime);
        double? doneAt = null;
        while (host.RunFrame())
        {
            session.Poll();
            if (doneAt is null && session.Result is { } result)
            {
                doneAt = host.Runtime.Clock.UnscaledTime;
                output.WriteLine(json ? result.ToJson() : result.ToSummary());
            }

            if (screenshotPath is not null && doneAt is { } done && host.Runtime.Clock.UnscaledTime >= done + PictureAfterDoneSeconds)
            {
                return host.TakeScreenshot(Path.GetFullPath(screenshotPath)) ? 0 : CadenceCommandLine.Failure;
            }
        }

        return 0;
    }
}
