using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Sdk;

/// <summary>
/// The one place the game asks for advertisements: it decides whether an ad may be asked for, guards
/// against double requests, keeps the "an ad is on screen" flags, reports every step to analytics and
/// grants rewards. While ads are off a rewarded request grants its reward at once (on the next frame,
/// as a closing video would) and an interstitial request plays nothing.
/// Static and process-wide; main thread, apart from the completion callbacks, which may come from anywhere.
/// </summary>
public static class AdsController
{
    /// <summary>How long the "an ad is on screen" flags stay up after an ad closes, in seconds.</summary>
    public const float PlayingFlagHoldSeconds = 0.5f;

    /// <summary>Least time between two accepted rewarded requests, in seconds.</summary>
    public const float RewardRequestDebounceSeconds = 2f;

    /// <summary>The error line of a start whose identifier set lacks an ad unit id.</summary>
    public const string MissingUnitIdsMessage = "请在菜单栏【SDK】中检查各广告的ID";

    public static float insertAdInterval
    {
        get => State.insertAdInterval;
        set => State.insertAdInterval = value;
    }

    public static bool skipAd
    {
        get => State.skipAd;
        set => State.skipAd = value;
    }

    public static bool isPlayingInsertAd
    {
        get => State.isPlayingInsertAd;
        set => State.isPlayingInsertAd = value;
    }

    public static bool isPlayingRewardAd
    {
        get => State.isPlayingRewardAd;
        set => State.isPlayingRewardAd = value;
    }

    public static float lastRequestRewardAdTime
    {
        get => State.lastRequestRewardAdTime;
        set => State.lastRequestRewardAdTime = value;
    }

    public static float lastAdOverTime
    {
        get => State.lastAdOverTime;
        set => State.lastAdOverTime = value;
    }

    public static SynchronizationContext? mainThreadSyncContext
    {
        get => State.mainThreadSyncContext;
        set => State.mainThreadSyncContext = value;
    }

    public static Action? rewardAdCallback
    {
        get => State.rewardAdCallback;
        set => State.rewardAdCallback = value;
    }

    public static string rewardAdSource
    {
        get => State.rewardAdSource;
        set => State.rewardAdSource = value;
    }


    /// <summary>Ads are enabled when they are not skipped and the configuration has them on.</summary>
    public static bool AdsEnabled => !skipAd && AdsSwitchedOn;

    /// <summary>The configuration's ad switch (<c>GameConfig.haveAd</c>); off until the configuration turns it on.</summary>
    internal static bool AdsSwitchedOn
    {
        get => State.adsSwitchedOn;
        set => State.adsSwitchedOn = value;
    }

    /// <summary>The ad network adapter; installed once by <see cref="InitAds"/>.</summary>
    public static AdsPlatformBase? adsInstance => State.adsInstance;

    /// <summary>What house ads promote; read when the controller starts, or by the first card shown without it.</summary>
    public static HouseAdCatalogue Catalogue => State.catalogue ??= HouseAdCatalogue.Load(Runtime.Current.BuiltIns);

    /// <summary>Starts the controller over the desktop's house-ad network.</summary>
    public static void Init() => Init(null);

    /// <summary>
    /// Starts the controller over <paramref name="mediation"/>, or the house-ad network of the
    /// settings when none is given. A network given by name replaces the one the start-up installed
    /// (a test's network with its own clock, say); the start-up's own call installs one only once.
    /// </summary>
    public static void Init(IAdMediation? mediation)
    {
        if (mediation is not null)
        {
            State.adsInstance = null;
        }

        var runtime = Runtime.Current;
        mainThreadSyncContext = runtime.Dispatcher;
        skipAd = false;
        Frame.ScreenCovers.Current.Coming = static () => GetIsPlayingRewardAdOrInsertAd();

        // The network's thread reports through these; they are made here, on the main thread, so
        // that it only ever reads them.
        _ = AdsEventTrail.Current;

        var simulation = GameSettings.Current.AdSimulation;
        State.catalogue = HouseAdCatalogue.Load(runtime.BuiltIns);

        // The network the controller makes is its own to stop when the game ends (Shutdown); one
        // handed in belongs to whoever made it, and replaces the controller's own.
        if (mediation is null)
        {
            var network = new HouseAdNetwork(simulation, new SystemAdClock(), new AdsCardPresenter(runtime));
            if (State.adsInstance is null)
            {
                State.ownedNetwork = network;
            }

            mediation = network;
        }
        else
        {
            Shutdown();
        }

        InitAds(new AdsTpPlatform(mediation, simulation.PlatformName));
        lastAdOverTime = Time.GameTime;
    }

