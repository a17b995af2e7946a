using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Sdk;

/// <summary>
/// The one place the game asks for advertisements. A desktop build has no ad network: until an
/// adapter is installed, or while ads are switched off, a rewarded request grants its reward at once
/// (on the next frame, as a closing video would) and an interstitial request plays nothing.
/// Static and process-wide; main thread, apart from the completion callbacks, which may come from anywhere.
/// </summary>
public static class AdsController
{
    /// <summary>How long the "an ad is on screen" flags stay up after an ad closes, in seconds.</summary>
    public const float PlayingFlagHoldSeconds = 0.5f;

    /// <summary>Least time between two accepted rewarded requests, in seconds.</summary>
    public const float RewardRequestDebounceSeconds = 2f;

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

    /// <summary>Asks for a rewarded video; <paramref name="callBack"/> runs on the main thread once the reward is earned.</summary>
    public static void PlayRewardAd(Action? callBack, string source)
    {
        if (isPlayingRewardAd || Time.GameTime - lastRequestRewardAdTime < RewardRequestDebounceSeconds && lastRequestRewardAdTime > 0f)
        {
            return;
        }

        rewardAdCallback = callBack;
        rewardAdSource = source ?? "";
        AnalyticsController.UploadRewardAdEvent(RewardAdEventType.点击按钮, rewardAdSource);
        if (!AdsEnabled)
        {
            OnCloseRewardAd(true);
            return;
        }

        lastRequestRewardAdTime = Time.GameTime;

        // No ad network exists on the desktop, so no video is ever ready.
        AnalyticsController.UploadRewardAdEvent(RewardAdEventType.无广告, rewardAdSource);
    }

    /// <summary>A rewarded video has closed; the rest happens on the main thread.</summary>
    public static void OnCloseRewardAd(bool haveReward) => PostToMain(() =>
    {
        lastRequestRewardAdTime = 0f;
        lastAdOverTime = Time.GameTime;
        Timer.SetTimeout(PlayingFlagHoldSeconds, () => SetIsPlayingRewardAd(false));
        if (haveReward)
        {
            AnalyticsController.UploadRewardAdEvent(RewardAdEventType.成功领奖, rewardAdSource);
            rewardAdCallback?.Invoke();
            SDKLocalData.RewardAdShowedCount += 1;
        }

        AnalyticsController.UploadRewardAdEvent(RewardAdEventType.关闭广告, rewardAdSource);
    });

    /// <summary>Whether an interstitial may be asked for now: ads on and the interval since the last ad passed.</summary>
    public static bool CheckCanPlayInsertAd() => AdsEnabled && Time.GameTime - lastAdOverTime >= insertAdInterval;

    /// <summary>Asks for an interstitial; nothing comes back.</summary>
    public static void PlayInsertAd(string source)
    {
        source ??= "";
        AnalyticsController.UploadInsertAdEvent(InsertAdEventType.检查插屏是否可播, source);
        if (!CheckCanPlayInsertAd())
        {
            return;
        }

        AnalyticsController.UploadInsertAdEvent(InsertAdEventType.需要播放插屏, source);

        // No ad network exists on the desktop, so no interstitial is ever ready.
        AnalyticsController.UploadInsertAdEvent(InsertAdEventType.无广告, source);
    }

    /// <summary>An interstitial has closed; the rest happens on the main thread.</summary>
    public static void OnCloseInsertAd() => PostToMain(() =>
    {
        Timer.SetTimeout(PlayingFlagHoldSeconds, () => SetIsPlayingInsertAd(false));
        lastAdOverTime = Time.GameTime;
        SDKLocalData.IntsertAdShowedCount += 1;
    });

    public static void SetIsPlayingRewardAd(bool isPlaying) => isPlayingRewardAd = isPlaying;

    public static void SetIsPlayingInsertAd(bool isPlaying) => isPlayingInsertAd = isPlaying;

    public static bool GetIsPlayingRewardAdOrInsertAd() => isPlayingInsertAd || isPlayingRewardAd;

    // Completions are delivered as the next frame's work, never inside the call that caused them.
    private static void PostToMain(Action action)
    {
        var context = mainThreadSyncContext ?? (Runtime.HasCurrent ? Runtime.Current.Dispatcher : null);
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
    }
}
