using Cadence.Engine.Diagnostics;

namespace Cadence.Game.Sdk;

/// <summary>
/// What the ad controller drives: one ad network behind the three ad kinds. The base answers "no ad"
/// to everything, so a game without an ad network still runs; an adapter overrides what its network does.
/// </summary>
public abstract class AdsPlatformBase
{
    public string rewardId = "";
    public string insertId = "";
    public string bannerId = "";
    public string spId = "";

    /// <summary>Completion of the rewarded video on screen; true when it earned its reward.</summary>
    public Action<bool>? videoCall;
    public string videoSceneId = "";

    /// <summary>The video on screen has earned its reward.</summary>
    public bool haveReward;

    public Action? insertCall;
    public string insertSceneId = "";

    /// <summary>Show the banner as soon as one loads.</summary>
    public bool isAutoShowBanner;

    public virtual void InitAdId(string rewardId, string insertId, string bannerId, string spId)
    {
        this.rewardId = rewardId ?? "";
        this.insertId = insertId ?? "";
        this.bannerId = bannerId ?? "";
        this.spId = spId ?? "";
    }

    public virtual void InitRewardAd()
    {
    }

    public virtual bool IsRewardAdReady() => false;

    public virtual void PlayRewardAd(Action<bool>? callBack, string sceneId)
    {
        videoCall = callBack;
        videoSceneId = sceneId ?? "";
        haveReward = false;
    }

    public virtual void InitInsertAd()
    {
    }

    public virtual bool IsInsertAdReady() => false;

    public virtual void PlayInsertAd(Action? callBack, string sceneId)
    {
        insertCall = callBack;
        insertSceneId = sceneId ?? "";
    }

    public virtual void InitBanner()
    {
    }

    public virtual bool IsBannerReady() => false;

    public virtual void ShowBanner() => isAutoShowBanner = true;

    public virtual void HideBanner() => isAutoShowBanner = false;

    /// <summary>The ad kind a unit id belongs to, by the ids this adapter was given.</summary>
    public string GetAdType(string id)
    {
        if (id == rewardId)
        {
            return "RewardVideo";
        }

        if (id == insertId)
        {
            return "Interstitial";
        }

        if (id == bannerId)
        {
            return "Banner";
        }

        return id == spId ? "Splash" : "Null";
    }

    /// <summary>Marks the adapter's lines in the log view, where they are easy to lose among the game's.</summary>
    public static string ColorLog(string str) => "<color=#DE900Aff>" + str + "</color>";

    public static void DebugLog(string message) => Log.Info(ColorLog(message));
}
