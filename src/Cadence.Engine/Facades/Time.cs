using Cadence.Engine.Scenes;
using Cadence.Engine.Timing;

namespace Cadence.Engine;

/// <summary>
/// The current game's clocks as game code reads them. Every per-frame step and every tween reads
/// <see cref="DeltaTime"/>.
/// </summary>
public static class Time
{
    private static GameClock Clock => Runtime.Current.Clock;

    /// <summary>Scaled game time since start-up, in seconds.</summary>
    public static float GameTime => (float)Clock.Time;

    /// <summary>Scaled game time since start-up, in seconds, at full precision.</summary>
    public static double GameTimeAsDouble => Clock.Time;

    /// <summary>Scaled length of the current frame, in seconds.</summary>
    public static float DeltaTime => Clock.DeltaTime;

    /// <summary>Unscaled length of the current frame, in seconds.</summary>
    public static float UnscaledDeltaTime => Clock.UnscaledDeltaTime;

    /// <summary>Unscaled game time since start-up, in seconds.</summary>
    public static float UnscaledTime => (float)Clock.UnscaledTime;

    /// <summary>Real seconds since start-up, read once at the start of the frame.</summary>
    public static float RealtimeSinceStartup => (float)Clock.RealtimeSinceStartup;

    /// <summary>Real seconds since start-up, read from the real-time source at the moment of the call.</summary>
    public static float RealtimeNow => (float)Clock.ReadRealTimeNow();

    /// <summary>Frames begun so far; the first frame is 1.</summary>
    public static long FrameCount => Clock.FrameCount;

    /// <summary>Length of one fixed step, in seconds.</summary>
    public static float FixedDeltaTime => Clock.FixedDeltaTime;
}
