/*
 * Checks how ad units become ready, fail and retry, and who owns the network that loads them. Most
 * tests start the game through AdsTestBed, move its manual clock and call Sync, since a finished
 * load is visible to AdsController only after the main thread has taken the network's message. The
 * last test starts a plain game host instead, so that the game creates and must stop its own
 * network.
 */
using Cadence.Engine.Diagnostics;
using Cadence.Game.Sdk;

namespace Cadence.Game.Tests.Sdk;

/// <summary>Start-up of the ad services and the network's loads: delays, fills, failures and retries.</summary>
public sealed class AdsLoadingTests
{
    [Fact]
    public void Units_load_once_their_delay_has_passed_on_the_network_clock_and_say_so_on_the_main_thread()
    {
        using var bed = new AdsTestBed(new AdSimulationSettings { LoadSeconds = 3, Seed = 1 });

        // At 2.9 s of a 3 s load nothing may be ready. The next 0.1 s completes it.
        bed.Clock.Advance(2.9);
        bed.Sync();
        Assert.False(AdsController.IsRewardAdReady() || AdsController.IsInsertAdReady());

        bed.Clock.Advance(0.1);
        bed.Sync();
        Assert.True(AdsController.IsRewardAdReady() && AdsController.IsInsertAdReady());
        Assert.False(AdsController.IsBannerReady());
        // Both loads finish in the same step, so the kinds are sorted before comparing and their
        // order of arrival does not matter.
        Assert.Equal([SDKInitSuccessType.RewardInitSuccess, SDKInitSuccessType.InsertInitSuccess], bed.Loaded.Order());
        Assert.Contains(AdsPlatformBase.ColorLog("视频广告加载成功:" + AdsTestBed.RewardUnit), bed.Logs);

        // The banner has no unit id: its load fails and start-up names the missing id.
        Assert.Contains(bed.Screens.Game.Logs.Messages(LogType.Warning), m => m.StartsWith("Banner加载失败，adunit:，error: ", StringComparison.Ordinal));
        Assert.Contains("请在菜单栏【SDK】中检查各广告的ID", bed.Screens.Game.Logs.Messages(LogType.Error));
    }

    [Fact]
    public void An_unfilled_unit_is_tried_again_after_the_retry_time_and_stays_unready_meanwhile()
    {
        using var bed = new AdsTestBed(new AdSimulationSettings { FillRate = 0, LoadSeconds = 1, RetrySeconds = 10, Seed = 1 });
        // The unit id is part of the prefix, so failures of the interstitial and the banner are
        // not counted.
        int Failures() => bed.Screens.Game.Logs.Messages(LogType.Warning).Count(m => m.StartsWith("视频广告加载失败，adunit:" + AdsTestBed.RewardUnit, StringComparison.Ordinal));

        bed.FinishLoads();
        Assert.Equal(1, Failures());

        // The first load fails at 1 s, the retry starts 10 s later at 11 s and needs another
        // second. At 11.5 s the count is therefore still 1, and at 12 s it becomes 2.
        bed.Clock.Advance(10.5);
        bed.Sync();
        Assert.Equal(1, Failures());

        bed.Clock.Advance(0.5);
        bed.Sync();
        Assert.Equal(2, Failures());
        Assert.False(AdsController.IsRewardAdReady());
        Assert.Empty(bed.Loaded);
    }

    [Fact]
    public void A_banner_asked_for_before_one_loads_is_shown_once_it_does_and_hiding_takes_that_back()
    {
        using var bed = new AdsTestBed();
        bed.FinishLoads();

        // The bed gives the banner an empty id, so none is loaded and the call can only leave a
        // wish behind in isAutoShowBanner.
        AdsController.ShowBanner();
        Assert.True(bed.Adapter.isAutoShowBanner);
        AdsController.HideBanner();
        Assert.False(bed.Adapter.isAutoShowBanner);
        Assert.Equal(AdLoadOptions.BottomCentre, AdsController.GetBannerPosition());
    }

    [Fact]
    public void A_second_adapter_is_not_installed()
    {
        using var bed = new AdsTestBed();
        var first = AdsController.adsInstance;

        AdsController.InitAds(new AdsTpPlatform(bed.Network, "other"));

        Assert.Same(first, AdsController.adsInstance);
    }

    [Fact]
    public void The_network_the_game_made_stops_with_the_game_so_no_load_outlives_it()
    {
        var game = new GameTestHost();
        game.StartGame(new GameSettings
        {
            RunMode = RunMode.Release,
            HaveAd = true,
            AdSimulation = new AdSimulationSettings { LoadSeconds = 600, Seed = 1 },
            IdentifierSets = new Dictionary<string, IReadOnlyDictionary<string, string>>
            {
                [SDKID.AppliedSet] = new Dictionary<string, string>
                {
                    [nameof(SDKID.TpRewardVideoId)] = "reward",
                    [nameof(SDKID.TpInsertId)] = "insert",
                    [nameof(SDKID.TpBannerId)] = "banner",
                },
            },
        });
        // The reference is taken while the game runs, so the thread can still be examined after
        // shutdown. With 600 s loads, work is still pending when the game stops.
        var network = AdsController.OwnNetwork;
        Assert.NotNull(network);
        Assert.False(network.Thread.IsStopped);

        game.Runtime.Shutdown();
        game.Dispose();

        Assert.True(network.Thread.IsStopped);
    }
}
