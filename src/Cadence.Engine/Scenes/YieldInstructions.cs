namespace Cadence.Engine.Scenes;

/// <summary>An object a routine can yield that says, each frame, whether the routine should keep waiting.</summary>
public interface IYieldCondition
{
    bool KeepWaiting { get; }
}

/// <summary>Yielded by a routine: resume once this many seconds of scaled game time have passed.</summary>
public sealed class WaitForSeconds
{
    public WaitForSeconds(float seconds)
    {
        Seconds = seconds;
    }

    public float Seconds { get; }
}

/// <summary>Yielded by a routine: resume in the first frame in which a fixed step has completed.</summary>
public sealed class WaitForFixedStep
{
    public static readonly WaitForFixedStep Instance = new();

    private WaitForFixedStep()
    {
    }
}

/// <summary>Waits while a predicate holds.</summary>
public sealed class WaitWhile : IYieldCondition
{
    private readonly Func<bool> _predicate;

    public WaitWhile(Func<bool> predicate)
    {
        _predicate = predicate;
    }

    public bool KeepWaiting => _predicate();
}

/// <summary>Waits until a predicate holds.</summary>
public sealed class WaitUntil : IYieldCondition
{
    private readonly Func<bool> _predicate;

    public WaitUntil(Func<bool> predicate)
    {
        _predicate = predicate;
    }

    public bool KeepWaiting => !_predicate();
}
