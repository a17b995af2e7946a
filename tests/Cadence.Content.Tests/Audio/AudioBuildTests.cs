/*
 * Runs content builds on a small temporary source folder and checks which audio files come out,
 * when a recording is rendered again and when it comes from the cache. The constructor writes a
 * music table and two scores, one song and one effect; xUnit creates a new instance for each test,
 * so a test may edit the scores or fill the output without touching another. Most tests go through
 * ContentBuilder.Build and inspect its result and the disk, while a few call AudioBuild or
 * MemoryBudget directly.
 */
using System.Text;
using Cadence.Content.Audio;
using Cadence.Engine.Audio;
using Cadence.Engine.Timeline;

namespace Cadence.Content.Tests.Audio;

/// <summary>The audio part of a content build, with a tiny song and effect standing in for the real ones.</summary>
public sealed class AudioBuildTests : IDisposable
{
    /// <summary>
    /// Each test adds the source folder with a with expression, since that folder belongs to the
    /// instance. The scale has no bearing on recordings: one test raises it to 0.5 and expects
    /// nothing to render.
    /// </summary>
    private static readonly ContentBuildOptions s_quick = new() { Scale = 0.25f };
    private readonly TempFolder _output = new();
    private readonly TempFolder _sources = new();

    public AudioBuildTests()
    {
        Write("Tables/music.json", """[{ "id": 1, "music_name": "Tiny", "music_lv": 1, "music_type": 0 }]""");
        // Other tests lean on these numbers: the weight test works out nine seconds from tempo,
        // bars and tail, and the cache test replaces the exact text of the bpm entry, so a change
        // in its spacing would leave that edit without effect.
        Write("Music/music1.json", """
            {
              "title": "Tiny", "bpm": 120, "level": 1, "tail": 1, "tap": ["drums:kick"],
              "instruments": { "drums": { "kind": "drums" }, "keys": { "kind": "fm" } },
              "sections": { "a": { "bars": 4, "parts": { "drums": { "notes": "0:kick 8:snare", "every": 16 }, "keys": "0:C4maj:16 16:F3maj:16" } } },
              "arrangement": ["a"]
            }
            """);
        // One bar of a single beat at 120 is half a second, plus 0.2 of tail, so this item is far
        // shorter than the song.
        Write("Music/Effects/cut.json", """
            { "title": "cut", "bpm": 120, "meter": "1/4", "tail": 0.2, "mix": { "levelling": "peak" },
              "instruments": { "snap": { "kind": "drums" } },
              "sections": { "hit": { "bars": 1, "parts": { "snap": "0:hat" } } }, "arrangement": ["hit"] }
            """);
    }

    public void Dispose()
    {
        _output.Dispose();
        _sources.Dispose();
    }

    [Fact]
    public void A_build_writes_the_recordings_the_charts_and_the_item_list()
    {
        // No cache folder is given, so the cache lands inside the output folder, which the check
        // on AudioCache.FolderName below depends on.
        var built = ContentBuilder.Build(_output.Path, s_quick with { ContentDirectory = _sources.Path });

        var paths = built.Assets.Select(a => a.Path).ToList();
        Assert.Contains("Assets/DadevArov/Audio/music1.opus", paths);
        Assert.Contains("Assets/DadevArov/Audio/cut.wav", paths);
        Assert.Contains("Assets/DadevArov/Sound/music1.asset", paths);
        // An effect gets a recording but no chart.
        Assert.DoesNotContain("Assets/DadevArov/Sound/cut.asset", paths);
        // The cache shares the output folder but must not be listed as an asset.
        Assert.DoesNotContain(paths, p => p.Contains(AudioCache.FolderName, StringComparison.Ordinal));

        var chart = ChartReader.Read(File.ReadAllBytes(_output["Assets/DadevArov/Sound/music1.asset"]), "music1");
        Assert.Equal(AudioFormat.SampleRate, chart.SampleRate);
        Assert.Equal("music1", chart.Tracks.Single().Id);

        // Decoding the file proves it holds playable audio in the engine's format, not just that a
        // file was written.
        var clip = CompressedAudio.DecodeNow(File.ReadAllBytes(_output["Assets/DadevArov/Audio/music1.opus"]), "music1");
        Assert.Equal((AudioFormat.SampleRate, AudioFormat.Channels), (clip.SampleRate, clip.Channels));

        var items = AudioItemsFile.Read(File.ReadAllBytes(_output[AudioCatalog.ItemsPath]));
        // The order counts too: the song comes before the effect.
        Assert.Equal(
            [
                new AudioItemEntry("music1", "Assets/DadevArov/Audio/music1.opus", AudioCatalog.MusicVolume, AudioCategories.Music),
                new AudioItemEntry("cut", "Assets/DadevArov/Audio/cut.wav", AudioCatalog.SoundVolume, AudioCategories.Sound),
            ],
            items);
    }

