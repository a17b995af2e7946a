using Cadence.Engine.Timing;
using Cadence.Game.Sdk.Analytics;

namespace Cadence.Game.Sdk;

/// <summary>
/// The desktop's publisher SDK: the same log lines as the editor's, and every event and user
/// property handed to the analytics sink (daily JSON-lines files, and the collector when one is
/// set). Only queues on the calling thread.
/// </summary>
public sealed class OlvaDesktopPlatform : OlvaEditorPlatform
{
    private readonly AnalyticsFileSink _sink;
    private readonly string _deviceId;

    public OlvaDesktopPlatform(AnalyticsFileSink sink, string deviceId = "")
    {
        ArgumentNullException.ThrowIfNull(sink);
        _sink = sink;
        _deviceId = deviceId;
    }

    public AnalyticsFileSink Sink => _sink;

    public override void OnNewEvent(string eventId, EventProperties properties)
    {
        ArgumentNullException.ThrowIfNull(properties);
        LogEvent(eventId, properties);
        _sink.WriteEvent(eventId, properties, WallClock.UtcNow);
    }

    public override void FlushCurrentUserInfo(string key, EventProperties property)
    {
        ArgumentNullException.ThrowIfNull(property);
        LogUserInfo(property);
        _sink.WriteUserProperty(key, property, WallClock.UtcNow);
    }

    public override string GetDeviceId() => _deviceId;

    public override void Close() => _sink.Dispose();
}
