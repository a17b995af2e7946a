namespace Cadence.Game.Sdk;

/// <summary>The events the ad code sends: the publisher's revenue event, and the analytics service's impression reports.</summary>
public static partial class AnalyticsController
{
    /// <summary>The analytics service's own name for its standard ad-impression event.</summary>
    public const string AdImpressionEventName = "ad_impression";

    /// <summary>An event with many properties. "ads_revenue" comes here from the ad network's thread.</summary>
    public static void Event(string eventID, Dictionary<string, object> dic)
    {
        ArgumentNullException.ThrowIfNull(dic);
        AdsEventTrail.Heard(eventID, dic);
        OnMainThread(eventID, dic);
    }

    /// <summary>The analytics service's standard ad-impression event.</summary>
    public static void LogAdImpression(string platform, string source, string format, string unitName, string currency, double value) =>
        LogAdImpressionEvent(AdImpressionEventName, platform, source, format, unitName, currency, value);

    /// <summary>An analytics-service event with the six parameters of an ad impression, in their order.</summary>
    public static void LogAdImpressionEvent(string name, string platform, string source, string format, string unitName, string currency, double value)
    {
        var properties = new Dictionary<string, object>
        {
            ["ad_platform"] = platform,
            ["ad_source"] = source,
            ["ad_format"] = format,
            ["ad_unit_name"] = unitName,
            ["currency"] = currency,
            ["value"] = value,
        };
        AdsEventTrail.Heard(name, properties);
        OnMainThread(name, properties);
    }

    /// <summary>An analytics-service event with a currency and a value.</summary>
    public static void LogRevenueTotalEvent(string name, string currency, double value)
    {
        var properties = new Dictionary<string, object> { ["currency"] = currency, ["value"] = value };
        AdsEventTrail.Heard(name, properties);
        OnMainThread(name, properties);
    }

    // The ad network reports from its own thread; the publisher bridge and its counters are the main thread's.
    private static void OnMainThread(string name, Dictionary<string, object> properties)
    {
        if (AdsController.mainThreadSyncContext is { } main && SynchronizationContext.Current != main)
        {
            main.Post(_ => Event(name, (IEnumerable<KeyValuePair<string, object>>)properties), null);
        }
        else
        {
            Event(name, (IEnumerable<KeyValuePair<string, object>>)properties);
        }
    }
}
