namespace Cadence.Engine.Timing;

/// <summary>How the frame pacer passes time: a coarse sleep for the bulk of a wait, a brief spin for its end.</summary>
public interface IFrameSleeper
{
    /// <summary>Gives up the processor for about <paramref name="duration"/>; it may come back late, never much early.</summary>
    void Sleep(TimeSpan duration);

    /// <summary>Passes a moment (microseconds) without giving up the processor for long.</summary>
    void Spin();
}

/// <summary>The thread's own sleep and a short busy spin.</summary>
public sealed class ThreadFrameSleeper : IFrameSleeper
{
    public void Sleep(TimeSpan duration) => Thread.Sleep(duration);

    // A busy spin rather than a yield: with every core taken, a yield can hand the rest of a time
    // slice to another process and miss the deadline by milliseconds.
    public void Spin() => Thread.SpinWait(20);
}
