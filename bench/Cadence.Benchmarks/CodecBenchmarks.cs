using BenchmarkDotNet.Attributes;
using Cadence.Engine;
using Cadence.Engine.Audio;
using Cadence.Engine.Scenes;

namespace Cadence.Benchmarks;

/// <summary>
/// A minute of stereo music-like audio at 48 kHz through the song codec: encoding and decoding it
/// (60 s divided by the time is the real-time factor), and mixing a song that is only half decoded.
/// The size against 16-bit PCM is printed when the setup runs.
/// </summary>
[MemoryDiagnoser, MedianColumn]
public class CodecBenchmarks
{
    private const int Rate = 48_000;
    private const int Seconds = 60;

    private float[] _music = [];
    private byte[] _file = [];
    private SoftwareMixer _mixer = null!;
    private readonly float[] _output = new float[1024 * 2];

    [GlobalSetup]
    public void Setup()
    {
        _music = MusicLike(Seconds * Rate);
        _file = CompressedAudio.Encode(_music, Rate, 2);
        var pcmBytes = _music.Length * 2L;
        Console.WriteLine($"// compressed: {_file.Length} bytes for {Seconds} s; 16-bit PCM {pcmBytes} bytes; ratio {(double)pcmBytes / _file.Length:F2}:1 ({_file.Length * 8.0 / Seconds / 1000:F1} kbit/s)");

        var filler = new AudioClipFiller("half", Rate, 2, Seconds * Rate);
        filler.Append(_music.AsSpan(0, _music.Length / 2));
        // The toolkit reads its volumes from the preferences, which live in a running game.
        _ = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, DataDirectory = Path.Combine(Path.GetTempPath(), "cadence-bench-codec") });
        var toolkit = new AudioToolkit(Rate, Preferences.Store);
        toolkit.Register(new AudioItem("half", filler.Clip, category: AudioCategories.Music, loop: true));
        toolkit.PlayMusic("half");
        _mixer = toolkit.Mixer;
    }

    [Benchmark(Description = "encode 60 s stereo")]
    public byte[] Encode() => CompressedAudio.Encode(_music, Rate, 2);

    [Benchmark(Description = "decode 60 s stereo")]
    public AudioClip Decode() => CompressedAudio.DecodeNow(_file, "bench");

    [Benchmark(Description = "mix 1024 frames of a half-decoded song")]
    public float MixHalfDecoded()
    {
        _mixer.Mix(_output, 1024);
        return _output[0];
    }

    /// <summary>Plucked three-note chords over a bass line, changing every eighth of a second, a little apart on the two channels.</summary>
    private static float[] MusicLike(int frames)
    {
        var random = new Random(7);
        var samples = new float[frames * 2];
        var noteLength = Rate / 8;
        var pitches = new double[3];
        for (var start = 0; start < frames; start += noteLength)
        {
            for (var n = 0; n < pitches.Length; n++)
            {
                pitches[n] = 110.0 * Math.Pow(2, random.Next(0, 36) / 12.0);
            }

            var bass = 55.0 * Math.Pow(2, random.Next(0, 12) / 12.0);
            for (var f = start; f < Math.Min(frames, start + noteLength); f++)
            {
                var t = (double)(f - start) / Rate;
                var envelope = Math.Exp(-t * 9) * Math.Min(1, t * 400);
                for (var c = 0; c < 2; c++)
                {
                    var value = 0.0;
                    foreach (var pitch in pitches)
                    {
                        for (var h = 1; h <= 4; h++)
                        {
                            value += Math.Sin(2 * Math.PI * pitch * (1 + (c * 0.002)) * h * f / Rate) / (h * h);
                        }
                    }

                    value = (value * 0.12 * envelope) + (0.25 * Math.Sin(2 * Math.PI * bass * f / Rate)) + ((random.NextDouble() - 0.5) * 0.01);
                    samples[(f * 2) + c] = (float)value;
                }
            }
        }

        return samples;
    }
}
