namespace Cadence.Game.Gameplay.Level;

/// <summary>
/// Where the beats of the calibration clicks fall. The content builder renders the clicks from the
/// score "calibration" with the same tempo and counts: a beat every 0.6 s from the first sample, the
/// first <see cref="CountInBeats"/> only to settle into the pulse, then <see cref="MeasuredBeats"/>
/// the player taps along to.
/// </summary>
public static class ClickTrack
{
    public const double Bpm = 100;

    public const int CountInBeats = 4;

    public const int MeasuredBeats = 24;

    public const double BeatSeconds = 60.0 / Bpm;

    /// <summary>Seconds into the clicks of beat <paramref name="index"/>, counted from the first count-in beat.</summary>
    public static double BeatAt(int index) => index * BeatSeconds;

    /// <summary>The first beat that counts.</summary>
    public static double FirstMeasuredBeat => BeatAt(CountInBeats);

    /// <summary>The last beat that counts.</summary>
    public static double LastMeasuredBeat => BeatAt(CountInBeats + MeasuredBeats - 1);

    /// <summary>
    /// Milliseconds from the nearest beat that counts to <paramref name="seconds"/> into the clicks
    /// (positive: after the beat), or null outside the half beat around the measured ones. Exactly
    /// half-way belongs to the later beat, as a tap there is early rather than late.
    /// </summary>
    public static double? OffsetMs(double seconds)
    {
        var half = BeatSeconds / 2;
        if (seconds < FirstMeasuredBeat - half || seconds >= LastMeasuredBeat + half)
        {
            return null;
        }

        var nearest = Math.Floor((seconds / BeatSeconds) + 0.5);
        return (seconds - (nearest * BeatSeconds)) * 1000.0;
    }

    /// <summary>The beat index (from the first count-in beat) nearest <paramref name="seconds"/>.</summary>
    public static int NearestBeat(double seconds) => (int)Math.Floor((seconds / BeatSeconds) + 0.5);
}
