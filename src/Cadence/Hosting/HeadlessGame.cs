using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Game.Frame;

namespace Cadence.Hosting;

/// <summary>Runs the game without a window for a number of frames, logging to the console and to the data directory.</summary>
public static class HeadlessGame
{
    public const string LogFileName = "cadence.log";

    public static int Run(LaunchOptions launch, int frames, float delta)
    {
        var dataDirectory = launch.ResolveDataDirectory();
        Directory.CreateDirectory(dataDirectory);
        var settings = launch.ResolveSettings(dataDirectory);

        using var logFile = new FileLogSink(Path.Combine(dataDirectory, LogFileName));
        Log.SetSinks(new ConsoleLogSink(), logFile);
        try
        {
            var host = new HeadlessHost(launch.ToRuntimeOptions(dataDirectory, headless: true)) { Delta = delta };
            host.InstallSynchronizationContext();
            GameScene.Start(host.Runtime, settings);
            for (var i = 0; i < frames && !host.Runtime.QuitRequested; i++)
            {
                host.Step();
            }

            host.Runtime.NotifyQuit();
            host.Runtime.Shutdown();
            Log.Info($"Headless run ended after {host.FrameCount} frames.");
            return 0;
        }
        finally
        {
            Log.SetSinks(new ConsoleLogSink());
        }
    }
}
