namespace Cadence.Engine.Timing;

/// <summary>
/// Holds frames to a steady rate. Deadlines follow an absolute schedule, each one frame after the
/// last, so a frame that ends early or late does not shift the ones after it. The wait sleeps while
/// more than <see cref="SpinMargin"/> is left (a sleep can wake a millisecond or more late) and
/// spins the rest. A frame that ends more than a whole frame late starts the schedule afresh rather
/// than rushing the next frames through to make up the time.
/// </summary>
public sealed class FramePacer
{
    /// <summary>The end of a wait that is spun rather than slept.</summary>
    public static readonly TimeSpan DefaultSpinMargin = TimeSpan.FromMilliseconds(1.5);

    private readonly ITimeSource _clock;
    private readonly IFrameSleeper _sleeper;
    private double _deadline;
    private double _period;
    private bool _anchored;

    public FramePacer(ITimeSource clock, IFrameSleeper sleeper, TimeSpan? spinMargin = null)
    {
        ArgumentNullException.ThrowIfNull(clock);
        ArgumentNullException.ThrowIfNull(sleeper);
        _clock = clock;
        _sleeper = sleeper;
        SpinMargin = spinMargin ?? DefaultSpinMargin;
        ArgumentOutOfRangeException.ThrowIfLessThan(SpinMargin, TimeSpan.Zero);
    }

    public TimeSpan SpinMargin { get; }

    /// <summary>How many times the schedule started afresh after a frame ran more than a frame late.</summary>
    public long Restarts { get; private set; }

    /// <summary>
    /// Waits until the current frame's deadline at <paramref name="framesPerSecond"/> (0 or less:
    /// no wait) and returns the time it let the frame go. The first wait, and the first after the
    /// rate changes, lets the frame go at once and starts the schedule there.
    /// </summary>
    public double WaitForNextFrame(int framesPerSecond)
    {
        var now = _clock.ElapsedSeconds;
        if (framesPerSecond <= 0)
        {
            _anchored = false;
            return now;
        }

        var period = 1.0 / framesPerSecond;
        if (!_anchored || period != _period)
        {
            return Anchor(now, period);
        }

        if (now > _deadline + period)
        {
            Restarts++;
            return Anchor(now, period);
        }

        var margin = SpinMargin.TotalSeconds;
        // Whole milliseconds: shorter sleeps are no finer on most systems, so less than one is spun.
        double sleepMs;
        while ((sleepMs = Math.Floor((_deadline - now - margin) * 1000.0)) >= 1)
        {
            _sleeper.Sleep(TimeSpan.FromMilliseconds(sleepMs));
            now = _clock.ElapsedSeconds;
        }

        while (now < _deadline)
        {
            _sleeper.Spin();
            now = _clock.ElapsedSeconds;
        }

        _deadline += period;
        return now;
    }

    private double Anchor(double now, double period)
    {
        _anchored = true;
        _period = period;
        _deadline = now + period;
        return now;
    }
}