    [Fact]
    public void A_change_elsewhere_takes_the_recordings_from_the_cache_and_a_changed_score_renders_again()
    {
        // All three builds share one output folder, so each finds the cache the previous one left.
        // The second changes only the scale and the third only the song's tempo, which isolates
        // the cause of each render.
        var first = ContentBuilder.Build(_output.Path, s_quick with { ContentDirectory = _sources.Path });
        var denser = ContentBuilder.Build(_output.Path, s_quick with { ContentDirectory = _sources.Path, Scale = 0.5f });
        Write("Music/music1.json", File.ReadAllText(_sources["Music/music1.json"]).Replace("\"bpm\": 120", "\"bpm\": 121", StringComparison.Ordinal));
        var edited = ContentBuilder.Build(_output.Path, s_quick with { ContentDirectory = _sources.Path, Scale = 0.5f });

        Assert.Equal(["music1", "cut"], first.AudioRendered);
        Assert.Empty(denser.AudioRendered);
        Assert.DoesNotContain("Assets/DadevArov/Audio/music1.opus", denser.Rewritten);
        Assert.Equal(["music1"], edited.AudioRendered);
        Assert.Contains("Assets/DadevArov/Audio/music1.opus", edited.Rewritten);
        // Still one cache file per item: the song's render at the old tempo must be gone, or there
        // would be three.
        Assert.Equal(2, Directory.GetFiles(_output[AudioCache.FolderName]).Length);
    }

    [Fact]
    public void A_cache_folder_of_its_own_keeps_the_renders_out_of_the_output_and_serves_a_build_into_another_folder()
    {
        using var cache = new TempFolder();
        using var other = new TempFolder();
        var options = s_quick with { ContentDirectory = _sources.Path, AudioCacheDirectory = cache.Path };

        var first = ContentBuilder.Build(_output.Path, options);
        // The second output folder starts empty, so a build that renders nothing can only have got
        // its recordings from the shared cache.
        var elsewhere = ContentBuilder.Build(other.Path, options);

        Assert.Equal(["music1", "cut"], first.AudioRendered);
        Assert.Empty(elsewhere.AudioRendered);
        Assert.Equal(2, Directory.GetFiles(cache.Path).Length);
        Assert.False(Directory.Exists(_output[AudioCache.FolderName]));
        Assert.False(Directory.Exists(other[AudioCache.FolderName]));
        Assert.Equal(first.Assets, elsewhere.Assets);
    }

    [Fact]
    public void A_build_with_a_cache_folder_of_its_own_deletes_the_cache_an_earlier_build_left_in_the_output()
    {
        using var cache = new TempFolder();
        ContentBuilder.Build(_output.Path, s_quick with { ContentDirectory = _sources.Path });
        // Guards the test itself: without a cache here, the later check that it is gone would pass
        // with nothing deleted.
        Assert.True(Directory.Exists(_output[AudioCache.FolderName]));

        var moved = ContentBuilder.Build(_output.Path, s_quick with { ContentDirectory = _sources.Path, AudioCacheDirectory = cache.Path });

        Assert.False(Directory.Exists(_output[AudioCache.FolderName]));
        // Moving the cache must not count as a change to the built content.
        Assert.True(moved.UpToDate);
    }

