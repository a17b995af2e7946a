/*
 * Joins a file sink, an optional uploader and the device id into the platform that
 * OlvaController.Init() starts with; closing that platform disposes the sink.
 */
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Game.Sdk.Analytics;

namespace Cadence.Game.Sdk;

/// <summary>Builds the desktop's analytics platform from the data directory and the settings.</summary>
internal static class OlvaDesktopSetup
{
    public const string FolderName = "analytics";
    public const string OutboxFolderName = "outbox";

    public static OlvaDesktopPlatform CreatePlatform()
    {
        var folder = Path.Combine(Application.PersistentDataPath, FolderName);
        AnalyticsUploader? uploader = null;
        var collector = GameSettings.Current.AnalyticsCollectorUrl;
        // With an empty setting the uploader stays null, and the sink works without a collector.
        if (collector.Length > 0)
        {
            if (CollectorAddress.TryParse(collector, out var address, out var error))
            {
                uploader = new AnalyticsUploader(address!, Path.Combine(folder, OutboxFolderName));
            }
            else
            {
                // An address that fails to parse is only logged: the uploader stays null and
                // start-up goes on as with an empty setting.
                Log.Error(error);
            }
        }

        var sink = new AnalyticsFileSink(new AnalyticsFileOptions { Directory = folder }, uploader);
        return new OlvaDesktopPlatform(sink, DeviceUtils.GetDeviceId());
    }
}
