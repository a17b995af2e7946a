using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;
using Cadence.Game;
using Cadence.Game.Startup;

namespace Cadence.Benchmarks;

/// <summary>
/// A steady-state frame of the started game on the headless host, with what a busy screen keeps
/// running: timers, tweens, step-wise routines and components that update every frame. The
/// allocation column must read zero: a frame that allocates feeds the collector, and its pauses
/// are heard as gaps in the audio.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class GameFrameBenchmarks
{
    private HeadlessHost _host = null!;
    private int _timerCalls;

    private sealed class Spinner : Component
    {
        protected override void Update() => Node.LocalEulerAngles += new Vector3(0, 0, 1);
    }

    private static IEnumerator EveryFrame()
    {
        while (true)
        {
            yield return null;
        }
    }

    [GlobalSetup]
    public void Setup()
    {
        Log.SetSinks();
        _host = new HeadlessHost(new RuntimeOptions { RandomSeed = 1, DataDirectory = Path.GetTempPath() });
        GameScene.Start(_host.Runtime, new GameSettings { RunMode = RunMode.Release });
        _host.RunFrames(5);

        for (var i = 0; i < 1000; i++)
        {
            Timer.SetInterval(0.5f + (i % 7 * 0.25f), CountTimer, false, 0);
            var node = new Node($"n{i}");
            node.MoveTo(new Vector3(i, 100, 0), 1f + (i % 5)).SetLoops(-1, LoopType.Yoyo);
            if (i % 20 == 0)
            {
                node.AddComponent<Spinner>().StartRoutine(EveryFrame());
            }
        }

        // Past every interval at least once, so every pooled path has been taken.
        _host.RunFrames(300);
    }

    private void CountTimer() => _timerCalls++;

    [Benchmark]
    public void SteadyGameFrame() => _host.Step();
}
