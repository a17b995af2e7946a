/*
 * Checks the rendered songs and effects by measurement: peaks, loudness, length, loop point and
 * repeatability. The audio comes from the shared fixture, which has rendered the scores before a
 * test here runs, so most checks just read samples. Two go further: one renders again and compares
 * hashes, the other sends an effect through the encoder and back.
 */
using System.Runtime.InteropServices;
using System.Security.Cryptography;
using Cadence.Content.Audio;
using Cadence.Engine.Audio;

namespace Cadence.Content.Tests.Audio;

/// <summary>Checks that need no ears: nothing clips, the songs are equally loud, effects sound at once.</summary>
[Collection(RenderedSongsCollection.Name)]
public sealed class MixTests(RenderedSongs songs)
{
    [Fact]
    public void Nothing_clips()
    {
        Assert.All(songs.Audio, audio => Assert.True(audio.PeakDbfs() <= -0.1, $"{audio.Id} peaks at {audio.PeakDbfs():F2} dBFS"));
    }

    /// <summary>Loudness here is our K-weighted, gated LUFS measure.</summary>
    [Fact]
    public void Every_song_is_as_loud_as_every_other_within_two_decibels()
    {
        // The menu theme is measured with the songs, while effects are left out. Comparing the
        // loudest with the quietest covers every pair at once.
        var loudness = AudioCatalog.SongIds(songs.ContentDirectory).Append(AudioCatalog.MenuThemeId).Select(id => songs.AudioOf(id).LoudnessLufs()).ToList();

        Assert.True(loudness.Max() - loudness.Min() <= 2.0, $"loudness runs {loudness.Min():F2}..{loudness.Max():F2} LUFS");
    }

    [Theory]
    [InlineData("button")]
    [InlineData("cut")]
    [InlineData("miss")]
    [InlineData("countdown")]
    [InlineData("succeed")]
    [InlineData("fail")]
    [InlineData("rankScroll")]
    [InlineData("character")]
    [InlineData("rank")]
    public void Every_effect_is_short_and_heard(string id)
    {
        var audio = songs.AudioOf(id);

        Assert.InRange(audio.Seconds, 0.05, 3.5);
        Assert.InRange(audio.PeakDbfs(), -6, -0.1);
    }

    [Fact]
    public void A_hit_sounds_on_its_first_sample()
    {
        var cut = songs.AudioOf("cut").Samples;
        var peak = cut.Max(MathF.Abs);

        // Within the first millisecond the slice is already near its loudest.
        Assert.NotEqual(0f, MathF.Abs(cut[0]) + MathF.Abs(cut[1]));
        // Samples are interleaved, so 96 floats are 48 frames, one millisecond at 48 kHz.
        Assert.True(cut.AsSpan(0, 96).ToArray().Max(MathF.Abs) > peak * 0.3f);
    }

    [Fact]
    public void The_menu_theme_loops_without_a_seam()
    {
        var bgm = songs.AudioOf(AudioCatalog.MenuThemeId);
        var samples = bgm.Samples;
        // The step a listener would hear at the loop: last frame against first, left with left and
        // right with right, added together.
        var jump = Math.Abs(samples[^2] - samples[0]) + Math.Abs(samples[^1] - samples[1]);
        // Average step between neighbouring left samples over the first 2000 frames, the yardstick
        // for the jump.
        var typical = Enumerable.Range(1, 2000).Average(n => Math.Abs(samples[2 * n] - samples[2 * (n - 1)]));

        Assert.InRange(bgm.Seconds, 30, 90);
        // The added 0.01 keeps the limit above zero when the theme opens in near silence and the
        // typical step is tiny.
        Assert.True(jump < 20 * typical + 0.01, $"the loop point jumps by {jump}");
    }

    [Fact]
    public void Rendering_again_gives_the_same_samples()
    {
        foreach (var id in new[] { "music1", "cut" })
        {
            // The fixture rendered this score in parallel with others and here it is rendered
            // alone, so state leaking between renders would show too.
            var again = SongRenderer.Render(songs.Sources[songs.IndexOf(id)].Score);

            Assert.Equal(Hash(songs.AudioOf(id).Samples), Hash(again.Samples));
        }
    }

    [Fact]
    public void A_stored_effect_holds_the_render_exactly()
    {
        var audio = songs.AudioOf("countdown");
        var (extension, bytes) = AudioAssetEncoder.Encode(audio, AudioCategories.Sound);

        var clip = AudioClip.FromWav(bytes, "countdown");

        Assert.Equal(".wav", extension);
        Assert.Equal((AudioFormat.SampleRate, AudioFormat.Channels), (clip.SampleRate, clip.Channels));
        // Exact equality, without a tolerance: the stored form must give back each float
        // unchanged.
        Assert.Equal(audio.Samples, clip.Samples.ToArray());
    }

    /// <summary>
    /// Hashes the raw bytes of the floats, so a difference in a single bit counts.
    /// </summary>
    private static string Hash(float[] samples) => Convert.ToHexString(SHA256.HashData(MemoryMarshal.AsBytes(samples.AsSpan())));
}
