using System.Diagnostics;
using Cadence.Engine.Timing;

namespace Cadence.Play;

/// <summary>
/// Wall time of each stretch of a play, in milliseconds: <paramref name="LaunchMs"/> from the
/// process's start until the play's runtime is up, <paramref name="LoadMs"/> until the game has
/// started up (settings, tables, bundles, save, the first screens), <paramref name="MenusMs"/> until
/// the level is built, <paramref name="LevelMs"/> until its result screen opens and
/// <paramref name="ResultMs"/> until that screen has settled.
/// </summary>
public readonly record struct PhaseTimes(double LaunchMs, double LoadMs, double MenusMs, double LevelMs, double ResultMs)
{
    /// <summary>From the process's start to the settled result.</summary>
    public double TotalMs => LaunchMs + LoadMs + MenusMs + LevelMs + ResultMs;
}

/// <summary>
/// Notes when each stretch of a play ends, on the wall clock; a stretch not reached yet lasts until
/// the moment <see cref="Times"/> is read.
/// </summary>
public sealed class PlayPhases
{
    private readonly long _runtimeUp = Stopwatch.GetTimestamp();
    private long _loaded;
    private long _levelBuilt;
    private long _resultOpened;
    private long _settled;

    public void Loaded() => Mark(ref _loaded);

    public void LevelBuilt() => Mark(ref _levelBuilt);

    public void ResultOpened() => Mark(ref _resultOpened);

    public void Settled() => Mark(ref _settled);

    /// <summary>The stretches so far, the launch counted from when the operating system started the process.</summary>
    public PhaseTimes Times()
    {
        var now = Stopwatch.GetTimestamp();
        var loaded = _loaded == 0 ? now : _loaded;
        var levelBuilt = _levelBuilt == 0 ? now : _levelBuilt;
        var resultOpened = _resultOpened == 0 ? now : _resultOpened;
        var settled = _settled == 0 ? now : _settled;
        return new PhaseTimes(
            LaunchMs: LaunchMilliseconds(now),
            LoadMs: Milliseconds(_runtimeUp, loaded),
            MenusMs: Milliseconds(loaded, levelBuilt),
            LevelMs: Milliseconds(levelBuilt, resultOpened),
            ResultMs: Milliseconds(resultOpened, settled));
    }

    private static void Mark(ref long stamp)
    {
        if (stamp == 0)
        {
            stamp = Stopwatch.GetTimestamp();
        }
    }

    private static double Milliseconds(long from, long to) => Stopwatch.GetElapsedTime(from, to).TotalMilliseconds;

    // The process's start is known only on the calendar clock (to the system's tick, 10 ms on Linux);
    // the stopwatch gives the time since the runtime came up, the rest is the launch.
    private double LaunchMilliseconds(long now)
    {
        using var process = Process.GetCurrentProcess();
        var sinceStart = (WallClock.UtcNow - process.StartTime.ToUniversalTime()).TotalMilliseconds;
        return Math.Max(0, sinceStart - Milliseconds(_runtimeUp, now));
    }
}
