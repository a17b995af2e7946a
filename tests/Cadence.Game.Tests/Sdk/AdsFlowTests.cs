/*
 * Drives AdsController the way a button press does and follows the request through the network's
 * thread, the ad card and its close to the reward, the show counts and the analytics events. Each
 * test builds its own AdsTestBed and finishes the first loads; most then drain the start-up events
 * with TakeEvents, so that later lists hold just what the test caused. A play call sends its first
 * events before it returns, but the card exists only after Sync has let network and game exchange
 * messages. The reward is paid at the close, and the playing flags fall a hold time later.
 */
using Cadence.Engine.Diagnostics;
using Cadence.Game.Gameplay;
using Cadence.Game.Sdk;

namespace Cadence.Game.Tests.Sdk;

/// <summary>Rewarded videos and interstitials from the button press to the reward, over the house-ad network's own thread.</summary>
public sealed class AdsFlowTests
{
    private const string Revive = "失败复活";
    private const string ResultHome = "结算界面返回主页";

    [Fact]
    public void Two_taps_a_second_apart_with_no_video_send_one_request_and_a_tap_two_seconds_on_is_heard_again()
    {
        // A fill rate of 0 leaves the video unit empty after its load, so a heard tap can only end
        // in video_noAds.
        using var bed = new AdsTestBed(new AdSimulationSettings { FillRate = 0, LoadSeconds = 1, Seed = 1 });
        bed.FinishLoads();
        bed.TakeEvents();
        var rewards = 0;

        AdsController.PlayRewardAd(() => rewards++, Revive);
        bed.RunFor(1);
        AdsController.PlayRewardAd(() => rewards++, Revive);
        // TakeEvents empties the trail, so this list covers both taps: the one at 0 s sent the
        // pair and the one at 1 s added nothing. The tap at 2 s sends a fresh pair below.
        Assert.Equal(["video_click", "video_noAds"], bed.TakeEvents());

        bed.RunFor(1);
        AdsController.PlayRewardAd(() => rewards++, Revive);
        Assert.Equal(["video_click", "video_noAds"], bed.TakeEvents());
        Assert.Equal(0, rewards);
        Assert.Null(bed.Card);
    }

    [Fact]
    public void A_video_watched_to_its_end_pays_once_with_the_events_in_order_and_the_screen_flag_down_half_a_second_after()
    {
        using var bed = new AdsTestBed();
        Assert.False(AdsController.IsRewardAdReady());
        bed.FinishLoads();
        Assert.True(AdsController.IsRewardAdReady());
        bed.TakeEvents();
        var rewards = 0;

        AdsController.PlayRewardAd(() => rewards++, Revive);
        // The flag is up as soon as the call returns, before Sync has brought up any card. That
        // closes the gap in which a second tap or a key could get through.
        Assert.True(NativeController.IsPlayingRewardAdOrInsertAd);
        bed.Sync();
        var card = bed.Card;
        Assert.NotNull(card);
        Assert.Equal(HouseAdFormat.RewardVideo, card.Showing!.Format);

        // A tap while the video plays is not heard at all.
        AdsController.PlayRewardAd(() => rewards++, Revive);
        // Watching to the end only marks the reward as earned on the adapter. The callback waits
        // for the close, which is why rewards is still 0 here.
        bed.RunFor(bed.Simulation.VideoSeconds);
        Assert.True(bed.Adapter.haveReward);
        Assert.Equal(0, rewards);

        bed.Tap(AdsCardPanel.CloseButtonPath);
        Assert.Null(bed.Card);
        Assert.Equal(1, rewards);
        Assert.Equal(1, SDKLocalData.RewardAdShowedCount);
        Assert.Equal(1, bed.CountChanges);
        // The order is part of the contract: the impression's revenue events come before the
        // close, and video_success comes before video_fail. The name video_fail belongs to the
        // close step, so it also ends a video that was paid.
        Assert.Equal(
            ["video_click", "video_play", "ads_revenue", AnalyticsController.AdImpressionEventName, AdsTpPlatform.ImpressionRevenueEvent, "video_success", "video_fail"],
            bed.TakeEvents());

        Assert.True(NativeController.IsPlayingRewardAdOrInsertAd);
        // The flags outlast the card by PlayingFlagHoldSeconds. Two extra frames keep the check
        // clear of the frame on which the hold runs out.
        bed.RunFor(AdsController.PlayingFlagHoldSeconds + 2 * ScreensTestBed.Frame);
        Assert.False(NativeController.IsPlayingRewardAdOrInsertAd);
        Assert.False(AdsController.isPlayingRewardAd);

        // The unit loads its next video, and the next tap plays it.
        bed.FinishLoads();
        AdsController.PlayRewardAd(() => rewards++, Revive);
        Assert.Equal(["video_click", "video_play"], bed.TakeEvents());
    }

