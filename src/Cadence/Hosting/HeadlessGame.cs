using Cadence.Engine;
using Cadence.Engine.Diagnostics;

namespace Cadence.Hosting;

/// <summary>Runs the game without a window for a number of frames, logging to the console and to the data directory.</summary>
public static class HeadlessGame
{
    public const string LogFileName = "cadence.log";

    public static int Run(LaunchOptions launch, int frames, float delta)
    {
        using var game = GameLaunch.Open(launch);
        var host = new HeadlessHost(game.RuntimeOptions(headless: true)) { Delta = delta };
        host.InstallSynchronizationContext();
        game.Start(host.Runtime);
        for (var i = 0; i < frames && !host.Runtime.QuitRequested; i++)
        {
            host.Step();
        }

        host.Runtime.NotifyQuit();
        Log.Info($"Headless run ended after {host.FrameCount} frames.");
        return 0;
    }
}
