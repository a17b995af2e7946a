namespace Cadence.Game.Gameplay.Level;

/// <summary>
/// How fast every note travels: a step of <see cref="StepDistance"/> layout units per
/// <see cref="StepSeconds"/> of play, scaled by the frame's delta. One speed for every note is what
/// lets the hit windows, lengths of layout, also be lengths of time.
/// </summary>
public static class NoteSpeed
{
    public const float StepDistance = 18f;

    public const float StepSeconds = 0.02f;

    /// <summary>Layout units a second: 900.</summary>
    public const float UnitsPerSecond = StepDistance / StepSeconds;
}
