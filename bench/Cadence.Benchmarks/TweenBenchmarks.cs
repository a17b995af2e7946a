using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;

namespace Cadence.Benchmarks;

/// <summary>
/// One frame of a headless game with a thousand tweens running (position moves, scales and float
/// values, all endless so they never run out), against the same frame with no tweens at all.
/// The difference is the cost of the tween pass; its allocations should be zero. Then a short
/// effect (a sequence of a move and a turn) started every frame, as hits start them, made anew or
/// recycled: only the recycled one should allocate nothing once its pools are warm.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TweenBenchmarks
{
    private const int TweenCount = 1000;

    private readonly float[] _values = new float[TweenCount];
    private HeadlessHost _empty = null!;
    private HeadlessHost _busy = null!;
    private HeadlessHost _effects = null!;
    private Node _effectNode = null!;
    private Action _effectDone = null!;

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

        _effects = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });
        _effectNode = new Node("effect");
        _effectDone = () => _effectNode.LocalPosition = Vector3.Zero;
        for (var i = 0; i < 120; i++)
        {
            EffectFrame(recyclable: true);
        }
    }

    [Benchmark(Baseline = true)]
    public void FrameWithoutTweens() => _empty.Step();

    [Benchmark]
    public void FrameWithThousandTweens() => _busy.Step();

    [Benchmark]
    public void FrameStartingAnEffect() => EffectFrame(recyclable: false);

    [Benchmark]
    public void FrameStartingARecycledEffect() => EffectFrame(recyclable: true);

    private void EffectFrame(bool recyclable)
    {
        var effect = Tween.Sequence()
            .Append(_effectNode.LocalMoveBy(new Vector3(0, 40, 0), 0.5f))
            .Join(_effectNode.LocalRotateTo(new Vector3(0, 0, 30), 0.5f))
            .OnComplete(_effectDone);
        if (recyclable)
        {
            effect.SetRecyclable();
        }

        _effects.Step();
    }
}
