namespace Cadence.Game.Gameplay.Level;

/// <summary>One event of a song's chart as the schedule needs it: where in the song it falls, and whether it is a note to let pass.</summary>
public readonly record struct ChartOnset(long StartSample, bool Forbidden);
