using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Game.Gameplay;
using Cadence.Game.Sdk;
using Cadence.Game.Sdk.Analytics;

namespace Cadence.Benchmarks;

/// <summary>
/// What reporting one analytics event costs the main thread, with the desktop platform writing the
/// JSON lines on its background writer as the game does: the result screen's event (eight properties
/// and the three counters), a one-property button event, and a user property. Logging is filtered
/// as in a release run, so the debug log line's encoding is not counted.
/// </summary>
/// <remarks>
/// Back to back, events come far faster than any disk takes them, and a full queue drops them,
/// which would time the cheaper dropping path. So each iteration's events fit the queue, and the
/// writer catches up between iterations; the cleanup prints the drop count, which should be 0.
/// </remarks>
[MemoryDiagnoser]
[MedianColumn]
[InvocationCount(Invocations)]
public class AnalyticsBenchmarks
{
    // Within what the property-map pool keeps, so a steady game's reuse is what is measured.
    private const int Invocations = 1_024;

    private HeadlessHost _host = null!;
    private AnalyticsFileSink _sink = null!;
    private string _folder = null!;

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("cadence-analytics-bench-").FullName;
        _host = new HeadlessHost(new RuntimeOptions { RandomSeed = 1, DataDirectory = _folder });
        Log.Filter = LogType.Error;
        _sink = new AnalyticsFileSink(new AnalyticsFileOptions { Directory = Path.Combine(_folder, "analytics"), QueueCapacity = Invocations * 2 });
        OlvaController.Init(new OlvaDesktopPlatform(_sink));
        var records = GameMainManager.Instance;
        records.chooseMusicId = 2;
        records.playerScoreDict[2] = 4200;
        records.startTime = Cadence.Engine.Timing.WallClock.LocalNow;
        AnalyticsController.Facts = new GameplayAnalyticsFacts();
    }

    [IterationSetup]
    public void CatchUp() => _sink.FlushAsync().Wait(TimeSpan.FromSeconds(30));

    [GlobalCleanup]
    public void Cleanup()
    {
        _sink.FlushAsync().Wait(TimeSpan.FromSeconds(30));
        Console.WriteLine($"// analytics records dropped for a full queue: {_sink.DroppedCount}");
        _host.Runtime.Shutdown();
        Directory.Delete(_folder, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void ResultScreenEvent() => AnalyticsController.GameEndEvent(1);

    [Benchmark]
    public void ButtonEvent() => AnalyticsController.GameBtnClickEvent("设置");

    [Benchmark]
    public void UserProperty() => AnalyticsController.SetTotalGameTimeProperty(600);
}
