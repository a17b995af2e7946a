using Cadence.Game.Sdk.Analytics;

namespace Cadence.Game.Sdk;

/// <summary>
/// The publisher analytics SDK as the bridge sees it. The base does nothing and answers fixed
/// defaults, so the game runs where there is no such SDK.
/// </summary>
public abstract class OlvaPlatformBase
{
    public virtual string GetOnlineParamsByKey(string key) => "";

    public virtual void OnNewEvent(string eventId, string jsonProperties)
    {
    }

    public virtual void SetUserProperty(string key, string value)
    {
    }

    public virtual void FlushCurrentUserInfo(string json)
    {
    }

    public virtual string GetDeviceId() => "";

    /// <summary>
    /// An event with its properties still as a map, so a platform can encode them off the main thread.
    /// The platform owns <paramref name="properties"/> and releases it when done. The base encodes here
    /// and passes the JSON on.
    /// </summary>
    public virtual void OnNewEvent(string eventId, EventProperties properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        var json = AnalyticsJson.Encode(properties);
        properties.Release();
        OnNewEvent(eventId, json);
    }

    /// <summary>A user property as a one-entry map; ownership as for <see cref="OnNewEvent(string, EventProperties)"/>.</summary>
    public virtual void FlushCurrentUserInfo(string key, EventProperties property)
    {
        ArgumentNullException.ThrowIfNull(property);
        var json = AnalyticsJson.Encode(property);
        property.Release();
        FlushCurrentUserInfo(json);
    }

    /// <summary>Lets go of what the platform holds outside the game (files, threads); the bridge calls it when the game ends.</summary>
    public virtual void Close()
    {
    }
}
