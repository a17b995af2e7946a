using Cadence.Engine.Audio;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests.Audio;

/// <summary>
/// Where nobody hears the mix, the mixer skips the samples but must keep everything the game reads
/// (the music's place, whether it plays, which sounds still play) exactly as a heard mix would.
/// </summary>
public sealed class UnheardMixTests : IDisposable
{
    private const int Rate = 48_000;
    private const int Block = 512;

    private readonly HeadlessHost _host = new(new RuntimeOptions { RethrowExceptions = true });

    public void Dispose() => _host.Runtime.Shutdown();

    [Fact]
    public void An_unheard_mix_is_silent_and_keeps_every_position_and_ending_a_heard_one_does()
    {
        var heard = Toolkit(isHeard: true);
        var unheard = Toolkit(isHeard: false);
        var heardBuffer = new float[Block * 2];
        var unheardBuffer = new float[Block * 2];

        // Block number -> what the game does then: music with a lead-in, sounds that end and overlap,
        // a fading pause and resume, a fading stop.
        var script = new Dictionary<int, Action<AudioToolkit>>
        {
            [0] = a => a.PlayMusic("song", delay: 0.05f, startTime: 0.5f),
            [3] = a => a.PlaySound("tick"),
            [4] = a => a.PlaySound("tick", delay: 0.01f),
            [10] = a => a.PauseMusic(fadeOut: 0.02f),
            [20] = a => a.ResumeMusic(fadeIn: 0.03f),
            [25] = a => a.PlaySound("long"),
            [40] = a => a.StopMusic(fadeOut: 0.05f),
            [45] = a => a.StopAllSounds(),
        };

        for (var block = 0; block < 60; block++)
        {
            if (script.TryGetValue(block, out var step))
            {
                step(heard);
                step(unheard);
            }

            heard.Mixer.Mix(heardBuffer, Block);
            unheard.Mixer.Mix(unheardBuffer, Block);

            Assert.All(unheardBuffer, s => Assert.Equal(0f, s));
            Assert.Equal(
                (heard.Mixer.MusicPosition, heard.Mixer.IsMusicPlaying, heard.Mixer.IsMusicPaused, heard.Mixer.ActiveSoundCount),
                (unheard.Mixer.MusicPosition, unheard.Mixer.IsMusicPlaying, unheard.Mixer.IsMusicPaused, unheard.Mixer.ActiveSoundCount));
        }
    }

    private static AudioToolkit Toolkit(bool isHeard)
    {
        var toolkit = new AudioToolkit(new SoftwareMixer(Rate) { IsHeard = isHeard }, Preferences.Store);
        toolkit.Register(new AudioItem("song", Tone(Rate * 2), category: AudioCategories.Music));
        toolkit.Register(new AudioItem("tick", Tone(900)));
        toolkit.Register(new AudioItem("long", Tone(Rate / 4)));
        return toolkit;
    }

    private static AudioClip Tone(int frames)
    {
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            samples[i] = 0.3f * MathF.Sin(i * 0.05f);
        }

        return new AudioClip("tone", Rate, 1, samples);
    }
}
