/*
 * Plays registered items through AudioManager.Instance and judges the result by the mixed output
 * and the runtime's audio state. The constructor records the output to memory and registers clips
 * that hold one constant level each, so the last recorded sample tells what is sounding. Requests
 * are followed by host steps, since a step is what produces new samples.
 */
using Cadence.Engine.Audio;
using Cadence.Game.Audio;

namespace Cadence.Game.Tests.Audio;

public sealed class AudioManagerTests : IDisposable
{
    private const int Rate = 48_000;
    private readonly GameTestHost _game = new();

    public AudioManagerTests()
    {
        var audio = _game.Runtime.Audio;
        _game.Host.AudioOutput.RecordToMemory();
        audio.Register(new AudioItem("music3", Constant(0.1f), category: AudioCategories.Music));
        audio.Register(new AudioItem("music5", Constant(0.2f), category: AudioCategories.Music));
        audio.Register(new AudioItem("miss", Constant(0.05f)));
    }

    public void Dispose() => _game.Dispose();

    [Fact]
    public void A_catalogue_member_plays_the_item_of_its_own_name()
    {
        _game.Host.Step(0.01f);
        var byName = AudioManager.Instance.Play(AudioName.miss);
        var byId = AudioManager.Instance.Play("miss");
        _game.Host.Step(0.01f);

        Assert.True(byName.IsValid && byId.IsValid);
        Assert.Equal(2, _game.Runtime.Audio.Mixer.ActiveSoundCount);
        // Two copies of the 0.05 clip add up to 0.1, so the play by name and the play by id both
        // reached the same item.
        Assert.Equal(0.1f, Last(), 5);
        Assert.Equal("rank", AudioManager.IdOf(AudioName.rank));
        Assert.Equal(13, (int)AudioName.rank);
        Assert.Equal(21, (int)AudioName.miss);
    }

    [Fact]
    public void Previewing_a_song_while_another_plays_leaves_only_the_new_one()
    {
        AudioManager.Instance.PlayMusic("music3");
        _game.Host.Step(0.01f);
        AudioManager.Instance.PlayMusic("music5");
        _game.Host.Step(0.01f);

        Assert.Equal("music5", AudioManager.Instance.GetCurrentMusic());
        // The old song would have added its 0.1 and given 0.3.
        Assert.Equal(0.2f, Last(), 5);
    }

    [Fact]
    public void Pausing_around_a_halt_goes_on_from_the_same_sample_and_volumes_pass_through()
    {
        AudioManager.Instance.PlayMusic("music3");
        _game.Host.RunFrames(9);
        AudioManager.Instance.PauseMusic(0);
        // A frame passes before the position is read, so that the pause has taken hold and the 20
        // frames after it can be compared exactly.
        _game.Host.RunFrames(1);
        var held = _game.Runtime.Audio.MusicPosition;
        _game.Host.RunFrames(20);
        Assert.Equal(held, _game.Runtime.Audio.MusicPosition);
        Assert.True(AudioManager.Instance.IsMusicPaused());
        AudioManager.Instance.UnpauseMusic(0);
        AudioManager.Instance.SetCategoryVolume("Music", 0.5f);
        _game.Host.RunFrames(1);

        Assert.True(_game.Runtime.Audio.MusicPosition > held);
        Assert.Equal(0.5f, AudioManager.Instance.GetCategoryVolume("Music"));
        // The song's level of 0.1 times the category volume of 0.5.
        Assert.Equal(0.05f, Last(), 5);
        Assert.True(AudioManager.Instance.StopMusic());
        Assert.False(AudioManager.Instance.StopMusic());
    }

    private float Last() => _game.Host.AudioOutput.RecordedSamples[^1];

    private static AudioClip Constant(float value)
    {
        var samples = new float[Rate * 4];
        Array.Fill(samples, value);
        return new AudioClip($"constant {value}", Rate, 1, samples);
    }
}
