using System.Globalization;
using Cadence.Engine.Audio;
using Cadence.Game.Gameplay.Level;

namespace Cadence.Game.Gameplay;

/// <summary>
/// Compares, once a frame, where the level's clock says the song is with where the listener is in
/// it, for as long as the song is heard: notes reach the character when the level's clock says their
/// sound plays, so any difference is how far they are off what is heard. The level samples only while
/// its clock runs, so time spent halted counts for nothing; frames in which the song is not heard
/// (not yet reached the listener's side of the mixer, paused, ended) are left out too.
/// </summary>
/// <remarks>
/// The level's place in the song is its clock less the lead-in before the song's first sample. A
/// player's delay setting starts the song early on purpose, so it shows here as a steady offset: the
/// figure is what the player gets, after the correction they chose.
/// </remarks>
public sealed class ClockDriftMeter
{
    private readonly Func<SoundHandle, double?> _heardSeconds;
    private double _sum;
    private double _largest;
    private int _samples;

    /// <param name="heardSeconds">Seconds into the song the listener hears now, or null while it is not heard.</param>
    public ClockDriftMeter(Func<SoundHandle, double?> heardSeconds)
    {
        ArgumentNullException.ThrowIfNull(heardSeconds);
        _heardSeconds = heardSeconds;
    }

    /// <summary>The song the level started; nothing is measured before it is set.</summary>
    public SoundHandle Song { get; set; }

    /// <summary>What has been measured so far.</summary>
    public ClockDrift Result => _samples == 0
        ? default
        : new ClockDrift(_samples, _sum / _samples * 1000, _largest * 1000);

    /// <summary>One frame of play: <paramref name="levelSongSeconds"/> is where the level's clock places the song.</summary>
    public void Sample(double levelSongSeconds)
    {
        if (!Song.IsValid || _heardSeconds(Song) is not { } heard)
        {
            return;
        }

        var drift = levelSongSeconds - heard;
        _sum += drift;
        if (Math.Abs(drift) > Math.Abs(_largest) || _samples == 0)
        {
            _largest = drift;
        }

        _samples++;
    }

    /// <summary>The one line the level logs when it ends.</summary>
    public string Summary()
    {
        var result = Result;
        return result.IsMeasured
            ? string.Create(CultureInfo.InvariantCulture, $"Clock drift over {result.Samples} frames of the song: mean {result.MeanMs:+0.00;-0.00;0.00} ms, largest {result.MaxMs:+0.00;-0.00;0.00} ms (the level's clock less the song as heard).")
            : "Clock drift: the song was never heard while the level's clock ran, so nothing was measured.";
    }
}
