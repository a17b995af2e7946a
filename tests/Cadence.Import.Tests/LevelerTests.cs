using Cadence.Engine.Audio;
using Cadence.Import.Leveling;
using Cadence.Import.Tests.Fixtures;

namespace Cadence.Import.Tests;

public sealed class LevelerTests
{
    [Theory]
    [InlineData(0.02)]   // a quiet master, raised
    [InlineData(0.3)]
    [InlineData(0.99)]   // a loud one with hits near full scale, lowered
    public void A_song_is_brought_to_the_shipped_loudness_without_a_sample_past_the_ceiling(double amplitude)
    {
        // Hits over a bed of noise, so the song has peaks well above its average.
        var stereo = Signals.Hits(Signals.Pulse(120, 20), 20, amplitude * 0.2, 3, hitAmplitude: amplitude);

        Leveler.Level(stereo, CancellationToken.None);

        Assert.InRange(Loudness.IntegratedLufs(stereo), Leveler.TargetLufs - 0.7, Leveler.TargetLufs + 0.3);
        Assert.All(stereo, v => Assert.InRange(v, -Leveler.Ceiling, Leveler.Ceiling));
    }

    [Fact]
    public void The_limiter_leaves_a_song_under_the_ceiling_untouched()
    {
        var stereo = Signals.Sine(220, 1, 48_000, amplitude: 0.5f);
        var before = stereo.ToArray();

        Leveler.Limit(stereo, 48_000);

        Assert.Equal(before, stereo);
    }

    [Fact]
    public void The_limiter_ramps_down_before_a_peak_instead_of_cutting_it()
    {
        var stereo = Signals.Sine(220, 1, 48_000, amplitude: 0.5f);
        for (var n = 24_000; n < 24_100; n++)
        {
            stereo[2 * n] *= 3;
            stereo[(2 * n) + 1] *= 3;
        }

        Leveler.Limit(stereo, 48_000);

        // The peak's gain reached the ceiling without clipping, and the frames just before it were already lowered.
        var peak = Enumerable.Range(24_000, 100).Max(n => Math.Abs(stereo[2 * n]));
        Assert.InRange(peak, Leveler.Ceiling * 0.97, Leveler.Ceiling);
        var lead = Enumerable.Range(23_920, 80).Max(n => Math.Abs(stereo[2 * n]));
        Assert.True(lead < 0.49f, $"the frames before the peak reach {lead}");
    }
}
