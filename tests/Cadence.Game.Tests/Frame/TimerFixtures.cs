namespace Cadence.Game.Tests.Frame;

// Callback owners for the timer's cancel-by-object. They sit at namespace level on purpose: the
// timer matches callbacks by their owner's outermost class.
internal sealed class TimerOwner
{
    public static readonly List<string> Calls = [];

    public TimerOwner(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public void Tick() => Calls.Add(Name);

    public static void StaticTick() => Calls.Add("static");

    /// <summary>A lambda that captures a local: the compiler keeps it on a nested closure class.</summary>
    public static Action Closure(string label) => () => Calls.Add(label);

    /// <summary>A lambda that captures nothing: the compiler keeps it on a nested cache class instance.</summary>
    public static Action NonCapturing() => () => Calls.Add("non-capturing");

    internal sealed class Part
    {
        public void Tick() => Calls.Add("part");
    }
}

internal sealed class TimerStranger
{
    public void Tick() => TimerOwner.Calls.Add("stranger");
}
