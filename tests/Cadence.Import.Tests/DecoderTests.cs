/*
 * Sends encoded audio through SongDecoder.Decode and measures the interleaved stereo that comes
 * back: its length, level, pitch and title. WAV input is written by WavFile, while Ogg Vorbis and
 * MP3 input comes from external encoders, and those tests are skipped where the tool is missing.
 * The samples are split into left and right, then judged by RMS for level and by zero crossings
 * for pitch, mostly on a stretch away from the ends.
 */
using Cadence.Import.Decoding;
using Cadence.Import.Tests.Fixtures;

namespace Cadence.Import.Tests;

public sealed class DecoderTests
{
    private const int SongRate = 48_000;

    public static TheoryData<int, bool, int, int, bool> WavLayouts => new()
    {
        // bits, float, channels, rate, extensible
        { 8, false, 1, 22_050, false },
        { 16, false, 2, 44_100, false },
        { 16, false, 1, 48_000, true },
        { 24, false, 2, 96_000, false },
        { 24, false, 2, 48_000, true },
        { 32, false, 2, 32_000, false },
        { 32, true, 2, 44_100, false },
        { 32, true, 1, 88_200, true },
        { 64, true, 2, 48_000, false },
    };

    [Theory]
    [MemberData(nameof(WavLayouts))]
    public void Every_wav_layout_decodes_to_stereo_at_the_song_rate_with_its_pitch_and_level(int bits, bool isFloat, int channels, int rate, bool extensible)
    {
        const double Seconds = 2;
        var wav = WavFile.Write(Signals.Sine(440, Seconds, rate, channels), channels, rate, bits, isFloat, extensible);

        var samples = Decode(wav, out _);

        // Half the array length is the number of frames. Two seconds make 96,000, with two frames
        // allowed either way for rounding in the resampler.
        Assert.InRange(samples.Length / 2, (Seconds * SongRate) - 2, (Seconds * SongRate) + 2);
        var (left, right) = Channels(samples);
        // The tone is the same in every channel and mono is copied to both sides, so the sides
        // must match exactly.
        Assert.Equal(left, right);
        // Away from the ends the tone keeps its amplitude (0.5, an RMS of 0.354) and its pitch.
        var middle = left[(SongRate / 2)..(3 * SongRate / 2)];
        Assert.InRange(Rms(middle), 0.354 * 0.99, 0.354 * 1.01);
        // A sine crosses zero twice a cycle, so 440 Hz over the one second kept gives 880.
        Assert.InRange(Crossings(middle), 880 - 2, 880 + 2);
    }

    [Fact]
    public void Resampling_removes_what_lies_above_the_new_rates_reach_instead_of_folding_it_down()
    {
        // 30 kHz at 96 kHz is above 24 kHz, the song rate's Nyquist: a plain interpolator would leave an 18 kHz alias.
        var wav = WavFile.Write(Signals.Sine(30_000, 1, 96_000, 2), 2, 96_000, 32, isFloat: true);

        var (left, _) = Channels(Decode(wav, out _));

        // Drops 0.1 s at each end, where the tone's abrupt start and stop leave traces, and
        // divides by the RMS of the input, 0.5 / √2.
        var ratio = Rms(left[4800..^4800]) / (0.5 / Math.Sqrt(2));
        // At -60 dB no more than a thousandth of the amplitude is left.
        Assert.True(20 * Math.Log10(ratio) < -60, $"the tone came through at {20 * Math.Log10(ratio):0.0} dB");
    }

    [Fact]
    public void A_wav_title_comes_from_its_info_name()
    {
        var wav = WavFile.Write(Signals.Sine(440, 0.5, 48_000), 2, 48_000, title: "Sunny Loop");

        Decode(wav, out var title);

        Assert.Equal("Sunny Loop", title);
    }

