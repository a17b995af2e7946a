/*
 * Checks that WAV and compressed audio put into a bundle by BundleWriter come back from
 * AssetBundle as AudioClip objects, and that unreadable audio is refused while the bundle is being
 * written. The loading tests build a bundle in memory and read it back at BundleWriter.GameOffset,
 * so no file is involved. The log is static, so the constructor adds a sink for each test and
 * Dispose must remove it again.
 */
using Cadence.Engine.Audio;
using Cadence.Engine.Bundles;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Tests.Audio;

namespace Cadence.Engine.Tests.Bundles;

/// <summary>Audio entries: WAV sounds read whole, compressed songs filling as they load.</summary>
public sealed class AudioEntryTests : IDisposable
{
    private const string Song = "Assets/DadevArov/Music/song1.opus";
    private const string Tap = "Assets/DadevArov/Sounds/tap.wav";
    private const int Rate = 48_000;

    private static readonly float[] s_songSamples = TestSignals.MusicLike(Rate / 2, 2);
    private static readonly float[] s_tapSamples = [0f, 0.25f, -0.5f, 0.75f];

    /// <summary>
    /// The 16-bit values are s_tapSamples times 32,768, for example 8,192 / 32,768 = 0.25, so the
    /// decoded floats can be compared exactly. Change both together.
    /// </summary>
    private static byte[] TapWav() => WavBytes.Simple16(0, 8_192, -16_384, 24_576);

    private readonly MemoryLogSink _logs = new();

    public AudioEntryTests() => Log.AddSink(_logs);

    public void Dispose() => Log.RemoveSink(_logs);

    [Fact]
    public async Task Wav_and_compressed_entries_load_as_clips_under_their_asset_paths()
    {
        var songFile = CompressedAudio.Encode(s_songSamples, Rate, 2);
        var bundle = AssetBundle.Read(
            new BundleWriter("music.ab").AddAudio(Song, songFile).AddAudio(Tap, TapWav()).ToArray(BundleWriter.GameOffset),
            "music.ab",
            BundleWriter.GameOffset);

        var song = bundle.LoadAsset<AudioClip>(Song);
        var tap = bundle.LoadAsset<AudioClip>(Tap);

        Assert.NotNull(song);
        Assert.NotNull(tap);
        // Checked before Completion is awaited: name, rate, channels and frame count must be known
        // while the song may still be filling.
        Assert.Equal((Song, Rate, 2, s_songSamples.Length / 2), (song.Name, song.SampleRate, song.Channels, song.FrameCount));
        Assert.Equal((Tap, 1, true), (tap.Name, tap.Channels, tap.IsComplete));
        Assert.Equal(s_tapSamples, tap.Samples.ToArray());
        Assert.Same(song, bundle.LoadAsset<AudioClip>(Song));
        Assert.Equal([typeof(AudioClip), typeof(AudioClip)], bundle.LoadAllAssets().Select(a => a.GetType()));

        // The samples may be compared only after this await. They are held against a direct decode
        // of the same bytes, not against s_songSamples, so the codec need not return its input
        // exactly.
        await song.Completion;
        Assert.Equal(CompressedAudio.DecodeNow(songFile, Song).Samples.ToArray(), song.Samples.ToArray());
        Assert.Empty(_logs.Messages(LogType.Error));
    }

    [Fact]
    public void A_clip_nothing_holds_any_more_is_let_go_by_the_open_bundle_and_read_again_when_asked_for()
    {
        var bundle = AssetBundle.Read(
            new BundleWriter("music.ab").AddAudio(Song, CompressedAudio.Encode(s_songSamples, Rate, 2)).AddAudio(Tap, TapWav()).ToArray(BundleWriter.GameOffset),
            "music.ab",
            BundleWriter.GameOffset);
        var tap = bundle.LoadAsset<AudioClip>(Tap);

        var first = LoadAndDrop(bundle);
        // The second collection also frees what was reachable only from objects whose finalizers
        // ran after the first.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();

        Assert.False(first.TryGetTarget(out _), "the open bundle still holds a song no one uses");
        var again = bundle.LoadAsset<AudioClip>(Song);
        Assert.Equal(s_songSamples.Length / 2, again!.FrameCount);
        Assert.Same(again, bundle.LoadAsset<AudioClip>(Song));
        // This late use also keeps the tap clip reachable through the collections above, so the
        // bundle must return that same instance, while the dropped song is read afresh.
        Assert.Same(tap, bundle.LoadAsset<AudioClip>(Tap));
    }

    // Apart, so that no local of the test keeps the clip alive.
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference<AudioClip> LoadAndDrop(AssetBundle bundle) => new(bundle.LoadAsset<AudioClip>(Song)!);

    [Theory]
    [InlineData("neither kind", "neither a RIFF WAV file nor compressed audio")]
    [InlineData("damaged compressed", "cannot be read as compressed audio")]
    [InlineData("damaged wav", "cannot be read as WAV")]
    public void The_writer_refuses_audio_the_game_could_not_play(string damage, string expected)
    {
        // The compressed case loses only its last byte; the last arm serves "damaged wav" and
        // keeps the first 30 bytes, enough to be recognised as WAV but not to be read.
        byte[] file = damage switch
        {
            "neither kind" => [1, 2, 3, 4],
            "damaged compressed" => CompressedAudio.Encode(s_tapSamples, Rate, 1)[..^1],
            _ => TapWav()[..30],
        };

        // The exception must come from AddAudio itself, as ToArray is never called here.
        var failure = Assert.Throws<ArgumentException>(() => new BundleWriter("music.ab").AddAudio(Tap, file));

        Assert.Contains($"'{Tap}'", failure.Message, StringComparison.Ordinal);
        Assert.Contains(expected, failure.Message, StringComparison.Ordinal);
    }
}
