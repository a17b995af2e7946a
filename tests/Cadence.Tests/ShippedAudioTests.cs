using Cadence.Engine;
using Cadence.Engine.Audio;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Game;
using Cadence.Game.Audio;
using Cadence.Game.Startup;

namespace Cadence.Tests;

/// <summary>The game's own audio, as the build ships it, registered and played through the game's start-up.</summary>
public sealed class ShippedAudioTests : IDisposable
{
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
        Assert.DoesNotContain(_logs.Entries, e => e.Type >= LogType.Error);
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