    [EncoderFact("oggenc")]
    public void Ogg_vorbis_decodes_with_its_length_pitch_level_and_title()
    {
        // Encoded from one channel at 44.1 kHz, so this also covers resampling and the copy to
        // both sides.
        var ogg = Encoders.Vorbis(WavFile.Write(Signals.Sine(440, 3, 44_100, 1), 1, 44_100), "Night Drive");

        var samples = Decode(ogg, out var title);

        AssertTone(samples, 3);
        Assert.Equal("Night Drive", title);
    }

    [EncoderFact("lame")]
    public void Mp3_decodes_with_its_length_pitch_level_and_title()
    {
        var mp3 = Encoders.Mp3(WavFile.Write(Signals.Sine(440, 3, 44_100, 2), 2, 44_100), "Morning Run");

        var samples = Decode(mp3, out var title);

        // The encoder adds a frame or two of delay and padding.
        AssertTone(samples, 3, slackSeconds: 0.1);
        Assert.Equal("Morning Run", title);
    }

    [Fact]
    public void Mono_goes_to_both_sides_and_extra_channels_are_left_out()
    {
        // The input is already at the song rate and each channel is constant, so exact comparison
        // works: any mixing in of the third channel's 0.75 would shift a value.
        var frames = 4_800;
        var three = new float[frames * 3];
        for (var n = 0; n < frames; n++)
        {
            three[3 * n] = 0.25f;
            three[(3 * n) + 1] = -0.5f;
            three[(3 * n) + 2] = 0.75f;
        }

        var (left, right) = Channels(Decode(WavFile.Write(three, 3, 48_000, 32, isFloat: true), out _));

        Assert.All(left, v => Assert.Equal(0.25f, v));
        Assert.All(right, v => Assert.Equal(-0.5f, v));
    }

    /// <summary>
    /// A minimum length of zero lets fixtures as short as a tenth of a second through.
    /// </summary>
    internal static float[] Decode(byte[] file, out string? title)
    {
        using var stream = new MemoryStream(file);
        return SongDecoder.Decode(stream, "fixture", SongRate, null, minSeconds: 0, CancellationToken.None, out title);
    }

    /// <summary>
    /// Lossy codecs get 5% on the level where WAV gets 1%, but the pitch must be just as exact. The
    /// tone has to last at least 1.5 s, or cutting out the middle throws.
    /// </summary>
    private static void AssertTone(float[] samples, double seconds, double slackSeconds = 0.02)
    {
        Assert.InRange(samples.Length / 2, (seconds - slackSeconds) * SongRate, (seconds + slackSeconds) * SongRate);
        var (left, right) = Channels(samples);
        var middle = left[(SongRate / 2)..(3 * SongRate / 2)];
        Assert.InRange(Rms(middle), 0.354 * 0.95, 0.354 * 1.05);
        Assert.InRange(Crossings(middle), 880 - 2, 880 + 2);
        Assert.InRange(Rms(right[(SongRate / 2)..(3 * SongRate / 2)]), 0.354 * 0.95, 0.354 * 1.05);
    }

    /// <summary>
    /// Frames are stored left then right, so the left samples sit at even indexes and the right
    /// ones at odd.
    /// </summary>
    private static (float[] Left, float[] Right) Channels(float[] stereo)
    {
        var left = new float[stereo.Length / 2];
        var right = new float[stereo.Length / 2];
        for (var n = 0; n < left.Length; n++)
        {
            left[n] = stereo[2 * n];
            right[n] = stereo[(2 * n) + 1];
        }

        return (left, right);
    }

    /// <summary>
    /// Squares are summed as doubles to keep precision over many samples. An empty array throws, as
    /// Average has nothing to work on.
    /// </summary>
    private static double Rms(float[] values) => Math.Sqrt(values.Average(v => (double)v * v));

    private static int Crossings(float[] values)
    {
        var count = 0;
        for (var n = 1; n < values.Length; n++)
        {
            // Zero counts as positive, so a run such as -0.1, 0, 0.1 is one crossing and not two.
            if ((values[n - 1] < 0) != (values[n] < 0))
            {
                count++;
            }
        }

        return count;
    }
}
