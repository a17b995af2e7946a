/*
 * Covers how players are put in group A or B, how time differences are counted, and how rewards
 * behave while ads are off. The tests share a RecordsTestBed, which starts the game's managers and
 * can restart them on the saved data. Group tests set the online split before start-up, because
 * the draw happens there.
 */
using Cadence.Engine.Timing;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Sdk;

namespace Cadence.Game.Tests.Gameplay;

public sealed class ABGroupTests : IDisposable
{
    private readonly RecordsTestBed _bed = new();

    public ABGroupTests() => _bed.SetChart(2, regular: 3);

    public void Dispose()
    {
        WallClock.Override(null);
        _bed.Dispose();
    }

    /// <summary>
    /// Shares of 0 and 100 make the draw certain. The split is then set to send everyone to B
    /// before the restart, so the row that began in A proves that the saved group is used and not
    /// drawn again.
    /// </summary>
    [Theory]
    [InlineData("0", "100", "B")]
    [InlineData("100", "0", "A")]
    public void The_online_split_decides_a_new_players_group_and_it_is_kept(string shareOfA, string shareOfB, string group)
    {
        OnLineConfig.SetABTestConfig([shareOfA, shareOfB]);

        _bed.StartUp();
        LocalDataManager.Instance.SyncGlobleData();
        OnLineConfig.SetABTestConfig(["0", "100"]);
        _bed.Restart();

        Assert.Equal(group, CommonManager.Instance.PlayerAB);
        Assert.Equal(group, _bed.Saved(GameSaveClass.SavePlayerAB, "0"));
        Assert.Contains("你是用户" + group, _bed.Game.Infos);
    }

    /// <summary>
    /// Two hundred fixed seeds give a repeatable sample with about 100 expected in each group; the
    /// band of 70 to 130 leaves room for chance.
    /// </summary>
    [Fact]
    public void Without_a_configuration_the_draw_splits_new_players_about_evenly()
    {
        var groups = new List<string>();
        for (var seed = 0; seed < 200; seed++)
        {
            using var bed = new RecordsTestBed(seed);
            bed.SetChart(2, regular: 3);
            bed.StartUp();
            groups.Add(CommonManager.Instance.PlayerAB);
        }

        Assert.InRange(groups.Count(g => g == "A"), 70, 130);
        Assert.All(groups, g => Assert.Contains(g, new[] { "A", "B" }));
    }

    /// <summary>
    /// The result is an absolute difference cut to whole seconds, so 90.7 in either direction gives
    /// 90, not 91.
    /// </summary>
    [Theory]
    [InlineData(-90.7)]
    [InlineData(90.7)]
    public void Seconds_between_now_and_a_time_drop_the_fraction_either_way(double offset)
    {
        var now = new DateTime(2026, 12, 23, 12, 0, 0, DateTimeKind.Utc);
        WallClock.Override(() => now);

        Assert.Equal(90, CommonManager.GetSubSeconds(WallClock.LocalNow.AddSeconds(offset)));
    }

    [Fact]
    public void A_reward_is_granted_on_the_next_frame_while_ads_are_off_and_counted()
    {
        _bed.StartUp();
        _bed.Game.StartGame();
        var rewards = 0;

        AdsController.PlayRewardAd(() => rewards++, "失败复活");
        // The reward is not given inside the call: it arrives with the next step, so callers
        // cannot count on it straight away.
        Assert.Equal(0, rewards);
        _bed.Game.Host.Step();
        AdsController.PlayRewardAd(() => rewards++, "失败复活");
        _bed.Game.Host.Step();
        AdsController.PlayInsertAd("结算界面重来");

        Assert.Equal(2, rewards);
        Assert.Equal(2, SDKLocalData.RewardAdShowedCount);
        Assert.False(AdsController.CheckCanPlayInsertAd());
        Assert.Equal(0, SDKLocalData.IntsertAdShowedCount);
    }
}
