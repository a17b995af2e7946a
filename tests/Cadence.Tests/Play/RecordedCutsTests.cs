using Cadence.Cli;
using Cadence.Engine.Audio;
using Cadence.Engine.Timeline;
using Cadence.Game.Audio;
using Cadence.Hosting;
using Cadence.Play;

namespace Cadence.Tests.Play;

/// <summary>
/// What a player hears lines up with the chart: a perfect run is recorded twice, once with only the
/// song and once with only the effects, and each "cut" heard is placed against the song as heard.
/// </summary>
public sealed class RecordedCutsTests : IDisposable
{
    private const int Song = 2;
    private const int Fps = 90;
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-record-");

    public void Dispose() => _folder.Delete(recursive: true);

    [Fact]
    public void Every_cut_starts_within_a_frame_of_its_notes_moment_in_the_song()
    {
        using var assets = new SongAssets(new LaunchOptions { DataDirectory = _folder.FullName });
        var chart = assets.Chart(Song);
        var notes = chart.GetTrack(Chart.MusicTrackId(Song))!.Events.Where(e => e.Payload.Kind == ChartPayloadKind.Int).Select(e => e.StartSample).ToArray();
        var song = assets.Recording(Song);
        var cut = assets.Clip(AudioManager.IdOf(AudioName.cut));

        var songOnly = Record("song.wav", mute: "Sound");
        var effectsOnly = Record("effects.wav", mute: "Music");
        Assert.Equal((chart.SampleRate, song.SampleRate, cut.SampleRate), (songOnly.SampleRate, songOnly.SampleRate, effectsOnly.SampleRate));

        // The song list previews the same song before the level and its select button clicks: the
        // level's own start is the last place the song starts, and the cuts come after it.
        var songStart = AudioProbe.FindLast(Left(songOnly), Left(song));
        var from = (int)Math.Max(0, songStart + notes[0] - 9_600);
        var cuts = AudioProbe.Onsets(Left(effectsOnly)[from..], Left(cut), notes.Length).Select(c => c + from).ToList();

        // A tap lands on the frame nearest its note's moment; heard against the song, every cut is
        // within a frame of that moment.
        var frame = (double)songOnly.SampleRate / Fps;
        Assert.Equal(notes.Length, cuts.Count);
        var offsets = Enumerable.Range(0, notes.Length).Select(i => cuts[i] - songStart - notes[i]).ToList();
        Assert.True(offsets.All(late => Math.Abs(late) <= frame), $"cuts are {offsets.Min()} to {offsets.Max()} samples off their notes (a frame is {frame:0.0})");
    }

    /// <summary>A perfect run recorded from launch into a WAV file, with one category of sound silenced throughout.</summary>
    private AudioClip Record(string name, string mute)
    {
        var path = Path.Combine(_folder.FullName, name);
        var data = Directory.CreateDirectory(Path.Combine(_folder.FullName, Path.GetFileNameWithoutExtension(name)));
        HeadlessPlay.Run(
            new LaunchOptions { DataDirectory = data.FullName, Seed = 1 },
            new PlayOptions { Song = Song, Autoplay = AutoplayMode.Perfect, Group = "B", Fps = Fps },
            path,
            (_, _) => AudioManager.Instance.SetCategoryVolume(mute, 0f));
        return ReadWav16(File.ReadAllBytes(path), name);
    }

    /// <summary>The recorder's own format: RIFF, a "fmt " chunk of 16-bit PCM, then "data".</summary>
    private static AudioClip ReadWav16(byte[] bytes, string name)
    {
        int Int32At(int at) => BitConverter.ToInt32(bytes, at);
        var channels = BitConverter.ToInt16(bytes, 22);
        var rate = Int32At(24);
        var at = 12;
        while (System.Text.Encoding.ASCII.GetString(bytes, at, 4) != "data")
        {
            at += 8 + Int32At(at + 4);
        }

        var count = Int32At(at + 4) / 2;
        var samples = new float[count];
        for (var i = 0; i < count; i++)
        {
            samples[i] = BitConverter.ToInt16(bytes, at + 8 + (i * 2)) / 32768f;
        }

        return new AudioClip(name, rate, channels, samples);
    }

    private static float[] Left(AudioClip clip)
    {
        var samples = clip.Samples;
        var left = new float[clip.FrameCount];
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = samples[i * clip.Channels];
        }

        return left;
    }
}
