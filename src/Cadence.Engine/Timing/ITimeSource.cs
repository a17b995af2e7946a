namespace Cadence.Engine.Timing;

/// <summary>A source of real (wall-clock) elapsed time, in seconds since it was created.</summary>
public interface ITimeSource
{
    double ElapsedSeconds { get; }
}

/// <summary>Real time measured by a high-resolution stopwatch.</summary>
public sealed class StopwatchTimeSource : ITimeSource
{
    private readonly long _start = System.Diagnostics.Stopwatch.GetTimestamp();

    public double ElapsedSeconds => System.Diagnostics.Stopwatch.GetElapsedTime(_start).TotalSeconds;
}

/// <summary>Real time that moves only when told to, so headless runs never depend on the wall clock.</summary>
public sealed class ManualTimeSource : ITimeSource
{
    public double ElapsedSeconds { get; private set; }

    public void Advance(double seconds)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(seconds);
        ElapsedSeconds += seconds;
    }
}
