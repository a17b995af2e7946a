namespace Cadence.Game.Sdk;

/// <summary>The separate analytics service that ad revenue is reported to; the bootstrap switches its collection on.</summary>
public static class AnalyticsService
{
    public static bool CollectionEnabled => GameContext.Current.Get<AnalyticsServiceState>().Enabled;

    public static void SetAnalyticsCollectionEnabled(bool enabled) => GameContext.Current.Get<AnalyticsServiceState>().Enabled = enabled;

    private sealed class AnalyticsServiceState
    {
        public bool Enabled { get; set; }
    }
}
