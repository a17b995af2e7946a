/*
 * Loads a compressed song, a WAV sound and a JSON chart through the game's Loader, from bundles
 * and from loose files. The bundle tests call WriteBundles and then build a headless host whose
 * streaming folder is the temporary one. The editor test writes loose files and lets
 * StartInEditorMode switch the loader over to them. The loader reports many failures as a null
 * answer and a log line, so a memory sink collects the errors; it is registered globally and
 * Dispose has to remove it.
 */
using Cadence.Engine;
using Cadence.Engine.Audio;
using Cadence.Engine.Bundles;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Timeline;
using Cadence.Game.Assets;
using Cadence.Game.Frame;
using Cadence.Game.Startup;

namespace Cadence.Game.Tests.Assets;

/// <summary>Songs, sounds and charts of the game asked for by path, from bundles on disk and from loose files.</summary>
public sealed class LoaderAudioTests : IDisposable
{
    private const string Song = "Assets/DadevArov/Music/song1.opus";
    private const string Tap = "Assets/DadevArov/Music/tap.wav";
    private const string Notes = "Assets/DadevArov/Music/song1.chart.json";
    private const string NotesJson = """{"version":1,"sampleRate":48000,"tracks":[{"id":"music1","events":[{"start":480},{"start":960,"int":2}]}]}""";
    private const int Rate = 48_000;

    /// <summary>
    /// A quarter of a second: 48,000 / 4 = 12,000 mono samples, shared by the tests, which only
    /// read them.
    /// </summary>
    private static readonly float[] s_song = Song440(Rate / 4);

    private readonly string _folder = Directory.CreateTempSubdirectory("cadence-loader-audio-").FullName;
    private readonly MemoryLogSink _logs = new();

    /// <summary>
    /// Only the editor test starts a full game, so this is null in the others.
    /// </summary>
    private GameTestHost? _game;

    public LoaderAudioTests()
    {
        // Each test's game starts with the loader over the real bundle reader and no test source.
        Log.AddSink(_logs);
    }

    private IEnumerable<string> Errors => _logs.Messages(LogType.Error);

    public void Dispose()
    {
        // The game goes first, while the sink and the folder it reads from still exist.
        _game?.Dispose();
        Log.RemoveSink(_logs);
        Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public async Task Clips_and_charts_load_by_path_from_the_bundles_on_disk()
    {
        WriteBundles();
        // Building the host is enough to point the loader at the folder. No frame is stepped, so
        // the host itself is not kept.
        _ = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, StreamingAssetsDirectory = _folder });

        var song = Loader.LoadAsset<AudioClip>(Song);
        var tap = Loader.LoadAsset<AudioClip>(Tap);
        var chart = Loader.LoadAsset<Chart>(Notes);