    /// <summary>Installs the ad network adapter, once, and starts loading its units.</summary>
    public static void InitAds(AdsPlatformBase adsCommon)
    {
        ArgumentNullException.ThrowIfNull(adsCommon);
        var rewardId = SDKID.TpRewardVideoId;
        var insertId = SDKID.TpInsertId;
        var bannerId = SDKID.TpBannerId;
        var spId = SDKID.TpSpId;
        if (rewardId.Length == 0 || insertId.Length == 0 || bannerId.Length == 0)
        {
            Log.Error(MissingUnitIdsMessage);
        }

        if (State.adsInstance is not null)
        {
            return;
        }

        State.adsInstance = adsCommon;
        adsCommon.InitAdId(rewardId, insertId, bannerId, spId);
        adsCommon.InitRewardAd();
        adsCommon.InitInsertAd();
        adsCommon.InitBanner();
    }

    /// <summary>Asks for a rewarded video; <paramref name="callBack"/> runs on the main thread once the reward is earned.</summary>
    public static void PlayRewardAd(Action? callBack, string source)
    {
        if (isPlayingRewardAd || Time.GameTime - lastRequestRewardAdTime < RewardRequestDebounceSeconds && lastRequestRewardAdTime > 0f)
        {
            return;
        }

        rewardAdCallback = callBack;
        source ??= "";
        rewardAdSource = source;
        Report(RewardAdEventType.点击按钮, source);
        if (!AdsEnabled)
        {
            OnCloseRewardAd(true);
            return;
        }

        lastRequestRewardAdTime = Time.GameTime;
        if (!IsRewardAdReady())
        {
            Report(RewardAdEventType.无广告, rewardAdSource);
            return;
        }

        SetIsPlayingRewardAd(true);
        Report(RewardAdEventType.播放广告, source);
        adsInstance!.PlayRewardAd(OnCloseRewardAd, source);
    }

    /// <summary>A rewarded video has closed; the rest happens on the main thread.</summary>
    public static void OnCloseRewardAd(bool haveReward) => PostToMain(() =>
    {
        lastRequestRewardAdTime = 0f;
        lastAdOverTime = Time.GameTime;
        Timer.SetTimeout(PlayingFlagHoldSeconds, () => SetIsPlayingRewardAd(false));
        if (haveReward)
        {
            Report(RewardAdEventType.成功领奖, rewardAdSource);
            rewardAdCallback?.Invoke();
            SDKLocalData.RewardAdShowedCount += 1;
        }

        Report(RewardAdEventType.关闭广告, rewardAdSource);
    });

    /// <summary>Whether an interstitial may be asked for now: ads on and the interval since the last ad passed.</summary>
    public static bool CheckCanPlayInsertAd() => AdsEnabled && Time.GameTime - lastAdOverTime >= insertAdInterval;

    /// <summary>Asks for an interstitial; nothing comes back.</summary>
    public static void PlayInsertAd(string source)
    {
        source ??= "";
        Report(InsertAdEventType.检查插屏是否可播, source);
        if (!CheckCanPlayInsertAd())
        {
            return;
        }

        Report(InsertAdEventType.需要播放插屏, source);
        if (!IsInsertAdReady())
        {
            Report(InsertAdEventType.无广告, source);
            return;
        }

        SetIsPlayingInsertAd(true);
        Report(InsertAdEventType.播放广告, source);
        adsInstance!.PlayInsertAd(OnCloseInsertAd, source);
    }

    /// <summary>An interstitial has closed; the rest happens on the main thread.</summary>
    public static void OnCloseInsertAd() => PostToMain(() =>
    {
        Timer.SetTimeout(PlayingFlagHoldSeconds, () => SetIsPlayingInsertAd(false));
        lastAdOverTime = Time.GameTime;
        SDKLocalData.IntsertAdShowedCount += 1;
    });

