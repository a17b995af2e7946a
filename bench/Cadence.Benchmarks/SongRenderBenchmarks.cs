using BenchmarkDotNet.Attributes;
using Cadence.Content.Audio;
using Cadence.Content.Audio.Scores;

namespace Cadence.Benchmarks;

/// <summary>
/// Renders one whole song, start to finish, on one core. Its real-time factor is the song's length
/// divided by the mean time (the song is 99 s long: "Kites over Kessel Bay", a full band).
/// </summary>
[MemoryDiagnoser]
public class SongRenderBenchmarks
{
    private Score _song = null!;

    [GlobalSetup]
    public void Setup()
    {
        for (var folder = new DirectoryInfo(AppContext.BaseDirectory); folder is not null; folder = folder.Parent)
        {
            var file = Path.Combine(folder.FullName, "content", AudioCatalog.MusicFolder, "music9.json");
            if (File.Exists(file))
            {
                _song = ScoreReader.ReadFile(file);
                return;
            }
        }

        throw new FileNotFoundException("content/Music/music9.json not found above the benchmark.");
    }

    [Benchmark]
    public int RenderSong() => SongRenderer.Render(_song).Frames;
}