    [Fact]
    public void Items_encoded_as_they_go_give_the_same_files_as_items_kept_and_encoded_afterwards()
    {
        using var cache = new TempFolder();

        // Make has to run first: it fills the empty cache that Encode then reads, as the last
        // assertion requires.
        var kept = AudioBuild.Make(cache.Path, _sources.Path);
        var encoded = AudioBuild.Encode(cache.Path, _sources.Path);

        // Comparing the ids first also settles that both lists have the same length and order, so
        // the loop may pair them by index.
        Assert.Equal(kept.Select(k => k.Source.Id), encoded.Select(e => e.Source.Id));
        for (var i = 0; i < kept.Count; i++)
        {
            // The kept audio is encoded here by hand, to be held against the bytes Encode produced
            // by itself.
            var (extension, bytes) = AudioAssetEncoder.Encode(kept[i].Audio, kept[i].Source.Category);
            Assert.Equal(extension, encoded[i].Extension);
            Assert.Equal(bytes, encoded[i].Bytes);
        }

        Assert.All(encoded, e => Assert.True(e.FromCache));
    }

    [Fact]
    public void An_item_weighs_by_its_length_and_never_more_than_the_whole_memory_budget()
    {
        var sources = AudioSource.Find(_sources.Path);
        var song = sources.Single(s => s.Id == "music1").Score;
        var effect = sources.Single(s => s.Id == "cut").Score;

        // Four bars at 120 beats a minute are eight seconds, and the tail one more.
        Assert.Equal(9L * AudioFormat.SampleRate * AudioBuild.BytesPerFrame, AudioBuild.WeightOf(song));
        // The lower bound of 1 rules out an effect that weighs nothing.
        Assert.InRange(AudioBuild.WeightOf(effect), 1, AudioBuild.WeightOf(song) - 1);
        // An hour of tail is capped at exactly the budget. The cap matters because a MemoryBudget
        // refuses an amount above its total, as the next test shows.
        Assert.Equal(AudioBuild.MemoryBudget, AudioBuild.WeightOf(song with { Tail = 3600 }));
    }

    [Fact]
    public void The_memory_budget_gives_back_what_is_taken_and_refuses_more_than_it_holds()
    {
        var budget = new MemoryBudget(100);

        // 60 and 40 fill the budget exactly, so the later Take(100) can only go through if both
        // amounts were given back.
        budget.Take(60);
        budget.Take(40);
        budget.Give(60);
        budget.Give(40);
        budget.Take(100);
        budget.Give(100);

        // The budget is whole again at this point, so 101 fails for exceeding the total and not
        // for what is in use.
        Assert.Throws<ArgumentOutOfRangeException>(() => budget.Take(101));
    }

    [Fact]
    public void A_damaged_score_stops_the_build_naming_it()
    {
        // Overwrites the good effect with valid JSON that lacks its instruments, so the build
        // fails on the missing field and not on syntax.
        Write("Music/Effects/cut.json", "{ \"title\": \"cut\" }");

        var error = Assert.Throws<ContentBuildException>(() => ContentBuilder.Build(_output.Path, s_quick with { ContentDirectory = _sources.Path }));

        // The message must give both the file and the field, so that an author can find the
        // mistake.
        Assert.Contains("cut.json: instruments: missing", error.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Replaces a file that already exists, which is how tests edit a score after the constructor
    /// wrote it.
    /// </summary>
    private void Write(string relative, string text)
    {
        var path = _sources[relative];
        // The temporary folder starts without subfolders, and creating one that exists does
        // nothing.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllText(path, text, Encoding.UTF8);
    }
}
