namespace Cadence.Engine.Audio;

/// <summary>
/// Keeps the music where the game says it should be heard. The game tells it, as often as it likes,
/// that the music should be at a place in the clip at a time on the output's clock; before each block
/// the output says when that block's first frame will reach the listener, and the music is moved
/// there: placed exactly when it has just started or resumed or the listener has just heard a gap
/// (nobody hears a jump in silence), moved at once when it is more than <see cref="JumpSeconds"/>
/// off (a device that ran dry, a stall), and otherwise played a touch fast
/// or slow (at most <see cref="MaxRateTrim"/>) so that a device clock running off its rate never
/// pulls it away. Runs on the mixing thread; allocates nothing.
/// </summary>
internal sealed class MusicSync
{
    /// <summary>An error this large is heard as a jump anyway, so the music jumps back onto the notes.</summary>
    public const double JumpSeconds = 0.015;

    /// <summary>The largest speed change: far below what an ear notices in pitch or tempo.</summary>
    public const double MaxRateTrim = 0.002;

    // Seconds over which a small error is trimmed away.
    private const double TrimSeconds = 0.5;

    // Below this the music counts as on time: a recording pulled to the sample stays untouched.
    private const double DeadBandSeconds = 0.000_25;

    // Silence heard between two blocks beyond this is a gap: a device that ran dry or a stall.
    private const double GapSeconds = 0.001;

    private int _soundId;
    private double _songSeconds;
    private double _at;
    private bool _placed;

    // When the block after the last one mixed is heard, had nothing come between.
    private double _nextHeardAt = double.NaN;

    // How much of each block's own figure is taken in: a callback's clock reading jitters by a
    // millisecond or more with the thread's wake-up, while blocks really follow each other without a
    // gap. Following the run of blocks and leaning slowly on each reading keeps the music from being
    // trimmed back and forth by that jitter.
    private const double Smoothing = 0.02;

    /// <summary>When the last block corrected is heard, as the music was placed for it (NaN when unknown).</summary>
    public double HeardAt { get; private set; } = double.NaN;

    /// <summary>Where the music (started with <paramref name="soundId"/>) should be heard at <paramref name="at"/> on the output's clock.</summary>
    public void Schedule(int soundId, double songSeconds, double at)
    {
        if (soundId != _soundId)
        {
            _placed = false;
        }

        _soundId = soundId;
        _songSeconds = songSeconds;
        _at = at;
    }

    /// <summary>The music stopped, paused or changed: what was scheduled no longer holds, and it is placed afresh.</summary>
    public void Forget()
    {
        _soundId = 0;
        _placed = false;
    }

    /// <summary>The music resumed: it is placed exactly on the next schedule.</summary>
    public void Unplace() => _placed = false;

    /// <summary>
    /// Moves <paramref name="music"/> onto the schedule for a block whose first frame is heard at
    /// <paramref name="heardAt"/> on the output's clock (NaN when the output cannot tell).
    /// </summary>
    public void Correct(Voice music, double heardAt, int frames, int outputRate)
    {
        var afterGap = heardAt > _nextHeardAt + GapSeconds;
        // Music about to be placed afresh is placed on the output's own figure.
        if (_placed && !afterGap && double.IsFinite(_nextHeardAt) && double.IsFinite(heardAt))
        {
            heardAt = _nextHeardAt + (Smoothing * (heardAt - _nextHeardAt));
        }

        HeardAt = heardAt;
        _nextHeardAt = heardAt + (frames / (double)outputRate);
        if (!music.IsActive || music.Paused || music.SoundId != _soundId || _soundId == 0 || double.IsNaN(heardAt))
        {
            music.RateTrim = 1;
            return;
        }

        var target = _songSeconds + (heardAt - _at);
        var error = target - music.Seconds(outputRate);
        if (!_placed || Math.Abs(error) > JumpSeconds || (afterGap && Math.Abs(error) >= DeadBandSeconds))
        {
            music.PlaceAt(target, outputRate);
            music.RateTrim = 1;
            _placed = true;
            return;
        }

        music.RateTrim = Math.Abs(error) < DeadBandSeconds ? 1 : 1 + Math.Clamp(error / TrimSeconds, -MaxRateTrim, MaxRateTrim);
    }
}
