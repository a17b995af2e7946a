using BenchmarkDotNet.Attributes;
using Cadence.Content.Audio;
using Cadence.Content.Audio.Scores;
using Cadence.Engine.Audio;
using Cadence.Import;

namespace Cadence.Benchmarks;

/// <summary>
/// Imports one whole song from a WAV in memory, as a player's file would be: decoding, leveling,
/// analysis and chart. The song is "Kites over Kessel Bay" (99 s, a full band), given at 44.1 kHz so
/// the rate conversion is part of it; the real-time factor is 99 s over the mean time.
/// </summary>
[MemoryDiagnoser]
public class ImportBenchmarks
{
    private byte[] _wav = [];

    [GlobalSetup]
    public void Setup()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var file = Path.Combine(folder.FullName, "content", AudioCatalog.MusicFolder, "music9.json");
            if (File.Exists(file))
            {
                var samples = SongRenderer.Render(ScoreReader.ReadFile(file)).Samples;
                var at441 = new float[(int)(samples.Length * 44_100L / 48_000) & ~1];
                for (var n = 0; n < at441.Length / 2; n++)
                {
                    var source = (int)(n * 48_000L / 44_100);
                    at441[2 * n] = samples[2 * source];
                    at441[(2 * n) + 1] = samples[(2 * source) + 1];
                }

                using var stream = new MemoryStream();
                WavWriter.Write16(stream, at441, 44_100, 2);
                _wav = stream.ToArray();
                return;
            }
        }

        throw new FileNotFoundException("content/Music/music9.json not found above the benchmark.");
    }

    [Benchmark]
    public int ImportSong()
    {
        using var stream = new MemoryStream(_wav, writable: false);
        return SongImporter.Import(stream, "kites.wav", new ImportOptions(Stars: 4), null, CancellationToken.None).Notes;
    }
}
