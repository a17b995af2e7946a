using Cadence.Engine;
using Cadence.Engine.Scenes;
using Cadence.Engine.Timing;
using Cadence.Game.Sdk;

namespace Cadence.Game.Tests.Sdk;

/// <summary>
/// Starts of the game over one data directory, each a fresh runtime as a relaunch would be, at a
/// chosen calendar time, with the analytics bridge started over a recording platform.
/// </summary>
internal sealed class AnalyticsBed : IDisposable
{
    public static readonly DateTime FirstStartUtc = new(2026, 3, 10, 2, 0, 0, DateTimeKind.Utc);

    private HeadlessHost? _host;

    public string DataDirectory { get; } = Directory.CreateTempSubdirectory("cadence-analytics-test-").FullName;

    public HeadlessHost Host => _host ?? throw new InvalidOperationException("Not started.");

    public RecordingOlvaPlatform Platform { get; private set; } = new();

    /// <summary>A start <paramref name="hoursAfterFirst"/> hours after the first one; the previous run ends first.</summary>
    public RecordingOlvaPlatform Start(double hoursAfterFirst = 0, bool initBridge = true)
    {
        End();
        var now = FirstStartUtc.AddHours(hoursAfterFirst);
        WallClock.Override(() => now);
        _host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, DataDirectory = DataDirectory, Version = "2.3.0" });
        Platform = new RecordingOlvaPlatform();
        if (initBridge)
        {
            OlvaController.Init(Platform);
        }

        return Platform;
    }

    public void Dispose()
    {
        End();
        WallClock.Override(null);
        try
        {
            Directory.Delete(DataDirectory, recursive: true);
        }
        catch (IOException)
        {
            // Left for the system's temporary-file cleanup.
        }
    }

    private void End()
    {
        if (_host is not null)
        {
            _host.Runtime.NotifyQuit();
            _host.Runtime.Shutdown();
            _host = null;
        }
    }
}
