namespace Cadence.Game.Sdk;

/// <summary>The device user properties that the attribution start-up reports.</summary>
public static partial class AnalyticsController
{
    /// <summary>"_memory_size": the machine's memory in whole gigabytes.</summary>
    public static void SetDeviceMemorySizeProperty(int value) => Send("_memory_size");

    /// <summary>"is_system_rooted": 1 for a tablet, 0 for a phone.</summary>
    public static void SetDeviceIsPadProperty(bool value) => Send("is_system_rooted");
}
