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

        var cuts = AudioProbe.Onsets(Left(effectsOnly), Left(cut), notes.Length);
        var songStart = AudioProbe.Find(Left(songOnly)[..cuts[0]], Left(song));

        // A tap lands on the frame nearest its note, half a frame either way. Sounds start where
        // their frame's audio starts, so the song, begun by a timer due somewhere in its frame, starts
        // up to a frame early: heard against the song a cut is at most half a frame early and a frame
        // and a half late, never more.
        var frame = (double)songOnly.SampleRate / Fps;
        Assert.Equal(notes.Length, cuts.Count);
        for (var i = 0; i < notes.Length; i++)
        {
            var late = cuts[i] - songStart - notes[i];
            Assert.True(late >= -frame / 2 && late <= frame * 1.5, $"cut {i} is {late} samples off its note at {notes[i]} (a frame is {frame:0.0})");
        }
    }

    /// <summary>A perfect run recorded from launch into a WAV file, with one category of sound silenced throughout.</summary>
    private AudioClip Record(string name, string mute)
    {
        var path = Path.Combine(_folder.FullName, name);
        var data = Directory.CreateDirectory(Path.Combine(_folder.FullName, Path.GetFileNameWithoutExtension(name)));
        PlayRun.ResetBus();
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
