namespace Cadence.Game.Gameplay.Level;

/// <summary>One graded tap: its grade (<see cref="HitWindows.Ok"/> to <see cref="HitWindows.Perfect"/>) and how late it was, in milliseconds (negative when early).</summary>
public readonly record struct TapJudgement(int Grade, float ErrorMs);
