using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Game;
using Cadence.Game.Startup;
using Cadence.Hosting;
using Cadence.Play;

namespace Cadence.Benchmarks;

/// <summary>
/// The real game on the headless host with the real songs, charts and layouts, played perfectly:
/// <list type="bullet">
/// <item><see cref="WholeLevel"/>: launch to the settled result screen of song 1 at 90 frames a
/// second; its game time over this is how many times faster than real time a level runs.</item>
/// <item><see cref="SteadyFrame"/>: one frame of song 10 (the densest) in full play, notes live and
/// tapped. A new level is started, outside the measurement, before the song runs out.</item>
/// </list>
/// The cleanup times 900 warm frames one by one (median, worst) and counts their bytes.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
[MaxColumn]
public class PlayBenchmarks
{
    private const int Fps = 90;
    private const int SteadySong = 10;
    private const float SteadyFrom = 10f;
    private const float SteadyUntil = 70f;

    private string _dataDirectory = "";
    private HeadlessHost _host = null!;
    private PlaySession _session = null!;

    [GlobalSetup(Target = nameof(WholeLevel))]
    public void SetupWholeLevel() => _dataDirectory = Directory.CreateTempSubdirectory("cadence-bench-play-").FullName;

    [GlobalSetup(Target = nameof(SteadyFrame))]
    public void SetupSteady()
    {
        _dataDirectory = Directory.CreateTempSubdirectory("cadence-bench-play-").FullName;
        StartSteadyLevel();
    }

    [GlobalCleanup(Target = nameof(WholeLevel))]
    public void CleanupWholeLevel() => DeleteData();

    [GlobalCleanup(Target = nameof(SteadyFrame))]
    public void CleanupSteady()
    {
        ReportFrames(900);
        DeleteData();
    }

    [Benchmark]
    public double WholeLevel()
    {
        var result = HeadlessPlay.Run(
            new LaunchOptions { DataDirectory = Path.Combine(_dataDirectory, Guid.NewGuid().ToString("N")), Seed = 1 },
            new PlayOptions { Song = 1, Autoplay = AutoplayMode.Perfect, Group = "A", Fps = Fps });
        return result.SimSeconds;
    }

    [Benchmark]
    public void SteadyFrame()
    {
        _host.Step();
        _session.Poll();
    }

    [IterationSetup(Target = nameof(SteadyFrame))]
    public void KeepPlaying()
    {
        if (_session.Level is not { } level || level.hasEnded || level.startGameTime > SteadyUntil)
        {
            StartSteadyLevel();
        }
    }

    private void StartSteadyLevel()
    {
        _session?.Dispose();
        Log.SetSinks();
        var launch = new LaunchOptions { DataDirectory = Path.Combine(_dataDirectory, Guid.NewGuid().ToString("N")), Seed = 1 };
        _host = new HeadlessHost(launch.ToRuntimeOptions(launch.ResolveDataDirectory(), headless: true)) { Delta = 1f / Fps };
        _host.InstallSynchronizationContext();
        _session = new PlaySession(_host.Runtime, new PlayOptions { Song = SteadySong, Autoplay = AutoplayMode.Perfect, Group = "A", Fps = Fps });
        GameScene.Start(_host.Runtime, new GameSettings());
        while (_session.Level is not { } level || level.startGameTime < SteadyFrom)
        {
            _host.Step();
            _session.Poll();
        }
    }

    private void ReportFrames(int frames)
    {
        StartSteadyLevel();

        // Warm the pools and the code with a few seconds of the same play first.
        for (var i = 0; i < 5 * Fps; i++)
        {
            SteadyFrame();
        }

        var times = new double[frames];
        var before = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < frames; i++)
        {
            var start = Stopwatch.GetTimestamp();
            SteadyFrame();
            times[i] = Stopwatch.GetElapsedTime(start).TotalMicroseconds;
        }

        var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        Array.Sort(times);
        Console.WriteLine($"// Song {SteadySong} in steady play, {frames} frames at {Fps} fps: median {times[frames / 2]:0.0} us, worst {times[^1]:0.0} us, {bytes / (double)frames:0.0} bytes a frame ({_session.Level?.attackList.Count} notes live at the end)");
    }

    private void DeleteData()
    {
        _session?.Dispose();
        try
        {
            Directory.Delete(_dataDirectory, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
