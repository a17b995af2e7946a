/*
 * Pins the exact name, properties and property order of what AnalyticsController sends, as
 * recorded by a platform that stands at the end of the bridge. The constructor starts the game at
 * a fixed time, discards the start-up events and sets up a known play state, from which the
 * expected values follow. Gameplay events pass through a step that adds the day and hour counters,
 * while user properties go out without them.
 */
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Timing;
using Cadence.Game.Frame.Tables;
using Cadence.Game.Gameplay;
using Cadence.Game.Sdk;

namespace Cadence.Game.Tests.Sdk;

/// <summary>
/// xUnit creates a new instance for each test and theory row, so each starts with its own data
/// directory and its counters at their first values.
/// </summary>
public sealed class AnalyticsControllerTests : IDisposable
{
    /// <summary>
    /// All three are 1 because the run is the first start on the first day. The leading space lets
    /// the text be appended straight to an expected event.
    /// </summary>
    private const string Counters = " _day=1 user_day=1 user_24h=1";

    private readonly AnalyticsBed _bed = new();
    private readonly RecordingOlvaPlatform _sent;

    public AnalyticsControllerTests()
    {
        _sent = _bed.Start();
        // Starting the bridge may record events of its own. Clearing them here lets the tests
        // count just what their own call sends.
        _sent.Sent.Clear();

        // Song 7 of three stars, played with character 3 for the first time, the third try, 95 s in.
        var songs = CommonManager.Instance.musicConfig;
        songs.items = [new musicExcelItem { id = 7, music_lv = 3 }];
        // Init has to follow the assignment of items, so that the table is built from the song set
        // here.
        songs.Init();
        var records = GameMainManager.Instance;
        records.chooseMusicId = 7;
        records.chooseRoleId = 3;
        records.isFirstPlay = 1;
        records.failNum = 2;
        records.playerScoreDict[7] = 4200;
        // The bed has frozen the wall clock, so the difference stays at 95 s however long the test
        // takes, and _duration can be compared exactly.
        records.startTime = WallClock.LocalNow.AddSeconds(-95);
        AnalyticsController.Facts = new GameplayAnalyticsFacts();
    }

    /// <summary>
    /// The bed also puts back the static wall clock, which would otherwise stay frozen for later
    /// tests.
    /// </summary>
    public void Dispose() => _bed.Dispose();

    /// <summary>
    /// The rows hold delegates that run inside the test, after the constructor has set the play
    /// state. The expected text is the event name followed by key=value pairs in sending order. A
    /// step outside its enum gives an empty name, so its text starts with a space. Durations are
    /// rounded half to even: 2.5 becomes 2 and 3.6 becomes 4.
    /// </summary>
    public static TheoryData<string, Action, string> Catalogue => new()
    {
        { "start", AnalyticsController.GameStartEvent, "game_start mode_level=7 mode_level_difficulty=3 model_level_param1=3 model_level_param2=1" },
        { "start again", () => AnalyticsController.UploadStartLevelEvent(true), "game_start mode_level=7 activity_param1=1" },
        {
            "end", () => AnalyticsController.GameEndEvent(1),
            "game_complete mode_level=7 mode_level_difficulty=3 model_level_param2=1 model_level_param3=1 model_level_param4=2 mode_level_score=4200 player_rank=200 _duration=95"
        },
        { "fail", AnalyticsController.GameFailEvent, "game_fail mode_level=7 _duration=95" },
        { "continue", AnalyticsController.GameContinueEvent, "activity_start activity_name=继续 mode_level=7" },
        { "retry", AnalyticsController.GameRestartEvent, "activity_start activity_name=重试 mode_level=7" },
        { "button", () => AnalyticsController.GameBtnClickEvent("暂停"), "ui_open ui_name=暂停" },
        { "feedback", () => AnalyticsController.Event("ui_open", "ui_name", "feedback"), "ui_open ui_name=feedback" },
        { "song unlock", () => AnalyticsController.GameUnlockMusicEvent(7), "item_get item_uid=1 item_type2=2 item_id=7" },
        { "character unlock", () => AnalyticsController.GameUnlockRoleEvent(4), "item_get item_uid=2 item_type2=2 item_id=4" },
        { "reward step", () => AnalyticsController.UploadRewardAdEvent(RewardAdEventType.关闭广告, "复活"), "video_fail video_name=复活 mode_level=7" },
        { "reward step out of range", () => AnalyticsController.UploadRewardAdEvent((RewardAdEventType)6, "复活"), " video_name=复活 mode_level=7" },
        { "interstitial step", () => AnalyticsController.UploadInsertAdEvent(InsertAdEventType.播放广告, "结算"), "insert_show video_name=结算 mode_level=7" },
        { "interstitial out of range", () => AnalyticsController.UploadInsertAdEvent((InsertAdEventType)4, "结算"), " video_name=结算 mode_level=7" },
        { "app open", () => AnalyticsController.UploadLoadingStartEvent(4, false, true), "app_open count=4 life_first=false day_first=true" },
        { "loading over, half to even", () => AnalyticsController.UploadLoadingOverEvent(2.5f), "app_home _duration=2" },
        { "loading over, rounded", () => AnalyticsController.UploadLoadingOverEvent(3.6f), "app_home _duration=4" },
        {
            "revenue", () => AnalyticsController.Event("ads_revenue", new Dictionary<string, object> { ["revenue"] = 0.004f, ["adzcode"] = "Interstitial" }),
            "ads_revenue revenue=0.004 adzcode=Interstitial"
        },
        { "pairs", () => AnalyticsController.Event("x", "a", 1, "b", true), "x a=1 b=true" },
        { "no pairs", () => AnalyticsController.Event("x", Array.Empty<object>()), "x" },
    };

