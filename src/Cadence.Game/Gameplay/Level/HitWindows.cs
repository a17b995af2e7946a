namespace Cadence.Game.Gameplay;

/// <summary>
/// The grades a tap can earn, looked up from the distance a note still has to travel to the hit
/// point (positive before it, negative past it). Every note moves at one speed, so the windows are
/// fixed lengths of time as well: at 900 units a second, Perfect is within 22 ms either way.
/// </summary>
public static class HitWindows
{
    /// <summary>The tap grades nothing.</summary>
    public const int None = 0;

    public const int Ok = 1;

    public const int Good = 2;

    public const int Great = 3;

    public const int Perfect = 4;

    /// <summary>
    /// The grade for a note <paramref name="distance"/> units from the hit point. Each band includes
    /// its lower bound and excludes its upper one, so exactly 100 early is too early while exactly
    /// 100 late still counts.
    /// </summary>
    public static int LevelOf(float distance) => distance switch
    {
        >= 100f => None,
        >= 60f => Ok,
        >= 40f => Good,
        >= 20f => Great,
        >= -20f => Perfect,
        >= -40f => Great,
        >= -60f => Good,
        >= -100f => Ok,
        _ => None,
    };
}
