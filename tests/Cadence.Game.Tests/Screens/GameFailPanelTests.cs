/*
 * Follows a failed level through its three outcomes: a revive paid for by a reward, a reward
 * refused, and giving up to the result screen. The tests press the panel's buttons through the
 * bed, step frames so that the delayed reward or the closing level can arrive, and then compare
 * the open panels with the bed's revive count. Whether ads are on is held in static settings,
 * which decide if a press alone can bring the reward.
 */
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Sdk;
using Cadence.Game.Startup;

namespace Cadence.Game.Tests.Screens;

/// <summary>The fail screen: the fail count, giving up, and the revive that only a finished video pays for.</summary>
public sealed class GameFailPanelTests : IDisposable
{
    private readonly ScreensTestBed _bed = new();

    public void Dispose() => _bed.Dispose();

    private static PanelController Panels => ScreensTestBed.Panels;

    private static bool IsOpen<T>() => Panels.IsOpenPanel(typeof(T).Name);

    private static GameFailPanel Open() => Panels.Open<GameFailPanel>()!;

    [Fact]
    public void Failing_three_times_and_reviving_each_time_counts_three_fails()
    {
        ScreensTestBed.Records.chooseRoleId = 3;
        _bed.OpenLevel();
        for (var fail = 1; fail <= 3; fail++)
        {
            var panel = Open();
            Assert.Equal(fail, ScreensTestBed.Records.failNum);
            // The picture's name ends in the chosen role's id, here 3.
            Assert.Equal("roleFail3", panel.icon!.Sprite!.Name);

            ScreensTestBed.Tap(panel, GameFailPanel.VideoButtonPath);

            // With ads off the reward comes on the next frame, as a finished video's would.
            Assert.True(IsOpen<GameFailPanel>());
            _bed.Host.Step(ScreensTestBed.Frame);
            Assert.False(IsOpen<GameFailPanel>());
            Assert.Equal(fail, _bed.Revives);
            Assert.True(IsOpen<GamePanel>());
            // Waits out the debounce on reward requests, since a press in the next round would
            // otherwise come too soon after this one.
            _bed.RunFor(AdsController.RewardRequestDebounceSeconds);
        }
    }

    [Fact]
    public void Giving_up_closes_the_level_and_opens_the_result_screen_as_a_level_given_up()
    {
        _bed.OpenLevel();
        var panel = Open();

        ScreensTestBed.Tap(panel, GameFailPanel.CloseButtonPath);

        // The level, built behind the loading overlay, goes a moment after it was closed.
        Assert.Equal((false, true), (IsOpen<GameFailPanel>(), IsOpen<EndRankPanel>()));
        // The result screen opens at once, but the level closes only after this delay, so one more
        // frame is run to get past it.
        _bed.RunFor(PanelController.LoadingCloseDelaySeconds + ScreensTestBed.Frame);
        Assert.False(IsOpen<GamePanel>());
        Assert.Equal(0, ((EndRankPanel)Panels.GetPanel(nameof(EndRankPanel))!).IsEnd);
        Assert.Equal(0, _bed.Revives);
    }

    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, false, 1)]
    public void With_ads_on_only_a_video_that_earned_its_reward_revives(bool haveReward, bool stillOpen, int revives)
    {
        GameConfig.Instance.haveAd = true;
        AdsController.skipAd = false;
        var panel = Open();

        // No video is ever ready on the desktop: the press alone changes nothing.
        ScreensTestBed.Tap(panel, GameFailPanel.VideoButtonPath);
        _bed.RunFor(1);
        Assert.True(IsOpen<GameFailPanel>());
        Assert.Equal(0, _bed.Revives);

        // Reports the end of a video directly, with or without the reward, because no real video
        // can play here.
        AdsController.OnCloseRewardAd(haveReward);
        _bed.Host.Step(ScreensTestBed.Frame);

        Assert.Equal((stillOpen, revives), (IsOpen<GameFailPanel>(), _bed.Revives));
    }

    [Fact]
    public void A_reward_that_comes_back_after_the_player_gave_up_revives_nothing()
    {
        var panel = Open();
        ScreensTestBed.Tap(panel, GameFailPanel.VideoButtonPath);
        // Both presses fall within one frame, so the reward requested first is still on its way
        // when the panel closes.
        ScreensTestBed.Tap(panel, GameFailPanel.CloseButtonPath);

        _bed.Host.Step(ScreensTestBed.Frame);

        Assert.Equal(0, _bed.Revives);
        Assert.True(IsOpen<EndRankPanel>());
    }
}
