using Cadence.Engine;
using Cadence.Engine.Audio;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Game;
using Cadence.Game.Audio;
using Cadence.Game.Gameplay.Level;
using Cadence.Game.Startup;

namespace Cadence.Tests;

/// <summary>The game's own audio, as the build ships it, registered and played through the game's start-up.</summary>
public sealed class ShippedAudioTests : IDisposable
{
    // These games start with no identifier set, and the attribution manager says so, as it must.
    // These games start without an identifier set, which the attribution and ad starts each report once.
    private static readonly string[] s_startedWithoutIdentifiers = [Cadence.Game.Sdk.AFManager.MissingDevKeyMessage, Cadence.Game.Sdk.AdsController.MissingUnitIdsMessage];

    private readonly MemoryLogSink _logs = new();
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("cadence-audio-");
    private readonly HeadlessHost _host;

    public ShippedAudioTests()
    {
        Log.AddSink(_logs);
        _host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, DataDirectory = _data.FullName });
    }

    public void Dispose()
    {
        Log.RemoveSink(_logs);
        _data.Delete(recursive: true);
    }

    [Fact]
    public void Start_up_registers_every_sound_of_the_catalogue_and_every_song_reading_songs_only_when_played()
    {
        GameScene.Start(_host.Runtime, new GameSettings());
        _host.RunFrames(2);
        var audio = _host.Runtime.Audio;

        var ids = Enum.GetNames<AudioName>();
        Assert.All(ids, id => Assert.True(audio.IsRegistered(id), id));
        Assert.All(Enumerable.Range(1, 12), n => Assert.Equal(AudioCategories.Music, audio.GetItem("music" + n)!.Category));
        Assert.All(["button", "cut", "miss", "countdown", "succeed", "fail", "rankScroll", "character", "rank"], id => Assert.True(audio.GetItem(id)!.IsLoaded, id));
        Assert.False(audio.GetItem("music7")!.IsLoaded);
        Assert.True(audio.GetItem("BGM")!.Loop);
        Assert.DoesNotContain(_logs.Entries, e => e.Type >= LogType.Error && !s_startedWithoutIdentifiers.Contains(e.Message));
    }

    [Fact]
    public void A_song_and_an_effect_are_heard_over_each_other_and_nothing_clips()
    {
        GameScene.Start(_host.Runtime, new GameSettings());

        // The song list opens at start-up with its own music; this test's music comes after.
        _host.RunUntil(() => Game.Menus.ChooseMusicPanel.Find() is not null, 1_000, "the song list");
        _host.AudioOutput.RecordToMemory();

        AudioManager.Instance.PlayMusic("music4");
        _host.RunFor(1f);
        var songOnly = Peak(_host.AudioOutput.RecordedSamples);
        AudioManager.Instance.Play(AudioName.cut);
        AudioManager.Instance.Play(AudioName.succeed);
        _host.RunFor(1f);
        var recorded = _host.AudioOutput.RecordedSamples;

        Assert.InRange(songOnly, 0.05f, 1f);
        Assert.InRange(Peak(recorded), songOnly, 1f);
        Assert.Equal("music4", AudioManager.Instance.GetCurrentMusic());
    }

    // The calibration screen places taps against beats it computes; the clicks the build renders
    // must start on exactly those samples, with silence just before each one and between them.
    [Fact]
    public void The_calibration_clicks_start_on_the_beats_the_screen_measures_against()
    {
        GameScene.Start(_host.Runtime, new GameSettings());
        _host.RunFrames(2);
        var clip = _host.Runtime.Audio.GetItem(AudioManager.IdOf(AudioName.calibration))!.Clip;
        clip.WaitForFrames(clip.FrameCount);
        var samples = clip.Samples.ToArray();
        int FrameAt(double seconds) => (int)Math.Round(seconds * clip.SampleRate);
        float PeakBetween(double from, double to) => Peak(samples.AsSpan()[(FrameAt(from) * clip.Channels)..(FrameAt(to) * clip.Channels)]);

        var beats = ClickTrack.CountInBeats + ClickTrack.MeasuredBeats;
        Assert.True(clip.LengthSeconds >= ClickTrack.LastMeasuredBeat + ClickTrack.BeatSeconds, $"{clip.LengthSeconds} s");
        for (var k = 0; k < beats; k++)
        {
            var beat = ClickTrack.BeatAt(k);
            Assert.True(PeakBetween(beat, beat + 0.003) > 0.2f, $"beat {k}: no click within 3 ms");
            Assert.True(PeakBetween(beat + 0.3, beat + ClickTrack.BeatSeconds - 0.002) < 0.01f, $"beat {k}: sound after the half-beat");
            Assert.True(k == 0 || PeakBetween(beat - 0.002, beat - (1.0 / clip.SampleRate)) < 0.05f, $"beat {k}: the click starts early");
        }

        Assert.True(PeakBetween(ClickTrack.BeatAt(beats), clip.LengthSeconds) < 0.01f, "a click after the last beat");
    }

    private static float Peak(ReadOnlySpan<float> samples)
    {
        var peak = 0f;
        foreach (var s in samples)
        {
            peak = Math.Max(peak, Math.Abs(s));
        }

        return peak;
    }
}
