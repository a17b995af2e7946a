using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Play;

namespace Cadence.Hosting;

/// <summary>
/// One calibration round without a window, tapped by the autoplayer, as fast as the machine goes.
/// The log goes to the data directory only, so standard output carries nothing but the result.
/// </summary>
public static class HeadlessCalibrate
{
    /// <summary>Game time the round may take before the run is called stuck; the clicks last under 20 s.</summary>
    public const double MaxSimulatedSeconds = 120;

    /// <param name="prepare">Runs once the game has been created and before its first frame (tests reach the host here).</param>
    public static CalibrationResult Run(LaunchOptions launch, CalibrationAutoplayer autoplayer, bool apply, int fps = 90, Action<HeadlessHost, CalibrationSession>? prepare = null)
    {
        ArgumentNullException.ThrowIfNull(launch);
        ArgumentNullException.ThrowIfNull(autoplayer);
        using var game = GameLaunch.Open(launch, logToConsole: false);
        var host = new HeadlessHost(game.RuntimeOptions(headless: true)) { Delta = 1f / fps };
        host.InstallSynchronizationContext();
        using var session = new CalibrationSession(host.Runtime, autoplayer, apply);
        game.Start(host.Runtime);
        prepare?.Invoke(host, session);
        var maxFrames = (long)(MaxSimulatedSeconds * fps);
        while (!session.IsFinished)
        {
            if (host.FrameCount >= maxFrames || host.Runtime.QuitRequested)
            {
                throw new PlayException($"the calibration did not finish within {MaxSimulatedSeconds:0} s of game time");
            }

            host.Step();
            session.Poll();
        }

        host.Runtime.NotifyQuit();
        var result = session.Result!;
        Log.Info($"Calibration ended after {host.FrameCount} frames: suggestion {result.Estimate.SuggestedDelayMs?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}.");
        return result;
    }
}
