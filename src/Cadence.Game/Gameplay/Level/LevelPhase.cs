namespace Cadence.Game.Gameplay.Level;

/// <summary>Where a level is in its course; <see cref="LevelPhaseMachine"/> says which way it may go from each.</summary>
public enum LevelPhase
{
    /// <summary>The screen is still loading its layout.</summary>
    Building,

    /// <summary>Built; waits for the loading overlay to go.</summary>
    Ready,

    /// <summary>The guide is up and holds the start until its button.</summary>
    Guide,

    /// <summary>The clock runs, notes spawn and move, taps count.</summary>
    Running,

    /// <summary>Stopped by the pause button.</summary>
    Paused,

    /// <summary>Stopped by a tap on a forbidden note.</summary>
    Failed,

    /// <summary>Play is about to go on; everything stays frozen until the countdown ends.</summary>
    CountingDown,

    /// <summary>The last note has left and the result screen was asked for.</summary>
    Ended,
}
