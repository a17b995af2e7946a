using Cadence.Engine.Diagnostics;
using Cadence.Game.Sdk.Analytics;

namespace Cadence.Game.Sdk;

/// <summary>Logs what would go to the publisher SDK and sends nothing.</summary>
public class OlvaEditorPlatform : OlvaPlatformBase
{
    private const string Tag = "[----打点测试----]";

    public override void OnNewEvent(string eventId, string jsonProperties) =>
        Log.Info(Tag + "  事件名：eventId=[" + eventId + "]      属性=[" + jsonProperties + "]");

    public override void SetUserProperty(string key, string value) =>
        Log.Info(Tag + "  SetUserProperty:key=[" + key + "] value=[" + value + "]");

    public override void FlushCurrentUserInfo(string json) =>
        Log.Info(Tag + "  FlushCurrentUserInfo:json=[" + json + "]");

    public override string GetOnlineParamsByKey(string key)
    {
        Log.Info(Tag + " GetOnlineParamsByKey：key=[" + key + "] ");
        return "";
    }

    /// <summary>Encodes for the log line only when the line would be kept, so a release build pays nothing for it.</summary>
    protected static void LogEvent(string eventId, EventProperties properties)
    {
        if (Log.IsEnabled(LogType.Log))
        {
            Log.Info(Tag + "  事件名：eventId=[" + eventId + "]      属性=[" + AnalyticsJson.Encode(properties) + "]");
        }
    }

    protected static void LogUserInfo(EventProperties property)
    {
        if (Log.IsEnabled(LogType.Log))
        {
            Log.Info(Tag + "  FlushCurrentUserInfo:json=[" + AnalyticsJson.Encode(property) + "]");
        }
    }
}
