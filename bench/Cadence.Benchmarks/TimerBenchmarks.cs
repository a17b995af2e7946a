using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Scenes;

namespace Cadence.Benchmarks;

/// <summary>
/// One headless frame whose timer holds 1,000 pending tasks: 980 far from due, 10 intervals due
/// every frame and 10 due now and then. The empty frame is the engine's own cost.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TimerBenchmarks
{
    private HeadlessHost _host = null!;
    private Action _tick = null!;
    private int _hits;

    [GlobalSetup(Target = nameof(FrameWithThousandPendingTasks))]
    public void SetupPending()
    {
        Start();
        var occasional = 0;
        for (var i = 0; i < 1000; i++)
        {
            switch (i % 100)
            {
                case 0:
                    Timer.SetInterval(0f, _tick, false, 0);
                    break;
                case 50:
                    Timer.SetInterval(0.1f * ++occasional, _tick, false, 0);
                    break;
                default:
                    Timer.SetTimeout(1e9f, _tick);
                    break;
            }
        }

        _host.Step();
    }

    [GlobalSetup(Target = nameof(FrameWithPooledTimeout))]
    public void SetupPooled()
    {
        Start();
        Timer.SetTimeout(0f, _tick);
        _host.Step();
    }

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        Start();
        _host.Step();
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _host.Step();

    [Benchmark]
    public void FrameWithThousandPendingTasks() => _host.Step();

    /// <summary>Schedules a zero timeout (its record comes from the pool) and runs the frame that fires it.</summary>
    [Benchmark]
    public void FrameWithPooledTimeout()
    {
        Timer.SetTimeout(0f, _tick);
        _host.Step();
    }

    private void Start()
    {
        _host = new HeadlessHost(new RuntimeOptions { RandomSeed = 1 });
        _tick = Tick;
    }

    private void Tick() => _hits++;
}
