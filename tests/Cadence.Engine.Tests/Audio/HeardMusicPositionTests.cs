/*
 * Checks the position the headless output reports for the music against two independent records:
 * the count of frames it has pulled and the samples it has recorded. Each test registers clips,
 * starts music through the toolkit, steps the host so audio is pulled, then asks the output about
 * a handle. The order matters, because a handle has no heard position until a step has mixed its
 * music. The table of states pairs a change to the playing music with the handle to ask about and
 * whether it should be heard.
 */
using Cadence.Engine.Audio;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests.Audio;

/// <summary>Where the headless output says the listener is in the music, against what it has actually pulled and recorded.</summary>
public sealed class HeardMusicPositionTests : AudioTest
{
    /// <summary>
    /// Rounding to the nearest sample moves a time by at most half a sample, so this is the largest
    /// gap, in seconds, that rounding alone explains.
    /// </summary>
    private const double HalfASample = 0.5 / Rate;

    public static TheoryData<string, int, float, float, float> Starts => new()
    {
        // name, clip rate, start time, delay, frame delta
        { "from the top", Rate, 0f, 0f, 1f / 90f },
        { "partway into the clip", Rate, 1.25f, 0f, 1f / 60f },
        { "after a delay", Rate, 0f, 0.3f, 1f / 90f },
        { "a clip at another rate", 44_100, 0.5f, 0f, 0.0173f },
    };

    [Theory]
    [MemberData(nameof(Starts))]
    public void The_heard_position_follows_the_samples_pulled_for_the_music_and_within_a_frame_the_time_since(string name, int clipRate, float startTime, float delay, float delta)
    {
        // Ten seconds of clip outlast the 120 steps in each row: the longest run is 120 x 0.0173
        // s, about 2.1 s, so the song can't end during the loop.
        Add("song", Ramp(10 * clipRate, clipRate), category: AudioCategories.Music);
        Host.Step(delta);
        var song = Audio.PlayMusic("song", delay: delay, startTime: startTime);
        var pulledAtPlay = Output.FramesPulled;
        Assert.False(Output.TryGetHeardMusicPosition(song, out _), $"{name}: heard before it was mixed");

        // Not heard becomes null rather than zero, since zero is a valid position: the song's very
        // start.
        var probe = new Probe(() => Output.TryGetHeardMusicPosition(song, out var s) ? s : null);
        Host.Runtime.AddFrameStep(FrameStage.EarlyUpdate, probe);
        for (var frame = 0; frame < 120; frame++)
        {
            Host.Step(delta);
            Assert.True(Output.TryGetHeardMusicPosition(song, out var heard), name);

            // The song's first sample went out with the first pull after it was asked for; the pull
            // rounds the game clock to a sample, the heard position does not.
            var expected = startTime - delay + ((Output.FramesPulled - pulledAtPlay) / (double)Rate);
            // With a delay the position counts up from below zero: at 0.3 s and 90 steps a second
            // it is about -0.289 s after the first step and reaches zero after the 27th. The
            // lead-in must therefore still report success.
            Assert.True(Math.Abs(heard - expected) <= HalfASample + 1e-7, $"{name}, frame {frame}: heard {heard}, pulled {expected}");

            // Early in the frame, before its audio is pulled, the listener is already where the pull takes the song.
            if (frame > 0)
            {
                // The first frame is left out because its probe runs before the song's first pull,
                // when there is no position and the pattern would fail on null.
                Assert.True(probe.Heard is { } early && Math.Abs(early - heard) <= HalfASample, $"{name}, frame {frame}: {probe.Heard} early in the frame, {heard} after it");
            }
        }

        Host.Runtime.RemoveFrameStep(FrameStage.EarlyUpdate, probe);
    }

    [Fact]
    public void The_last_sample_recorded_is_the_songs_sample_just_before_the_heard_position()
    {
        var clip = Ramp(4 * Rate);
        Add("song", clip, category: AudioCategories.Music);
        Host.RunFrames(3);
        var song = Audio.PlayMusic("song", startTime: 0.5f);

        // Steps of unequal length make each pull a different size within one playing, so an error
        // that builds up from pull to pull would show.
        foreach (var delta in new[] { 1f / 90f, 1f / 30f, 0.0037f, 1f / 144f })
        {
            Host.Step(delta);
            Assert.True(Output.TryGetHeardMusicPosition(song, out var heard));
            var left = RecordedLeft();
            // The heard position is the end of what was pulled, so the last recorded sample lies
            // one before it: a product of 24,533.3 rounds to 24,533 and gives index 24,532.
            var sample = (int)Math.Round(heard * Rate) - 1;
            Assert.Equal(clip.Samples[sample], left[^1]);
        }
    }

