using Cadence.Engine;
using Cadence.Game.Frame;

namespace Cadence.Game.Sdk;

/// <summary>
/// The one entry to the device side: facts, vibration, store review, and the ad-on-screen flag. The
/// platform object is made on first use and kept for the game. Main thread only.
/// </summary>
public static class NativeController
{
    /// <summary>The platform object the operations forward to: the desktop's, unless one was set.</summary>
    public static NativePlatformBase NativePlatform
    {
        get => GameContext.Current.Get<NativePlatformBase>(static () => new DesktopNativePlatform());
        set => GameContext.Current.Set(value);
    }

    /// <summary>The same object as <see cref="NativePlatform"/>.</summary>
    public static NativePlatformBase Platform
    {
        get => NativePlatform;
        set => NativePlatform = value;
    }

    /// <summary>Vibrates while the player's "VibratorEnable" preference is 1.</summary>
    public static void PlayVibrate(VibrateType type)
    {
        if (Preferences.GetInt(GameSaveClass.VibratorEnable, 1) == 1)
        {
            NativePlatform.PlayVibrate(type);
        }
    }

    public static bool GetAuthorizationState() => NativePlatform.GetAuthorizationState();

    public static void SetIsPlayingRewardAdOrInsertAd(bool isPlay) => NativePlatform.SetIsPlayingRewardAdOrInsertAd(isPlay);

    /// <summary>What the device side was last told about ads on screen.</summary>
    public static bool IsPlayingRewardAdOrInsertAd => NativePlatform.IsPlayingRewardAdOrInsertAd;

    public static void OpenReview() => NativePlatform.OpenReview();

    public static string GetDeviceId() => NativePlatform.DeviceId();

    public static string GetDeviceManu() => NativePlatform.DeviceManu();

    public static string GetDeviceBoard() => NativePlatform.DeviceBoard();

    public static string GetDeviceBrand() => NativePlatform.DeviceBrand();

    public static string GetDeviceModel() => NativePlatform.DeviceModel();

    public static string GetDeviceSystemVersion() => NativePlatform.DeviceSystemVersion();

    public static bool GetIsTablet() => NativePlatform.IsTablet();

    public static string GetNetwork() => NativePlatform.Network();

    public static string GetCountry() => NativePlatform.Country();

    public static string GetProvider() => NativePlatform.Provider();

    public static string GetLanguage() => NativePlatform.GetLanguage();
}
