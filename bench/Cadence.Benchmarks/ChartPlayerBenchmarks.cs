/*
 * Setup builds one chart, hands it to a player on a headless host and also serialises it to bytes,
 * so both benchmarks use the same events and the reading one parses from memory with no disk
 * access in its time.
 */
using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Scenes;
using Cadence.Engine.Timeline;

namespace Cadence.Benchmarks;

/// <summary>A frame with a chart of 2,000 events playing, and reading such a chart from its file.</summary>
[MemoryDiagnoser, MedianColumn]
public class ChartPlayerBenchmarks
{
    private HeadlessHost _host = null!;
    private ChartPlayer _player = null!;
    private int _count;
    private int _reached;
    private byte[] _file = [];

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });
        var events = new List<ChartEvent>();
        for (var i = 0; i < 2000; i++)
        {
            // Events lie 1067 samples apart, about 22.2 ms at 48000 per second, so a 1/90 s step
            // reaches one roughly every second frame; each fifth carries text instead of an int.
            events.Add(new ChartEvent(i * 1067L, i % 5 == 0 ? ChartPayload.FromOther("forbidden") : ChartPayload.FromInt(1)));
        }

        _count = events.Count;
        var chart = new Chart(48000, [new ChartTrack("music1", events)]);
        _file = ChartWriter.WriteUtf8(chart);
        _player = new Node("music").AddComponent<ChartPlayer>();
        _player.Chart = chart;
        _player.TrackId = "music1";
        _player.EventReached += OnReached;
        _player.Play();
        _host.Step(1f / 90f);
    }

    private void OnReached(ChartEvent e) => _reached += e.IntValue;

    [Benchmark(Description = "frame with a playing chart")]
    public void FrameWithPlayer()
    {
        // Restarts once the last event is reached, after roughly 4000 frames, because later frames
        // would otherwise have no events left to deliver.
        if (_player.NextEventIndex >= _count)
        {
            _player.Play();
        }

        _host.Step(1f / 90f);
    }

    [Benchmark(Description = "read 2000-event chart")]
    public Chart ReadChart() => ChartReader.Read(_file, "bench");
}
