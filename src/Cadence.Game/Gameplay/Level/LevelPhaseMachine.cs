namespace Cadence.Game.Gameplay.Level;

/// <summary>
/// The level's one state and the moves between its phases, with the fails and revives the moves count:
/// Building → Ready → (Guide →) Running; Running → Paused or Failed → CountingDown → Running; Running → Ended.
/// </summary>
/// <remarks>
/// The level's outside events (taps, buttons, the bus) may come in any phase, and the level ignores
/// those that do not apply before it asks for a move. A move asked for from a phase that does not
/// allow it is therefore a fault in that wiring: it throws and leaves the phase as it was, rather
/// than letting the clock, the notes and the song drift apart.
/// </remarks>
public sealed class LevelPhaseMachine
{
    public LevelPhase Current { get; private set; } = LevelPhase.Building;

    /// <summary>Forbidden notes tapped: every one ended the run at that moment.</summary>
    public int Fails { get; private set; }

    /// <summary>Times play went on after a fail.</summary>
    public int Revives { get; private set; }

    public bool IsRunning => Current == LevelPhase.Running;

    /// <summary>Stopped by a fail or the pause button, the countdown included: the clock, the notes and the song stand still.</summary>
    public bool IsHalted => Current is LevelPhase.Paused or LevelPhase.Failed or LevelPhase.CountingDown;

    public bool HasEnded => Current == LevelPhase.Ended;

    /// <summary>Play has not started and may: straight away, or from the guide.</summary>
    public bool CanBegin => Current is LevelPhase.Ready or LevelPhase.Guide;

    /// <summary>The layout is in place.</summary>
    public void Built() => Move(Current == LevelPhase.Building, LevelPhase.Ready, "be built");

    public void ShowGuide() => Move(Current == LevelPhase.Ready, LevelPhase.Guide, "show the guide");

    public void Begin() => Move(CanBegin, LevelPhase.Running, "begin");

    public void Pause() => Move(IsRunning, LevelPhase.Paused, "pause");

    public void Fail()
    {
        Move(IsRunning, LevelPhase.Failed, "fail");
        Fails++;
    }

    /// <summary>The countdown starts; asked for again while it runs, it starts over. Only a revive after a fail counts.</summary>
    public void Revive()
    {
        var afterFail = Current == LevelPhase.Failed;
        Move(IsHalted, LevelPhase.CountingDown, "revive");
        if (afterFail)
        {
            Revives++;
        }
    }

    /// <summary>Play goes on: normally at the countdown's end, but whatever stopped it, the halt is over.</summary>
    public void Resume() => Move(IsHalted, LevelPhase.Running, "resume");

    public void End() => Move(IsRunning, LevelPhase.Ended, "end");

    private void Move(bool allowed, LevelPhase to, string move)
    {
        if (!allowed)
        {
            throw new InvalidOperationException($"The level cannot {move} while {Current}.");
        }

        Current = to;
    }
}
