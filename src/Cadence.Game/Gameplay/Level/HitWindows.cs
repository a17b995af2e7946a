namespace Cadence.Game.Gameplay.Level;

/// <summary>
/// The grades a tap can earn, looked up from the distance a note still has to travel to the hit
/// point (positive before it, negative past it). Every note moves at <see cref="NoteSpeed.UnitsPerSecond"/>,
/// so the windows are fixed lengths of time as well: Perfect is within 22 ms either way.
/// </summary>
public static class HitWindows
{
    /// <summary>The tap grades nothing.</summary>
    public const int None = 0;

    public const int Ok = 1;

    public const int Good = 2;

    public const int Great = 3;

    public const int Perfect = 4;

    /// <summary>How far from the hit point, either way, a note still grades Perfect.</summary>
    public const float PerfectReach = 20f;

    public const float GreatReach = 40f;

    public const float GoodReach = 60f;

    /// <summary>How far from the hit point a tap grades anything at all.</summary>
    public const float OkReach = 100f;

    /// <summary>
    /// The grade for a note <paramref name="distance"/> units from the hit point. Each band includes
    /// its lower bound and excludes its upper one, so exactly 100 early is too early while exactly
    /// 100 late still counts.
    /// </summary>
    public static int LevelOf(float distance) => distance switch
    {
        >= OkReach => None,
        >= GoodReach => Ok,
        >= GreatReach => Good,
        >= PerfectReach => Great,
        >= -PerfectReach => Perfect,
        >= -GreatReach => Great,
        >= -GoodReach => Good,
        >= -OkReach => Ok,
        _ => None,
    };
}
