namespace Cadence.Game.Sdk;

/// <summary>The static entry to the device side.</summary>
public static class NativeController
{
    /// <summary>The platform object the operations forward to.</summary>
    public static NativePlatformBase Platform { get; set; } = new();

    public static bool GetIsTablet() => Platform.GetIsTablet();
}
