namespace Cadence.Game.Gameplay.Level;

/// <summary>
/// The judge's grade windows as times: how late or early, in milliseconds, a tap may be and still
/// earn each grade. The judge measures distance to the hit point, so the times follow from the
/// reaches of <see cref="HitWindows"/> and the speed the notes travel at.
/// </summary>
/// <remarks>
/// The player's input delay moves the song against the notes, not the windows against the notes,
/// so the windows stay centred on zero whatever the delay is.
/// </remarks>
public readonly record struct GradeWindows(float PerfectMs, float GreatMs, float GoodMs, float OkMs)
{
    /// <summary>The windows of notes that travel <paramref name="unitsPerSecond"/> layout units a second.</summary>
    public static GradeWindows ForSpeed(float unitsPerSecond)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(unitsPerSecond);
        var msPerUnit = 1000f / unitsPerSecond;
        return new GradeWindows(
            HitWindows.PerfectReach * msPerUnit,
            HitWindows.GreatReach * msPerUnit,
            HitWindows.GoodReach * msPerUnit,
            HitWindows.OkReach * msPerUnit);
    }

    /// <summary>The windows at the one speed every note of the game travels at.</summary>
    public static GradeWindows Standard => ForSpeed(NoteSpeed.UnitsPerSecond);

    /// <summary>The half-width of the window of <paramref name="grade"/> (Ok to Perfect); 0 for anything else.</summary>
    public float HalfWidthOf(int grade) => grade switch
    {
        HitWindows.Perfect => PerfectMs,
        HitWindows.Great => GreatMs,
        HitWindows.Good => GoodMs,
        HitWindows.Ok => OkMs,
        _ => 0f,
    };

    /// <summary>
    /// How late a tap was, in milliseconds, for a note that still had <paramref name="distanceToGo"/>
    /// units to go at <paramref name="unitsPerSecond"/>: negative when early, positive when late.
    /// </summary>
    public static float ErrorMs(float distanceToGo, float unitsPerSecond) =>
        unitsPerSecond <= 0f ? 0f : -distanceToGo / unitsPerSecond * 1000f;
}
