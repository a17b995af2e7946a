namespace Cadence.Game.Sdk;

/// <summary>Device facts the game asks for.</summary>
public static class DeviceUtils
{
    /// <summary>The start-up's tablet test.</summary>
    public static bool GetIsTablet() => NativeController.GetIsTablet();
}
