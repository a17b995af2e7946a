using Cadence.Engine;
using Cadence.Engine.Platform;

namespace Cadence.Game.Sdk;

/// <summary>
/// The device side of the game. Every operation has an answer that needs no device bridge (engine
/// facts or fixed defaults), so the game runs anywhere; a platform overrides what it can do for real.
/// </summary>
public class NativePlatformBase
{
    /// <summary>A screen taller than this share of its width is a phone's; anything squarer is a tablet's.</summary>
    public const float PhoneAspect = 1.77f;

    public const string Reachable = "reachable";
    public const string NotReachable = "notReachable";

    public virtual void PlayVibrate(VibrateType type)
    {
    }

    public virtual bool GetAuthorizationState() => true;

    /// <summary>What the device side was last told: whether an ad of either kind is on screen.</summary>
    public bool IsPlayingRewardAdOrInsertAd { get; private set; }

    public virtual void SetIsPlayingRewardAdOrInsertAd(bool isPlay) => IsPlayingRewardAdOrInsertAd = isPlay;

    public virtual void OpenReview()
    {
    }

    public virtual string DeviceId() => DeviceIdentity.GetOrCreate();

    public virtual string DeviceManu() => "";

    public virtual string DeviceBoard() => "";

    public virtual string DeviceBrand() => "";

    public virtual string DeviceModel() => Facts.DeviceModel;

    public virtual string DeviceSystemVersion() => "";

    public virtual bool IsTablet() => IsTabletScreen(Facts.ScreenWidth, Facts.ScreenHeight);

    public virtual string Network() => IsInternetReachable() ? Reachable : NotReachable;

    public virtual string Country() => "China";

    public virtual string Provider() => "";

    public virtual string GetLanguage() => "en";

    /// <summary>The tablet test on a screen of that size in pixels.</summary>
    public static bool IsTabletScreen(int width, int height) => width > 0 && (float)height / width < PhoneAspect;

    /// <summary>The engine's facts about this machine.</summary>
    protected static DeviceFacts Facts => Application.Platform.Device;

    /// <summary>Whether the machine reaches a network beyond itself; the base answer assumes it does.</summary>
    protected virtual bool IsInternetReachable() => true;
}
