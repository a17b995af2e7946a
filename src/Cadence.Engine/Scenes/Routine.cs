using System.Collections;

namespace Cadence.Engine.Scenes;

/// <summary>
/// A step-wise routine hosted by a component. A routine can yield <c>null</c> (wait a frame),
/// <see cref="WaitForSeconds"/>, <see cref="WaitForFixedStep"/>, any <see cref="IYieldCondition"/>,
/// another <see cref="Routine"/> (wait for it to end) or a nested <see cref="IEnumerator"/> (run it in place).
/// </summary>
public sealed class Routine : IYieldCondition
{
    private readonly Stack<IEnumerator> _stack = new();
    private readonly RoutineScheduler _scheduler;
    private WaitKind _wait;
    private double _resumeAt;
    private long _fixedStepAtYield;
    private IYieldCondition? _condition;

    internal Routine(RoutineScheduler scheduler, Component host, IEnumerator body)
    {
        _scheduler = scheduler;
        Host = host;
        _stack.Push(body);
    }

    private enum WaitKind
    {
        Frame,
        Seconds,
        FixedStep,
        Condition,
    }

    public Component Host { get; }

    /// <summary>Whether the routine has ended or been stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>While yielded by another routine: keep waiting until this one is done.</summary>
    public bool KeepWaiting => !IsDone;

    internal long LastSteppedFrame { get; set; } = -1;

    /// <summary>Stops the routine; it never resumes.</summary>
    public void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        _stack.Clear();
        _condition = null;
        _scheduler.OnStopped(this);
    }

    /// <summary>Whether the routine's wait is over in the current frame.</summary>
    internal bool IsReady(double now, long fixedSteps) => _wait switch
    {
        WaitKind.Frame => true,
        WaitKind.Seconds => now >= _resumeAt,
        WaitKind.FixedStep => fixedSteps > _fixedStepAtYield,
        WaitKind.Condition => !(_condition?.KeepWaiting ?? false),
        _ => true,
    };

    /// <summary>Runs the routine up to its next yield. Returns false once it has ended.</summary>
    internal bool Step(double now, long fixedSteps)
    {
        while (_stack.Count > 0 && !IsDone)
        {
            var top = _stack.Peek();
            if (!top.MoveNext())
            {
                _stack.Pop();
                continue;
            }

            switch (top.Current)
            {
                case null:
                    _wait = WaitKind.Frame;
                    return true;
                case WaitForSeconds seconds:
                    _wait = WaitKind.Seconds;
                    _resumeAt = now + seconds.Seconds;
                    return true;
                case WaitForFixedStep:
                    _wait = WaitKind.FixedStep;
                    _fixedStepAtYield = fixedSteps;
                    return true;
                case IYieldCondition condition:
                    _wait = WaitKind.Condition;
                    _condition = condition;
                    if (condition.KeepWaiting)
                    {
                        return true;
                    }

                    continue;
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                default:
                    // Any other value is a frame wait, as a bare yield would be.
                    _wait = WaitKind.Frame;
                    return true;
            }
        }

        return false;
    }

    internal void MarkFinished() => IsDone = true;
}
