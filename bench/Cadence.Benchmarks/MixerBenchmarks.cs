/*
 * Times the audio mixer by pulling blocks through it by hand, without an output device. Setup
 * registers two generated tones, starts the music and then as many copies of the hit as the Sounds
 * parameter asks for. Both tones loop, so the voices outlast their clips while the benchmark keeps
 * mixing from wherever the last call stopped.
 */
using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Audio;
using Cadence.Engine.Scenes;

namespace Cadence.Benchmarks;

/// <summary>
/// What one second of output costs the mixer: the music alone, and the music under 16 overlapping
/// sounds, mixed in device-sized blocks of 480 frames (10 ms at 48 kHz).
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class MixerBenchmarks
{
    private const int Rate = 48_000;
    private const int Block = 480;

    /// <summary>
    /// Two floats a frame for stereo, so 960 values, overwritten by each block.
    /// </summary>
    private readonly float[] _buffer = new float[Block * 2];
    private string _folder = "";
    private AudioToolkit _audio = null!;

    [Params(0, 16)]
    public int Sounds { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _folder = Directory.CreateTempSubdirectory("cadence-bench-mixer-").FullName;
        _ = new HeadlessHost(new RuntimeOptions { RandomSeed = 1, DataDirectory = _folder });
        _audio = new AudioToolkit(Rate, Preferences.Store);
        _audio.Register(new AudioItem("song", Tone(Rate * 10, 2, 220f), category: AudioCategories.Music, loop: true));
        _audio.Register(new AudioItem("hit", Tone(Rate * 3, 2, 880f), loop: true));
        _audio.PlayMusic("song");
        for (var i = 0; i < Sounds; i++)
        {
            // With 16 sounds the start times run from 0 to 1.5, within the three-second clip, so
            // the copies are out of step.
            _audio.PlaySound("hit", volume: 0.3f, delay: 0f, startTime: i * 0.1f);
        }

        _audio.Mixer.Mix(_buffer, Block);
    }

    [GlobalCleanup]
    public void Cleanup() => Directory.Delete(_folder, recursive: true);

    [Benchmark(Description = "one second of output")]
    public float MixOneSecond()
    {
        // 48,000 frames in steps of 480 make 100 Mix calls.
        for (var done = 0; done < Rate; done += Block)
        {
            _audio.Mixer.Mix(_buffer, Block);
        }

        return _buffer[0];
    }

    private static AudioClip Tone(int frames, int channels, float hertz)
    {
        var samples = new float[frames * channels];
        for (var f = 0; f < frames; f++)
        {
            var value = 0.5f * MathF.Sin(2 * MathF.PI * hertz * f / Rate);
            for (var c = 0; c < channels; c++)
            {
                // Samples are interleaved: in stereo, frame 3 fills indexes 6 and 7 with the same
                // value.
                samples[(f * channels) + c] = value;
            }
        }

        return new AudioClip($"tone {hertz}", Rate, channels, samples);
    }
}