    /// <summary>An interstitial never came on screen: its flag comes down as after a close, but nothing counts it as shown.</summary>
    public static void OnInsertAdShowFailed() => PostToMain(() => Timer.SetTimeout(PlayingFlagHoldSeconds, () => SetIsPlayingInsertAd(false)));

    public static bool IsRewardAdReady() => adsInstance?.IsRewardAdReady() ?? false;

    public static bool IsInsertAdReady() => adsInstance?.IsInsertAdReady() ?? false;

    public static bool IsBannerReady() => adsInstance?.IsBannerReady() ?? false;

    /// <summary>Shows the banner, or has the adapter show it as soon as one loads. No screen asks for one.</summary>
    public static void ShowBanner()
    {
        if (!AdsEnabled || adsInstance is not { } ads)
        {
            return;
        }

        if (ads.IsBannerReady())
        {
            ads.ShowBanner();
        }
        else
        {
            ads.isAutoShowBanner = true;
        }
    }

    public static void HideBanner()
    {
        if (!AdsEnabled || adsInstance is not { } ads)
        {
            return;
        }

        ads.isAutoShowBanner = false;
        ads.HideBanner();
    }

    /// <summary>Where a banner goes: bottom centre.</summary>
    public static int GetBannerPosition() => AdLoadOptions.BottomCentre;

    public static void SetIsPlayingRewardAd(bool isPlaying)
    {
        isPlayingRewardAd = isPlaying;
        SetIsPlayingRewardAdOrInsertAd();
    }

    public static void SetIsPlayingInsertAd(bool isPlaying)
    {
        isPlayingInsertAd = isPlaying;
        SetIsPlayingRewardAdOrInsertAd();
    }

    /// <summary>Tells the device side whether an ad of either kind is on screen.</summary>
    public static void SetIsPlayingRewardAdOrInsertAd() => NativeController.SetIsPlayingRewardAdOrInsertAd(GetIsPlayingRewardAdOrInsertAd());

    public static bool GetIsPlayingRewardAdOrInsertAd() => isPlayingInsertAd || isPlayingRewardAd;

    private static void Report(RewardAdEventType type, string source)
    {
        AnalyticsController.UploadRewardAdEvent(type, source);
        AdsEventTrail.Heard(type, source);
    }

    private static void Report(InsertAdEventType type, string source)
    {
        AnalyticsController.UploadInsertAdEvent(type, source);
        AdsEventTrail.Heard(type, source);
    }

    // Completions are delivered as the next frame's work, never inside the call that caused them.
    // They may come from the network's thread, which reaches the game's dispatcher through the
    // flow it was started in, never through the game's state.
    /// <summary>The network the controller made itself and stops at shutdown; null when it was handed one.</summary>
    internal static HouseAdNetwork? OwnNetwork => State.ownedNetwork;

    /// <summary>Stops the ad network the controller made itself, so nothing of it outlives the game.</summary>
    public static void Shutdown()
    {
        var state = State;
        state.ownedNetwork?.Dispose();
        state.ownedNetwork = null;
    }

    internal static void PostToMain(Action action)
    {
        var context = Runtime.HasCurrent ? Runtime.Current.Dispatcher : null;
        if (context is null)
        {
            Log.Error("AdsController: no game is running to receive an ad's completion; it is dropped.");
            return;
        }

        context.Post(_ => action(), null);
    }

    private static AdsState State => GameContext.Current.Get<AdsState>();

    // The ad requests and flags of one game.
    private sealed class AdsState
    {
        public float insertAdInterval;

        public bool skipAd = true;

        public bool isPlayingInsertAd;

        public bool isPlayingRewardAd;

        public float lastRequestRewardAdTime;

        public float lastAdOverTime;

        public SynchronizationContext? mainThreadSyncContext;

        public Action? rewardAdCallback;

        public string rewardAdSource = "";

        public bool adsSwitchedOn;

        public AdsPlatformBase? adsInstance;

        public HouseAdNetwork? ownedNetwork;

        public HouseAdCatalogue? catalogue;
    }
}
