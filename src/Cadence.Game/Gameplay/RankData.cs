namespace Cadence.Game.Gameplay;

/// <summary>One row of a song's leaderboard.</summary>
public sealed class RankData
{
    /// <summary>The name of the player's own row.</summary>
    public const string PlayerName = "You";

    public int score;

    /// <summary>The opponent's name, or <see cref="PlayerName"/>; null when the name table has no row for the drawn id.</summary>
    public string? name;

    public bool IsPlayer => name == PlayerName;
}
