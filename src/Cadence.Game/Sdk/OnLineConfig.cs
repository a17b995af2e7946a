namespace Cadence.Game.Sdk;

/// <summary>
/// The configuration fetched from the game's server at start-up. It usually arrives after the first
/// screen; until then (and on a build that fetches none) every value is absent and callers use their defaults.
/// </summary>
public static class OnLineConfig
{
    private static List<string>? s_abTestConfig;

    /// <summary>The A/B split, group A's share first, as received; null while nothing has arrived.</summary>
    public static List<string>? GetABTestConfig() => s_abTestConfig;

    /// <summary>Takes the A/B split of a configuration that has arrived (null forgets it).</summary>
    public static void SetABTestConfig(IEnumerable<string>? split) => s_abTestConfig = split?.ToList();
}
