namespace Cadence.Game;

/// <summary>
/// How the house-ad network behaves: how often a load fills, how long loads and videos take, what an
/// impression earns and how often a show fails. Settings, so that a test or a player's file can force
/// every path the ad code has.
/// </summary>
public sealed record AdSimulationSettings
{
    /// <summary>Share of loads that fill, 0 to 1.</summary>
    public double FillRate { get; init; } = 1;

    /// <summary>Seconds from a load request to its answer.</summary>
    public double LoadSeconds { get; init; } = 2;

    /// <summary>Seconds the network waits before it tries an unfilled unit again.</summary>
    public double RetrySeconds { get; init; } = 10;

    /// <summary>The eCPM an impression reports, as the network writes it (a text, like the real ones).</summary>
    public string Ecpm { get; init; } = "4";

    /// <summary>Share of shows that fail, 0 to 1.</summary>
    public double ShowFailureRate { get; init; }

    /// <summary>Seconds a rewarded video runs before its reward is earned.</summary>
    public double VideoSeconds { get; init; } = 15;

    /// <summary>Whether impressions say they came from a bidding network.</summary>
    public bool Bidding { get; init; }

    /// <summary>The mediation platform's name in the revenue reports.</summary>
    public string PlatformName { get; init; } = "HouseAds";

    /// <summary>Seed of the network's fill and failure draws; none draws a new sequence each run.</summary>
    public int? Seed { get; init; }
}