    [Theory]
    [InlineData(0.0)]
    [InlineData(0.5)]
    [InlineData(0.99)]
    public void A_video_closed_before_its_end_pays_nothing(double shareWatched)
    {
        using var bed = new AdsTestBed();
        bed.FinishLoads();
        bed.TakeEvents();
        var rewards = 0;

        AdsController.PlayRewardAd(() => rewards++, Revive);
        bed.Sync();
        // The share scales the length of the video, so 0.99 closes it just before the end and 0.0
        // adds no watching time beyond the frames Sync has run.
        bed.RunFor(bed.Simulation.VideoSeconds * shareWatched);
        bed.Tap(AdsCardPanel.CloseButtonPath);

        Assert.Equal(0, rewards);
        Assert.Equal(0, SDKLocalData.RewardAdShowedCount);
        Assert.Equal("video_fail", bed.TakeEvents()[^1]);
        Assert.DoesNotContain("video_success", bed.TakeEvents());
        Assert.Contains(AdsPlatformBase.ColorLog("视频广告手动关闭"), bed.Logs);
    }

    [Fact]
    public void With_ads_off_a_tap_pays_on_the_next_frame_without_a_video()
    {
        using var bed = new AdsTestBed(adsOn: false);
        bed.FinishLoads();
        bed.TakeEvents();
        var rewards = 0;

        // The call does not invoke the callback itself: rewards is 0 when it returns and 1 after
        // the posted work has run. Callers can therefore finish their own click handling before
        // the reward arrives.
        AdsController.PlayRewardAd(() => rewards++, Revive);
        Assert.Equal(0, rewards);
        bed.Sync();

        Assert.Equal(1, rewards);
        // There is no video_play because nothing was shown, yet success and close are still
        // reported and the rewarded count still rises.
        Assert.Equal(["video_click", "video_success", "video_fail"], bed.TakeEvents());
        Assert.Equal(1, SDKLocalData.RewardAdShowedCount);
        Assert.Null(bed.Card);
    }