    [Theory]
    [MemberData(nameof(Catalogue))]
    public void Each_event_carries_its_properties_in_order_then_the_counters(string what, Action send, string expected)
    {
        send();

        // The row's label is passed as the message, so a failure names the catalogue entry that
        // sent none or too many.
        Assert.True(_sent.Sent.Count == 1, what);
        Assert.Equal(expected + Counters, _sent.Sent[0].ToString());
    }

    /// <summary>
    /// The expected text starts with "set", then gives the property name and its single pair. A
    /// counter added by mistake would lengthen the text and fail the comparison.
    /// </summary>
    public static TheoryData<Action, string> UserProperties => new()
    {
        { () => AnalyticsController.SetCurrentLevelProperty(12), "set _current_level _current_level=12" },
        { () => AnalyticsController.SetABTest1GroupProperty("B"), "set _chnl_ab _chnl_ab=B" },
        { () => AnalyticsController.SetABTest2GroupProperty("c1"), "set afcampaign afcampaign=c1" },
        { () => AnalyticsController.SetFirstInstallVersionProperty("1.0"), "set _inst_ver _inst_ver=1.0" },
        { () => AnalyticsController.SetCurrentInstallVersionProperty("1.1"), "set _app_version _app_version=1.1" },
        { () => AnalyticsController.SetAfSourceProperty("organic"), "set afsource afsource=organic" },
        { () => AnalyticsController.SetDeviceMemorySizeProperty(4), "set _memory_size _memory_size=4" },
        { () => AnalyticsController.SetDeviceIsPadProperty(1), "set is_system_rooted is_system_rooted=1" },
        { () => AnalyticsController.SetTotalGameTimeProperty(600), "set _active_duration _active_duration=600" },
    };

    [Theory]
    [MemberData(nameof(UserProperties))]
    public void A_user_property_goes_alone_without_the_counters(Action send, string expected)
    {
        send();

        Assert.Equal(expected, Assert.Single(_sent.Sent).ToString());
    }

    [Fact]
    public void An_odd_pair_list_logs_the_error_and_sends_nothing()
    {
        // The sink is registered for this one call and removed in the finally block, so that a
        // failing call does not leave it attached for other tests.
        var logs = new MemoryLogSink();
        Log.AddSink(logs);
        try
        {
            // Three arguments leave "b" without a value. The whole event is dropped, including the
            // complete pair "a" = 1.
            AnalyticsController.Event("x", "a", 1, "b");
        }
        finally
        {
            Log.RemoveSink(logs);
        }

        Assert.Empty(_sent.Sent);
        Assert.Contains("[BuriedPoint] Event( string eventID, params object[] args ) Error: args length % 2 != 0", logs.Messages(LogType.Error));
    }

    [Fact]
    public void A_caller_key_named_like_a_counter_is_overwritten_in_place_by_the_counter()
    {
        // The key _day keeps the first place the caller gave it, but its 9 becomes 1. The two
        // counters the caller did not name are added after k.
        AnalyticsController.Event("x", "_day", 9, "k", "v");

        Assert.Equal("x _day=1 k=v user_day=1 user_24h=1", _sent.Sent[0].ToString());
    }
}
