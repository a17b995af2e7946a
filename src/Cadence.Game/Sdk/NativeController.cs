
namespace Cadence.Game.Sdk;

/// <summary>The static entry to the device side.</summary>
public static partial class NativeController
{
    /// <summary>The platform object the operations forward to.</summary>
    public static NativePlatformBase Platform
    {
        get => GameContext.Current.Get<NativePlatformBase>();
        set => GameContext.Current.Set(value);
    }

    public static bool GetIsTablet() => Platform.GetIsTablet();
}