    [Fact]
    public void Two_interstitials_asked_for_at_once_play_one_which_closes_only_after_five_seconds()
    {
        using var bed = new AdsTestBed();
        bed.FinishLoads();
        bed.TakeEvents();

        AdsController.PlayInsertAd(ResultHome);
        AdsController.PlayInsertAd(ResultHome);
        // Both requests are answered before Sync, so no card is up yet. The first ends in
        // insert_show and the second in insert_nonet, as one loaded interstitial cannot serve
        // both.
        Assert.Equal(["insert_all", "insert_select", "insert_show", "insert_all", "insert_select", "insert_nonet"], bed.TakeEvents());
        bed.Sync();
        var card = bed.Card!;
        Assert.Equal(HouseAdFormat.Interstitial, card.Showing!.Format);

        // Half a second short of the limit the close button is present but has no effect, so the
        // tap must leave the card open. The remaining 0.5 s plus one frame then takes it past the
        // limit.
        bed.RunFor(HouseAdShowing.InterstitialCloseSeconds - 0.5);
        Assert.False(card.CanClose);
        bed.Tap(AdsCardPanel.CloseButtonPath);
        Assert.NotNull(bed.Card);

        bed.RunFor(0.5 + ScreensTestBed.Frame);
        bed.Tap(AdsCardPanel.CloseButtonPath);
        Assert.Null(bed.Card);
        Assert.Equal(1, SDKLocalData.IntsertAdShowedCount);
        Assert.Equal(0, SDKLocalData.RewardAdShowedCount);

        // The interval is 0, so the next one plays as soon as the network has loaded another.
        bed.FinishLoads();
        bed.TakeEvents();
        AdsController.PlayInsertAd(ResultHome);
        Assert.Equal(["insert_all", "insert_select", "insert_show"], bed.TakeEvents());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Esc_while_an_ad_is_up_is_the_ads_close_button_and_never_reaches_the_window_under_it(bool video)
    {
        using var bed = new AdsTestBed();
        bed.FinishLoads();
        var audio = bed.Screens.Game.Runtime.Audio;
        // The pause window is opened first so that it lies under the ad and would be the one to
        // react to an Esc that got through.
        var under = ScreensTestBed.Panels.Open<GameStopPanel>()!;
        bed.RunFor(0.5);
        var rewards = 0;

        if (video)
        {
            AdsController.PlayRewardAd(() => rewards++, Revive);
        }
        else
        {
            AdsController.PlayInsertAd(ResultHome);
        }

        // Asked for, not on screen yet: Esc reaches nobody.
        PressEscape(bed);
        Assert.True(ScreensTestBed.Panels.IsOpenPanel(nameof(GameStopPanel)));
        bed.Sync();
        Assert.NotNull(bed.Card);
        Assert.True(audio.IsMuted);

        // An interstitial cannot be closed for its first five seconds, by Esc neither.
        if (!video)
        {
            PressEscape(bed);
            Assert.NotNull(bed.Card);
            // The Esc just before had no effect. After the full closing time the same key works,
            // so both rows continue with the same steps.
            bed.RunFor(HouseAdShowing.InterstitialCloseSeconds);
        }

        PressEscape(bed);
        Assert.Null(bed.Card);
        // The video row is closed right after it appears, so it has not reached its end and pays
        // nothing. The interstitial row never touches the counter.
        Assert.Equal(0, rewards);
        Assert.False(audio.IsMuted);
        Assert.True(ScreensTestBed.Panels.IsOpenPanel(nameof(GameStopPanel)));
        Assert.False(under.IsDestroying);

        // With the ad gone, Esc is the window's again.
        bed.RunFor(AdsController.PlayingFlagHoldSeconds + 2 * ScreensTestBed.Frame);
        PressEscape(bed);
        bed.RunFor(1);
        Assert.False(ScreensTestBed.Panels.IsOpenPanel(nameof(GameStopPanel)));
    }

    /// <summary>
    /// The key is queued on the host, one frame is stepped so that the game reads it, and Sync then
    /// carries a resulting close to the network and back. Without the last step a test could look
    /// at the card too early.
    /// </summary>
    private static void PressEscape(AdsTestBed bed)
    {
        bed.Screens.Host.PressKey(Engine.Input.Key.Escape);
        bed.Screens.Host.Step(ScreensTestBed.Frame);
        bed.Sync();
    }

    [Fact]
    public void An_interstitial_that_comes_up_over_a_video_ends_the_video_unrewarded()
    {
        using var bed = new AdsTestBed();
        bed.FinishLoads();
        var rewards = 0;
        AdsController.PlayRewardAd(() => rewards++, Revive);
        bed.Sync();

        AdsController.PlayInsertAd(ResultHome);
        bed.Sync();

        Assert.Equal(HouseAdFormat.Interstitial, bed.Card!.Showing!.Format);
        Assert.Equal(0, rewards);
        // The interstitial's own events are mixed into the trail, so the list is filtered to the
        // video's before its last entry is read.
        Assert.Equal("video_fail", bed.TakeEvents().Last(e => e.StartsWith("video_", StringComparison.Ordinal)));
        // Once the hold is over the two flags differ: the video's own flag is down, while the
        // shared one stays up because the interstitial is still on screen.
        bed.RunFor(AdsController.PlayingFlagHoldSeconds + 2 * ScreensTestBed.Frame);
        Assert.False(AdsController.isPlayingRewardAd);
        Assert.True(NativeController.IsPlayingRewardAdOrInsertAd);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_show_that_fails_ends_as_a_close_without_reward_and_leaves_no_flag_up(bool video)
    {
        // Loads succeed here and each show fails, so the request gets past the readiness check and
        // breaks only when the network tries to put the ad up.
        using var bed = new AdsTestBed(new AdSimulationSettings { LoadSeconds = 1, ShowFailureRate = 1, Seed = 3 });
        bed.FinishLoads();
        bed.TakeEvents();
        var rewards = 0;

        if (video)
        {
            AdsController.PlayRewardAd(() => rewards++, Revive);
        }
        else
        {
            AdsController.PlayInsertAd(ResultHome);
        }

        bed.Sync();
        bed.RunFor(AdsController.PlayingFlagHoldSeconds + 2 * ScreensTestBed.Frame);

        Assert.Null(bed.Card);
        Assert.False(AdsController.GetIsPlayingRewardAdOrInsertAd());
        Assert.False(NativeController.IsPlayingRewardAdOrInsertAd);
        Assert.Equal((0, 0, 0), (rewards, SDKLocalData.RewardAdShowedCount, SDKLocalData.IntsertAdShowedCount));
        Assert.Contains(bed.Screens.Game.Logs.Messages(LogType.Warning), m => m.StartsWith(video ? "视频广告播放失败，adunit:" : "插屏广告播放失败，adunit:", StringComparison.Ordinal));
        var events = bed.TakeEvents();
        // The play event is sent when the show is asked for, so it appears even though the show
        // fails. A failed video adds its close event, while a failed interstitial adds nothing.
        Assert.Equal(video ? ["video_click", "video_play", "video_fail"] : ["insert_all", "insert_select", "insert_show"], events);

        // The request is over: a new tap is heard at once, and the reloaded unit is shown again.
        bed.FinishLoads();
        AdsController.PlayRewardAd(() => rewards++, Revive);
        Assert.Equal(["video_click", "video_play"], bed.TakeEvents());
    }
}
