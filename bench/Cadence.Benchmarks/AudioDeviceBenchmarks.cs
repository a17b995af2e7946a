using System.Diagnostics;
using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Audio;
using Cadence.Engine.Raylib;
using Cadence.Engine.Scenes;

namespace Cadence.Benchmarks;

/// <summary>
/// What one wake-up of the sound card costs on its thread besides the mixing itself (the gate and the
/// period log), with a music track and with nothing playing, and summarising the period log on the
/// game thread.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class AudioDeviceBenchmarks
{
    private readonly float[] _buffer = new float[900 * 2];
    private DeviceFeed _music = null!;
    private DeviceFeed _silence = null!;
    private long _now;
    private long _periodTicks;

    /// <summary>Frames per wake-up: 7.5 ms and 18.75 ms at 48 kHz, the two periods the sound server gives.</summary>
    [Params(360, 900)]
    public int Frames { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _ = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });
        var mixer = new SoftwareMixer();
        var toolkit = new AudioToolkit(mixer, Preferences.Store);
        var samples = new float[48_000 * 60 * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.25f * MathF.Sin(i * 0.03f);
        }

        toolkit.Register(new AudioItem("music", new AudioClip("music", 48_000, 2, samples), category: AudioCategories.Music));
        toolkit.PlayMusic("music");
        _music = new DeviceFeed(mixer);
        _silence = new DeviceFeed(new SoftwareMixer());
        _periodTicks = Frames * Stopwatch.Frequency / 48_000;
        for (var i = 0; i < CallbackLog.Capacity; i++)
        {
            FillWithMusic();
        }
    }

    [Benchmark(Baseline = true)]
    public void FillWithNothingPlaying() => _silence.Fill(_buffer, Frames, _now += _periodTicks);

    [Benchmark]
    public void FillWithMusic() => _music.Fill(_buffer, Frames, _now += _periodTicks);

    [Benchmark]
    public AudioOutputStatistics SummarisePeriods() => _music.Callbacks.Summarize(_music.Faults);
}
