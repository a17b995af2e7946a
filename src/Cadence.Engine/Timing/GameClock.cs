namespace Cadence.Engine.Timing;

/// <summary>
/// The clocks of one running game. Every value is read once per frame: it changes only when the
/// frame loop begins a new frame, so everything within a frame sees the same time.
/// </summary>
public sealed class GameClock
{
    private readonly ITimeSource _realTime;
    private double _fixedAccumulator;

    public GameClock(ITimeSource realTime)
    {
        _realTime = realTime;
    }

    /// <summary>Scaled game time since start-up, in seconds.</summary>
    public double Time { get; private set; }

    /// <summary>Unscaled game time since start-up, in seconds.</summary>
    public double UnscaledTime { get; private set; }

    /// <summary>Scaled length of the current frame, in seconds.</summary>
    public float DeltaTime { get; private set; }

    /// <summary>Unscaled length of the current frame, in seconds.</summary>
    public float UnscaledDeltaTime { get; private set; }

    /// <summary>Real seconds since start-up at which the current frame began.</summary>
    public double RealtimeSinceStartup { get; private set; }

    /// <summary>Number of frames begun so far; the first frame is frame 1.</summary>
    public long FrameCount { get; private set; }

    /// <summary>Length of one fixed step, in seconds of scaled game time.</summary>
    public float FixedDeltaTime { get; set; } = 0.02f;

    /// <summary>Number of fixed steps completed since start-up.</summary>
    public long FixedStepCount { get; private set; }

    /// <summary>Speed of scaled game time relative to real time. The game never changes it.</summary>
    public float TimeScale
    {
        get;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            field = value;
        }
    } = 1f;

    /// <summary>The real time source the clock reads; exposed for hosts that pace frames.</summary>
    public ITimeSource RealTimeSource => _realTime;

    /// <summary>
    /// Begins a new frame that lasted <paramref name="unscaledDelta"/> seconds and began at
    /// <paramref name="startedAt"/> on the real time source (null: now).
    /// </summary>
    public void BeginFrame(float unscaledDelta, double? startedAt = null)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(unscaledDelta);
        FrameCount++;
        UnscaledDeltaTime = unscaledDelta;
        DeltaTime = unscaledDelta * TimeScale;
        UnscaledTime += unscaledDelta;
        Time += DeltaTime;
        RealtimeSinceStartup = startedAt ?? _realTime.ElapsedSeconds;

        if (FixedDeltaTime > 0f)
        {
            _fixedAccumulator += DeltaTime;
            while (_fixedAccumulator >= FixedDeltaTime)
            {
                _fixedAccumulator -= FixedDeltaTime;
                FixedStepCount++;
            }
        }
    }

    /// <summary>Reads the real time source now, between frames; used for focus changes.</summary>
    public double ReadRealTimeNow() => _realTime.ElapsedSeconds;
}
