
namespace Cadence.Game.Sdk;

/// <summary>
/// The configuration fetched from the game's server at start-up. It usually arrives after the first
/// screen; until then (and on a build that fetches none) every value is absent and callers use their defaults.
/// </summary>
public static class OnLineConfig
{
    /// <summary>The A/B split, group A's share first, as received; null while nothing has arrived.</summary>
    public static List<string>? GetABTestConfig() => State.AbTestConfig;

    /// <summary>Takes the A/B split of a configuration that has arrived (null forgets it).</summary>
    public static void SetABTestConfig(IEnumerable<string>? split) => State.AbTestConfig = split?.ToList();

    private static OnLineConfigState State => GameContext.Current.Get<OnLineConfigState>();

    private sealed class OnLineConfigState
    {
        public List<string>? AbTestConfig { get; set; }
    }
}
