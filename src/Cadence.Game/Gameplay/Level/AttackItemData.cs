namespace Cadence.Game.Gameplay.Level;

/// <summary>One note of the level's schedule, made from one chart event before the level clock starts.</summary>
public struct AttackItemData
{
    /// <summary>Level clock, in seconds, at which the note is taken from its pool and sent on its way.</summary>
    public float createTime;

    /// <summary><see cref="RegularType"/> or <see cref="ForbiddenType"/>.</summary>
    public int type;

    /// <summary>Level clock, in seconds, at which the chart means the note to reach the character: the song's delay plus the event's time.</summary>
    public float hitTime;

    /// <summary>A note the player should tap.</summary>
    public const int RegularType = 0;

    /// <summary>A note the player must let pass: tapping it ends the run.</summary>
    public const int ForbiddenType = 1;
}