        Assert.NotNull(song);
        Assert.Equal((Song, s_song.Length, 1), (song.Name, song.FrameCount, song.Channels));
        Assert.Same(song, Loader.LoadAsset<AudioClip>(Song));
        // Both values come back exactly from the 16-bit WAV, so the comparison needs no tolerance.
        Assert.Equal([0.5f, -0.5f], tap!.Samples.ToArray());
        Assert.Equal([480L, 960L], chart!.GetTrack("music1")!.Events.Select(e => e.StartSample));
        // A path asked for as the wrong type answers null and logs an error; it does not throw,
        // even with RethrowExceptions set.
        Assert.Null(Loader.LoadAsset<Chart>(Song));
        Assert.Contains(Errors, m => m.Contains($"the asset at \"{Song}\" is a AudioClip, not a Chart", StringComparison.Ordinal));
        await song.Completion;
        Assert.True(song.IsComplete);
    }

    [Fact]
    public void A_song_given_back_is_freed_at_the_end_of_the_frame_and_its_holder_keeps_the_clip()
    {
        WriteBundles();
        var host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, StreamingAssetsDirectory = _folder });
        // The bare host gets the resource manager's frame work added here; the release below takes
        // effect during host.Step through it.
        ResourceFramework.ResourceFrameSteps.AddTo(host.Runtime);
        // The sound is never released, and it shares music.ab with the song, so the song's
        // resource is freed while another asset of the same bundle stays live.
        var tap = Loader.LoadAsset<AudioClip>(Tap);
        var song = Loader.LoadAsset<AudioClip>(Song);

        // One load gives one reference. The first Release uses it up and the second finds none
        // left, which must pass without an error, as the last assertion checks.
        Loader.Release(Song);
        Loader.Release(Song);
        host.Step();

        Assert.False(ResourceFramework.ResourceManager.instance.TryGetLive(Song, out _), "the song's resource outlived its only reference");
        Assert.True(ResourceFramework.ResourceManager.instance.TryGetLive(Tap, out _));
        // The song's resource is gone, yet loading the path again gives the very clip this test
        // still holds, not a second copy.
        Assert.Same(song, Loader.LoadAsset<AudioClip>(Song));
        Assert.Same(tap, Loader.LoadAsset<AudioClip>(Tap));
        Assert.Empty(Errors);
    }

    [Fact]
    public async Task In_editor_mode_clips_and_charts_come_from_the_loose_content_files()
    {
        Directory.CreateDirectory(Path.Combine(_folder, "Assets/DadevArov/Music"));
        File.WriteAllBytes(Path.Combine(_folder, Song), CompressedAudio.Encode(s_song, Rate, 1));
        File.WriteAllBytes(Path.Combine(_folder, Tap), TapWav());
        File.WriteAllText(Path.Combine(_folder, Notes), NotesJson);
        // Eight bytes and no audio after them: the file exists but cannot be decoded, which must
        // give another message than the missing file does.
        File.WriteAllBytes(Path.Combine(_folder, "Assets/DadevArov/Music/broken.opus"), "CDNCOPUS"u8.ToArray());
        StartInEditorMode();

        var song = Loader.LoadAsset<AudioClip>(Song);
        var tap = Loader.LoadAsset<AudioClip>(Tap);
        var chart = Loader.LoadAsset<Chart>(Notes);

        Assert.Equal(s_song.Length, song!.FrameCount);
        Assert.Equal([0.5f, -0.5f], tap!.Samples.ToArray());
        Assert.Equal(2, chart!.GetTrack("music1")!.Events.Count);
        Assert.Null(Loader.LoadAsset<AudioClip>("Assets/DadevArov/Music/missing.wav"));
        Assert.Null(Loader.LoadAsset<AudioClip>("Assets/DadevArov/Music/broken.opus"));
        Assert.Contains(Errors, m => m.Contains("Audio clip \"Assets/DadevArov/Music/missing.wav\" does not exist", StringComparison.Ordinal));
        Assert.Contains(Errors, m => m.Contains("Audio clip 'Assets/DadevArov/Music/broken.opus' cannot be read as compressed audio", StringComparison.Ordinal));
        await song.Completion;
    }

    private void StartInEditorMode()
    {
        _game = new GameTestHost();
        _game.StartGame();
        _game.Host.Step();
        // The test source is cleared because it would answer ahead of the loose files. The switch
        // below sits on the running game's instance, so the game has to be started before it can
        // be set.
        Loader.Source = null;
        Loader.EditorSource = new ContentSource(_folder);
        GameLanuch.Instance!.IsEditorLoadAsset = true;
    }

    private void WriteBundles()
    {
        // The loader looks in a folder for the platform inside the bundle folder. It needs three
        // files there: the content bundle, the tables that map paths to bundles, and a manifest
        // named after the platform that lists the bundles with their dependencies.
        var folder = Path.Combine(_folder, Loader.BundleFolder, Loader.Platform);
        Directory.CreateDirectory(folder);
        var music = new BundleWriter("music.ab")
            .AddAudio(Song, CompressedAudio.Encode(s_song, Rate, 1))
            .AddAudio(Tap, TapWav())
            .AddChart(Notes, System.Text.Encoding.UTF8.GetBytes(NotesJson));
        var tables = new ManifestTables([Notes, Song, Tap], [new ManifestBundleRecord("music.ab", [Notes, Song, Tap])], []);
        var manifest = new BundleManifest([new("music.ab", []), new(ManifestTables.BundleName, [])]);
        File.WriteAllBytes(Path.Combine(folder, "music.ab"), music.ToArray(BundleWriter.GameOffset));
        File.WriteAllBytes(Path.Combine(folder, ManifestTables.BundleName), tables.ToBundleFile());
        File.WriteAllBytes(Path.Combine(folder, Loader.Platform), manifest.ToBundleFile(Loader.Platform));
    }

    private static byte[] TapWav()
    {
        using var stream = new MemoryStream();
        WavWriter.Write16(stream, [0.5f, -0.5f], Rate, 1);
        return stream.ToArray();
    }

    private static float[] Song440(int frames)
    {
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            // A 440 Hz sine with a peak of 0.3, well inside the range of -1 to 1; 12,000 frames
            // hold 110 full cycles.
            samples[i] = 0.3f * MathF.Sin(2 * MathF.PI * 440 * i / Rate);
        }

        return samples;
    }
}
