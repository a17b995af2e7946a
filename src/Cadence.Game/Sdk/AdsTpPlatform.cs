using Cadence.Engine.Diagnostics;
using Cadence.Game.Frame;

namespace Cadence.Game.Sdk;

/// <summary>
/// The adapter over the mediation SDK: one unit of each kind loaded at start-up, readiness, shows,
/// and the SDK's per-unit events turned into exactly one completion per shown ad. The SDK calls the
/// handlers on its own thread; they only set fields, log and call the controller's completions,
/// which post to the main thread.
/// </summary>
public sealed partial class AdsTpPlatform : AdsPlatformBase
{
    /// <summary>Banner size asked of the SDK, in its points.</summary>
    public const int BannerWidth = 320;
    public const int BannerHeight = 50;

    private static readonly AdLoadOptions s_simpleListener = new();
    private static readonly AdLoadOptions s_bannerOptions = new(true, BannerWidth, BannerHeight, AdLoadOptions.BottomCentre);

    private readonly IAdMediation _sdk;
    private readonly string _platformName;

    /// <param name="sdk">The mediation SDK.</param>
    /// <param name="platformName">The mediation platform's name in the revenue reports.</param>
    public AdsTpPlatform(IAdMediation sdk, string platformName)
    {
        ArgumentNullException.ThrowIfNull(sdk);
        _sdk = sdk;
        _platformName = platformName ?? "";
    }

    public override void InitAdId(string rewardId, string insertId, string bannerId, string spId)
    {
        base.InitAdId(rewardId, insertId, bannerId, spId);
        UploadAdsValue();
    }

    public override void InitRewardAd()
    {
        RegisterRewardAdEvent();
        _sdk.RewardVideo.Load(rewardId, "", s_simpleListener);
    }

    public override void InitInsertAd()
    {
        Log.Info("初始化插屏");
        RegisterInstertAdEvent();
        _sdk.Interstitial.Load(insertId, "", s_simpleListener);
    }

    public override void InitBanner()
    {
        RegisterBannerEvent();
        _sdk.Banner.Load(bannerId, "", s_bannerOptions);
    }

    public override bool IsRewardAdReady() => _sdk.RewardVideo.Ready(rewardId);

    public override bool IsInsertAdReady() => _sdk.Interstitial.Ready(insertId);

    public override bool IsBannerReady() => _sdk.Banner.Ready(bannerId);

    public override void PlayRewardAd(Action<bool>? callBack, string sceneId)
    {
        base.PlayRewardAd(callBack, sceneId);
        _sdk.RewardVideo.Show(rewardId, "");
    }

    public override void PlayInsertAd(Action? callBack, string sceneId)
    {
        base.PlayInsertAd(callBack, sceneId);
        _sdk.Interstitial.Show(insertId, "");
    }

    public override void ShowBanner()
    {
        base.ShowBanner();
        _sdk.Banner.Show(bannerId, "");
    }

    public override void HideBanner()
    {
        base.HideBanner();
        _sdk.Banner.Hide(bannerId);
    }

    public void RegisterRewardAdEvent() => _sdk.RewardVideo.AddListener(new AdKindListener
    {
        Loaded = adunit =>
        {
            BroadcastReady(SDKInitSuccessType.RewardInitSuccess);
            DebugLog("视频广告加载成功:" + adunit);
        },
        LoadFailed = (adunit, error) => Log.Warning("视频广告加载失败，adunit:" + adunit + "，error: " + error),
        Impression = _ => DebugLog("视频广告开始展示"),
        ShowFailed = (adunit, error) =>
        {
            Log.Warning("视频广告播放失败，adunit:" + adunit + "，error: " + error);

            // Nothing else ever closes a video that never showed; left open, its playing flag
            // would turn away every later reward.
            CloseRewardAd();
        },
        Clicked = _ => DebugLog("视频广告被点击"),
        Reward = _ =>
        {
            haveReward = true;
            DebugLog("视频广告播放完成获取奖励");
        },
        Closed = _ => CloseRewardAd(),
    });

    public void RegisterInstertAdEvent() => _sdk.Interstitial.AddListener(new AdKindListener
    {
        Loaded = adunit =>
        {
            BroadcastReady(SDKInitSuccessType.InsertInitSuccess);
            DebugLog("插屏广告加载成功:" + adunit);
        },
        LoadFailed = (adunit, error) => Log.Warning("插屏广告加载失败，adunit:" + adunit + "，error: " + error),
        Impression = _ => DebugLog("插屏广告开始展示"),
        ShowFailed = (adunit, error) =>
        {
            Log.Warning("插屏广告播放失败，adunit:" + adunit + "，error: " + error);

            // An interstitial that never showed is not counted as shown; only its flag comes down.
            insertCall = null;
            insertSceneId = "";
            AdsController.OnInsertAdShowFailed();
        },
        Clicked = _ => DebugLog("插屏广告被点击"),
        Closed = _ =>
        {
            var call = insertCall;
            insertCall = null;
            insertSceneId = "";
            call?.Invoke();
            DebugLog("插屏广告关闭");
        },
    });

    public void RegisterBannerEvent() => _sdk.Banner.AddListener(new AdKindListener
    {
        Loaded = adunit =>
        {
            BroadcastReady(SDKInitSuccessType.BannerInitSuccess);
            DebugLog("Banner加载成功:" + adunit);
            if (isAutoShowBanner)
            {
                ShowBanner();
            }
            else
            {
                HideBanner();
            }
        },
        LoadFailed = (adunit, error) => Log.Warning("Banner加载失败，adunit:" + adunit + "，error: " + error),
        Impression = _ => DebugLog("Banner展示成功"),
        ShowFailed = (adunit, error) => Log.Warning("Banner展示失败，adunit:" + adunit + "，error: " + error),
        Clicked = _ => DebugLog("Banner点击"),
        Closed = _ => DebugLog("Banner关闭"),
    });

    private void CloseRewardAd()
    {
        if (!haveReward)
        {
            DebugLog("视频广告手动关闭");
        }

        var call = videoCall;
        videoCall = null;
        videoSceneId = "";
        call?.Invoke(haveReward);
    }

    // The event bus is not locked, so the news goes out on the main thread.
    private static void BroadcastReady(SDKInitSuccessType kind) =>
        AdsController.PostToMain(() => EventCenter.Broadcast(SDKInitType.InitSuccess, kind));
}
