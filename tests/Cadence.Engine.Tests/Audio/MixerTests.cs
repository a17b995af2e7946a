/*
 * Plays short clips of known samples through the mixer and compares the interleaved stereo result
 * with values worked out by hand. Sounds are started through the toolkit and each mix call then
 * continues from where the previous one stopped, so the order of plays and mixes sets what
 * overlaps. An index or length in the mixed data is twice the frame count.
 */
using Cadence.Engine.Audio;

namespace Cadence.Engine.Tests.Audio;

public sealed class MixerTests : AudioTest
{
    [Fact]
    public void Nothing_playing_mixes_to_silence()
    {
        // Stale values fill all 32 stereo frames, so a mix that added to the buffer or left it
        // alone would fail.
        var buffer = new float[64];
        Array.Fill(buffer, 0.7f);

        Audio.Mixer.Mix(buffer, 32);

        Assert.All(buffer, s => Assert.Equal(0f, s));
    }

    [Theory]
    [InlineData(0.9f, 1)]
    [InlineData(1f, 2)]
    [InlineData(-1f, 2)]
    public void Ten_loud_sounds_together_never_leave_full_scale(float level, int channels)
    {
        Add("boom", Constant(level, 2_000, channels: channels));
        Add("buzz", Square(0.95f, 2_000));
        for (var i = 0; i < 5; i++)
        {
            Audio.PlaySound("boom");
            Audio.PlaySound("buzz");
        }

        var mixed = MixNow(2_400);

        Assert.All(mixed, s => Assert.InRange(s, -1f, 1f));
        // The first 4,000 values are the 2,000 frames in which the clips sound; requiring a loud
        // one rules out passing by muting everything.
        Assert.Contains(mixed[..4_000], s => MathF.Abs(s) > 0.9f);
    }

    [Fact]
    public void Quiet_audio_passes_the_limiter_untouched_again_once_a_peak_has_died_away()
    {
        var quiet = Square(0.45f, 4_000);
        Add("quiet", quiet);
        Add("loud", Constant(1f, 100));

        Audio.PlaySound("quiet");
        var before = MixNow(4_000);
        Audio.PlaySound("loud");
        Audio.PlaySound("loud");
        Audio.PlaySound("quiet");
        var squeezed = MixNow(200);
        MixNow(Rate);
        Audio.PlaySound("quiet");
        var after = MixNow(4_000);

        Assert.Equal(Interleave(quiet), before);
        // Value 300 is frame 150 on the left, 50 frames after the loud clips ended. The quiet clip
        // alone would give 0.45 there, so less shows that the gain is still recovering.
        Assert.InRange(MathF.Abs(squeezed[300]), 0.05f, 0.44f);
        Assert.Equal(Interleave(quiet), after);
    }

    [Fact]
    public void A_clip_at_half_the_output_rate_plays_twice_as_long_with_values_between_its_samples()
    {
        Add("low", new AudioClip("low", Rate / 2, 1, [0f, 0.2f, 0.4f]));
        Add("long", Constant(0.5f, 1_200, rate: Rate / 2));

        Audio.PlaySound("low");
        var ramp = MixNow(8);
        Audio.PlaySound("long");
        var mixed = MixNow(3_000);

        // Three samples at half rate fill six output frames: midpoints fall between neighbours,
        // the last sample is held for want of a next one, then silence follows.
        float[] expected = [0f, 0.1f, 0.2f, 0.3f, 0.4f, 0.4f, 0f, 0f];
        for (var i = 0; i < expected.Length; i++)
        {
            Assert.Equal(expected[i], ramp[i * 2], 6);
        }

        // 1,200 frames become 2,400, so the last non-zero value is at index 4,799; halving gives
        // frame 2,399, and one more makes the count.
        Assert.Equal(2_400, Array.FindLastIndex(mixed, s => s != 0f) / 2 + 1);
        Assert.All(mixed[..4_800], s => Assert.Equal(0.5f, s));
    }

    [Fact]
    public void A_broken_sample_is_silenced_instead_of_spoiling_the_rest_of_the_mix()
    {
        Add("broken", new AudioClip("broken", Rate, 1, [0.2f, float.NaN, float.PositiveInfinity, 0.2f]));

        Audio.PlaySound("broken");
        var mixed = MixNow(4);

        // Interpolating towards a NaN spoils the frame before it too; the frames after are clean.
        Assert.Equal([0f, 0f, 0f, 0f, 0f, 0f, 0.2f, 0.2f], mixed);
    }

    [Fact]
    public void Mixing_checks_the_buffer_is_big_enough()
    {
        // Six stereo frames need 12 values, and ten hold only five.
        Assert.Throws<ArgumentException>(() => Audio.Mixer.Mix(new float[10], 6));
    }

    /// <summary>
    /// The magnitude is the same on every frame and only the sign flips, every 24 frames, so any
    /// change of gain shows wherever it is sampled.
    /// </summary>
    private static AudioClip Square(float level, int frames)
    {
        var samples = new float[frames];
        for (var i = 0; i < frames; i++)
        {
            samples[i] = (i / 24) % 2 == 0 ? level : -level;
        }

        return new AudioClip("square", Rate, 1, samples);
    }

    private static float[] Interleave(AudioClip mono)
    {
        var stereo = new float[mono.FrameCount * 2];
        for (var i = 0; i < mono.FrameCount; i++)
        {
            stereo[i * 2] = stereo[(i * 2) + 1] = mono.Samples[i];
        }

        return stereo;
    }
}
