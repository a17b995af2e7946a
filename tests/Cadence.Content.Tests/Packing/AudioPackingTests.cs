/*
 * Writes small audio and chart files into a temporary content folder, packs them with BundlePacker
 * and reads them back through AssetBundle, as the engine's own types. The failure cases pack a
 * single broken file and check that the message names it and its kind. Each test case gets its own
 * pair of folders, one for content and one for bundles.
 */
using System.Text;
using Cadence.Content.Packing;
using Cadence.Engine.Audio;
using Cadence.Engine.Bundles;
using Cadence.Engine.Timeline;

namespace Cadence.Content.Tests.Packing;

/// <summary>Songs, sounds and charts packed straight from a build's files.</summary>
public sealed class AudioPackingTests : IDisposable
{
    private const string Song = "Assets/DadevArov/Music/song1.opus";
    /// <summary>
    /// The upper-case extension is part of the test: the packer has to recognise it as WAV all the
    /// same.
    /// </summary>
    private const string Tap = "Assets/DadevArov/Music/tap.WAV";
    private const string Notes = "Assets/DadevArov/Music/song1.chart.json";
    private const string NotesJson = """{"version":1,"sampleRate":48000,"tracks":[{"id":"music1","events":[{"start":480}]}]}""";

    private readonly TempFolder _content = new();
    private readonly TempFolder _bundles = new();

    public void Dispose()
    {
        _content.Dispose();
        _bundles.Dispose();
    }

    [Fact]
    public async Task Wav_and_opus_files_pack_as_audio_and_chart_files_as_charts()
    {
        // A tenth of a second of mono sound at 48,000 samples a second.
        var samples = new float[4_800];
        samples[100] = 0.5f;
        Write(Song, CompressedAudio.Encode(samples, 48_000, 1));
        Write(Tap, WavFile(0.25f, -0.25f));
        Write(Notes, Encoding.UTF8.GetBytes(NotesJson));

        var result = BundlePacker.Pack(_content.Path, _bundles.Path, [Song, Tap, Notes]);
        // All three files lie in the Music folder and are expected together in music.ab. The
        // bundle is opened with the offset constant that BundleWriter exposes.
        var bundle = AssetBundle.Open(Path.Combine(result.Directory, "music.ab"), BundleWriter.GameOffset);

        var song = bundle.LoadAsset<AudioClip>(Song)!;
        // The song's Completion is awaited before its frame count is read, while the WAV clip's
        // samples are read directly.
        await song.Completion;
        Assert.Equal(4_800, song.FrameCount);
        Assert.Equal([0.25f, -0.25f], bundle.LoadAsset<AudioClip>(Tap)!.Samples.ToArray());
        // Matches the start value 480 in NotesJson, and Single also proves that no second event
        // appeared.
        Assert.Equal(480, Assert.Single(bundle.LoadAsset<Chart>(Notes)!.GetTrack("music1")!.Events).StartSample);
    }

    [Theory]
    [InlineData(Song, "cannot be read as compressed audio")]
    [InlineData(Tap, "cannot be read as WAV")]
    [InlineData(Notes, "Chart '" + Notes + "'")]
    public void A_damaged_song_sound_or_chart_stops_the_packing_naming_its_file(string file, string expected)
    {
        // Each file breaks off early: the chart lacks its closing brace, the song holds just eight
        // bytes, and the sound only its first four.
        Write(file, file == Notes ? "{\"version\":1"u8.ToArray() : Encoding.ASCII.GetBytes(file == Song ? "CDNCOPUS" : "RIFF"));

        var failure = Assert.Throws<ContentBuildException>(() => BundlePacker.Pack(_content.Path, _bundles.Path, [file]));

        // The path is expected in quotes, followed by the reason for that kind of file.
        Assert.Contains($"\"{file}\" cannot be packed", failure.Message, StringComparison.Ordinal);
        Assert.Contains(expected, failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Creates the parent folders first, since writing a file does not.
    /// </summary>
    private void Write(string relative, byte[] bytes)
    {
        var path = _content[relative];
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    private static byte[] WavFile(params float[] samples)
    {
        using var stream = new MemoryStream();
        WavWriter.Write16(stream, samples, 48_000, 1);
        return stream.ToArray();
    }
}
