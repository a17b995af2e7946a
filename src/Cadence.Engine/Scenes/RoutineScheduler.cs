/*
 * Keeps running routines in a start-ordered list and advances them as the game clock moves on.
 * Start runs a routine's first step at once, and StepAll later resumes those whose wait is over;
 * both go through Advance, which stops a routine that has ended or whose exception was logged.
 * Routine.Stop calls back into OnStopped, which only blanks the slot, and Compact drops blank
 * slots after a pass.
 */
using System.Collections;
using Cadence.Engine.Diagnostics;

namespace Cadence.Engine.Scenes;

/// <summary>Steps every running routine once per frame, in the order they were started.</summary>
internal sealed class RoutineScheduler
{
    private readonly Runtime _runtime;
    private readonly List<Routine?> _routines = [];
    private int _holes;
    private bool _stepping;

    public RoutineScheduler(Runtime runtime)
    {
        _runtime = runtime;
    }

    /// <summary>
    /// Blanked slots stay listed until Compact, so five slots with two holes count as three.
    /// </summary>
    public int Count => _routines.Count - _holes;

    public Routine Start(Component host, IEnumerator body)
    {
        var routine = new Routine(this, host, body);
        // Listed before its first step, so a Stop from within that step finds a slot to blank.
        _routines.Add(routine);
        routine.LastSteppedFrame = _runtime.Clock.FrameCount;
        Advance(routine);
        return routine;
    }

    public void StopAll(Component host)
    {
        for (var i = 0; i < _routines.Count; i++)
        {
            var routine = _routines[i];
            if (routine is not null && routine.Host == host)
            {
                routine.Stop();
            }
        }
    }

    internal void OnStopped(Routine routine)
    {
        var index = _routines.IndexOf(routine);
        if (index >= 0)
        {
            // Removing the entry here would shift later routines down, and the index loops in
            // StepAll and StopAll would skip one.
            _routines[index] = null;
            _holes++;
        }
    }

    /// <summary>The routine stage of the frame.</summary>
    public void StepAll()
    {
        var now = _runtime.Clock.Time;
        var fixedSteps = _runtime.Clock.FixedStepCount;
        var frame = _runtime.Clock.FrameCount;
        _stepping = true;
        try
        {
            // Routines started during this pass already ran their first step; they are skipped by frame number.
            for (var i = 0; i < _routines.Count; i++)
            {
                var routine = _routines[i];
                if (routine is null || routine.IsDone || routine.LastSteppedFrame == frame)
                {
                    continue;
                }

                // An inactive host ends its routines rather than pausing them: reactivating the
                // node does not bring them back.
                if (routine.Host.IsDestroying || !routine.Host.Node.ActiveInHierarchy)
                {
                    routine.Stop();
                    continue;
                }

                if (!routine.IsReady(now, fixedSteps))
                {
                    continue;
                }

                routine.LastSteppedFrame = frame;
                Advance(routine);
            }
        }
        finally
        {
            _stepping = false;
        }

        Compact();
    }

    private void Advance(Routine routine)
    {
        bool running;
        try
        {
            running = routine.Step(_runtime.Clock.Time, _runtime.Clock.FixedStepCount);
        }
        catch (Exception exception) when (!_runtime.Options.RethrowExceptions)
        {
            Log.Exception(exception);
            running = false;
        }

        // A body that stopped its own routine is already done and its slot blanked.
        if (!running && !routine.IsDone)
        {
            routine.Stop();
        }
    }

    private void Compact()
    {
        if (_holes == 0 || _stepping)
        {
            return;
        }

        _routines.RemoveAll(static r => r is null);
        _holes = 0;
    }
}
