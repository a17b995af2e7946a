namespace Cadence.Game.Sdk.Analytics;

/// <summary>
/// What the level events report about the level being played. The gameplay side answers it from
/// its records; the services stay free of gameplay types, so a test or tool without a game gets zeros.
/// </summary>
public interface IAnalyticsLevelFacts
{
    /// <summary>The chosen song's id ("level" in every event).</summary>
    int Level { get; }

    /// <summary>The chosen song's difficulty in stars.</summary>
    int Difficulty { get; }

    int Character { get; }

    /// <summary>1 on the song's first play, else 0.</summary>
    int IsFirstPlay { get; }

    int FailNum { get; }

    int Score { get; }

    int Rank { get; }

    /// <summary>Seconds since the level started.</summary>
    int PlayTime { get; }
}

/// <summary>The facts when no game has given its own.</summary>
internal sealed class NoLevelFacts : IAnalyticsLevelFacts
{
    public static NoLevelFacts Instance { get; } = new();

    public int Level => 0;

    public int Difficulty => 0;

    public int Character => 0;

    public int IsFirstPlay => 0;

    public int FailNum => 0;

    public int Score => 0;

    public int Rank => 0;

    public int PlayTime => 0;
}
