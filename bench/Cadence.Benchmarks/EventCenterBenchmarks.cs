using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Game.Frame;

namespace Cadence.Benchmarks;

/// <summary>One broadcast on the event bus, with 0, 1 or 10 listeners, without and with an int argument.</summary>
[MemoryDiagnoser]
[MedianColumn]
public class EventCenterBenchmarks
{
    private readonly List<Listener> _listeners = [];

    [Params(0, 1, 10)]
    public int Listeners { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        // The bus belongs to a game; a bare runtime stands in for one.
        _ = new HeadlessHost();
        for (var i = 0; i < Listeners; i++)
        {
            var listener = new Listener();
            _listeners.Add(listener);
            EventCenter.AddListener(GameEvent.OnGameStart, listener.OnGameStart);
            EventCenter.AddListener<GameEvent, int>(GameEvent.OnRoleSelect, listener.OnRoleSelect);
        }
    }

    [Benchmark]
    public void BroadcastNoArgument() => EventCenter.Broadcast(GameEvent.OnGameStart);

    [Benchmark]
    public void BroadcastIntArgument() => EventCenter.Broadcast(GameEvent.OnRoleSelect, 7);

    private sealed class Listener
    {
        public int Hits { get; private set; }

        public void OnGameStart() => Hits++;

        public void OnRoleSelect(int id) => Hits += id;
    }
}