    /// <summary>
    /// The function's result decides which handle is asked about: replacing the music is checked
    /// once with the old handle and once with the new one.
    /// </summary>
    public static TheoryData<string, Func<AudioToolkit, SoundHandle, SoundHandle>, bool> States => new()
    {
        // name, what is done to the music after it has played a while (returns the handle asked about), heard
        { "playing", (_, song) => song, true },
        { "paused", (audio, song) => Pause(audio, song), false },
        { "paused and resumed", (audio, song) => Resume(audio, Pause(audio, song)), true },
        { "stopped", (audio, song) => Stop(audio, song), false },
        { "replaced: the old music", (audio, song) => Replace(audio, song), false },
        { "replaced: the new music", (audio, _) => audio.PlayMusic("other"), true },
        { "ended", (_, song) => song, false },
        { "no handle", (_, _) => SoundHandle.None, false },
        { "a sound's handle", (audio, _) => audio.PlaySound("other"), false },
    };

    [Theory]
    [MemberData(nameof(States))]
    public void Only_the_music_a_handle_names_while_it_plays_is_heard(string name, Func<AudioToolkit, SoundHandle, SoundHandle> change, bool heard)
    {
        // The row is picked out by its name, so renaming "ended" gives it the long clip and breaks
        // it. The short clip has to run out within the 12 frames the test runs.
        Add("song", Ramp(name == "ended" ? Rate / 10 : 10 * Rate), category: AudioCategories.Music);
        Add("other", Ramp(10 * Rate), category: AudioCategories.Music);
        var song = Audio.PlayMusic("song");
        Host.RunFrames(10);

        var asked = change(Audio, song);
        // The change is made between frames, so these frames let it reach the mix before the
        // position is asked for.
        Host.RunFrames(2);

        Assert.True(Output.TryGetHeardMusicPosition(asked, out _) == heard, name);
        Assert.True(Audio.TryGetHeardMusicPosition(asked, out _) == heard, $"{name}, through the toolkit");
    }

    [Fact]
    public void A_stopped_output_tells_nothing_and_lets_go_of_the_mixer()
    {
        Add("song", Ramp(10 * Rate), category: AudioCategories.Music);
        var song = Audio.PlayMusic("song");
        Host.RunFrames(3);
        // Shows that the output was attached beforehand, so the null after the stop is a real
        // change.
        Assert.Same(Output, Audio.Mixer.Output);

        Output.Stop();

        Assert.Null(Audio.Mixer.Output);
        Assert.False(Output.TryGetHeardMusicPosition(song, out _));
        Assert.False(Audio.TryGetHeardMusicPosition(song, out _));
    }

    private static SoundHandle Pause(AudioToolkit audio, SoundHandle song)
    {
        audio.PauseMusic();
        return song;
    }

    private static SoundHandle Resume(AudioToolkit audio, SoundHandle song)
    {
        audio.ResumeMusic();
        return song;
    }

    private static SoundHandle Stop(AudioToolkit audio, SoundHandle song)
    {
        audio.StopMusic();
        return song;
    }

    /// <summary>
    /// Hands back the old song's handle and drops the new one, so the caller asks about music that
    /// has been replaced.
    /// </summary>
    private static SoundHandle Replace(AudioToolkit audio, SoundHandle song)
    {
        audio.PlayMusic("other");
        return song;
    }

    /// <summary>Asks where the listener is early in every frame, before the frame's audio is pulled.</summary>
    private sealed class Probe(Func<double?> read) : IFrameStep
    {
        public double? Heard { get; private set; }

        /// <summary>
        /// Overwrites the value on each step, null included, so a reading from an earlier frame
        /// can't pass for this one's.
        /// </summary>
        public void Step() => Heard = read();
    }
}
