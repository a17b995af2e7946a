using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;

namespace Cadence.Benchmarks;

/// <summary>
/// One frame of a headless game with a thousand tweens running (position moves, scales and float
/// values, all endless so they never run out), against the same frame with no tweens at all.
/// The difference is the cost of the tween pass; its allocations should be zero.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TweenBenchmarks
{
    private const int TweenCount = 1000;

    private readonly float[] _values = new float[TweenCount];
    private HeadlessHost _empty = null!;
    private HeadlessHost _busy = null!;

    [GlobalSetup]
    public void Setup()
    {
        _empty = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });
        _empty.Step();

        _busy = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });
        for (var i = 0; i < TweenCount; i++)
        {
            var index = i;
            switch (i % 3)
            {
                case 0:
                    new Node($"mover {i}").MoveTo(new Vector3(i, 10, 0), 2f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                    break;
                case 1:
                    new Node($"scaler {i}").ScaleTo(1.5f, 1.5f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.OutBack);
                    break;
                default:
                    Tween.To(() => _values[index], v => _values[index] = v, 1f, 3f).SetLoops(-1).SetEase(Ease.Linear);
                    break;
            }
        }

        // Let every tween start, so that the measured frames are steady-state ones.
        _busy.Step();
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutTweens() => _empty.Step();

    [Benchmark]
    public void FrameWithThousandTweens() => _busy.Step();
}
