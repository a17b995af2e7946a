using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Play;

namespace Cadence.Hosting;

/// <summary>
/// Plays one level without a window, as fast as the machine goes, and returns how it went. The log
/// goes to the data directory only, so standard output carries nothing but the result.
/// </summary>
public static class HeadlessPlay
{
    /// <summary>Game time a level may take before the run is called stuck.</summary>
    public const double MaxSimulatedSeconds = 30 * 60;

    /// <param name="recordAudioPath">Where to write what the player hears, from launch, as 16-bit WAV; null records nothing.</param>
    /// <param name="prepare">Runs once the game has been created and before its first frame (tests reach the host here).</param>
    public static PlayResult Run(LaunchOptions launch, PlayOptions options, string? recordAudioPath = null, Action<HeadlessHost, PlaySession>? prepare = null)
    {
        ArgumentNullException.ThrowIfNull(launch);
        ArgumentNullException.ThrowIfNull(options);
        using var game = GameLaunch.Open(launch, logToConsole: false);
        var host = new HeadlessHost(game.RuntimeOptions(headless: true)) { Delta = 1f / options.Fps };
        host.InstallSynchronizationContext();
        if (recordAudioPath is not null)
        {
            RecordFromTheStart(host, recordAudioPath);
        }

        using var session = new PlaySession(host.Runtime, options);
        game.Start(host.Runtime);
        prepare?.Invoke(host, session);
        var maxFrames = (long)(MaxSimulatedSeconds * options.Fps);
        while (!session.IsFinished)
        {
            if (host.FrameCount >= maxFrames || host.Runtime.QuitRequested)
            {
                throw new PlayException($"song {options.Song} did not reach its result screen within {MaxSimulatedSeconds:0} s of game time");
            }

            host.Step();
            session.Poll();
        }

        var result = session.Result();
        host.AudioOutput.StopRecording();
        host.Runtime.NotifyQuit();
        Log.Info($"Play of song {result.Song} ended after {result.Frames} frames: score {result.Score}.");
        return result;
    }

    /// <summary>The output starts when the game first makes its audio, at start-up; the recording starts with it.</summary>
    private static void RecordFromTheStart(HeadlessHost host, string path)
    {
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        if (host.Runtime.HasAudio)
        {
            host.AudioOutput.Record(full);
            return;
        }

        // Heard after the host's own handler, which starts the output.
        host.Runtime.AudioCreated += _ => host.AudioOutput.Record(full);
    }
}
