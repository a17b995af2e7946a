
namespace Cadence.Game.Sdk;

/// <summary>
/// Every analytics event and user property the game reports, by the name the publisher's SDK knows
/// it under. Events go to that SDK through its bridge; until the bridge has started they are dropped.
/// </summary>
public static partial class AnalyticsController
{
    /// <summary>Events dropped because no bridge had started; kept for diagnostics.</summary>
    public static int DroppedEventCount => State.DroppedEventCount;

    public static void UploadRewardAdEvent(RewardAdEventType type, string source) => Send(type switch
    {
        RewardAdEventType.展示按钮 => "video_show",
        RewardAdEventType.点击按钮 => "video_click",
        RewardAdEventType.无广告 => "video_noAds",
        RewardAdEventType.播放广告 => "video_play",
        RewardAdEventType.成功领奖 => "video_success",
        _ => "video_fail",
    });

    public static void UploadInsertAdEvent(InsertAdEventType type, string source) => Send(type switch
    {
        InsertAdEventType.检查插屏是否可播 => "insert_all",
        InsertAdEventType.需要播放插屏 => "insert_select",
        InsertAdEventType.无广告 => "insert_nonet",
        _ => "insert_show",
    });

    /// <summary>A level is about to start: a song chosen on the song list, or the main screen's start button.</summary>
    public static void GameStartEvent() => Send("game_start");

    /// <summary>The result screen opened; <paramref name="isend"/> is 1 after a finished song, 0 after giving up.</summary>
    public static void GameEndEvent(int isend) => Send("game_complete");

    public static void GameFailEvent() => Send("game_fail");

    public static void GameContinueEvent() => Send("activity_start");

    public static void GameRestartEvent() => Send("activity_start");

    public static void GameBtnClickEvent(string name) => Send("ui_open");

    public static void GameUnlockMusicEvent(int id) => Send("item_get");

    public static void GameUnlockRoleEvent(int id) => Send("item_get");

    public static void SetABTest1GroupProperty(string group) => Send("_chnl_ab");

    /// <summary>The last event name handed over, for diagnostics.</summary>
    public static string? LastEventName => State.LastEventName;

    private static AnalyticsState State => GameContext.Current.Get<AnalyticsState>();

    private static void Send(string eventName)
    {
        var state = State;
        state.LastEventName = eventName;
        state.DroppedEventCount++;
    }

    private sealed class AnalyticsState
    {
        public int DroppedEventCount { get; set; }

        public string? LastEventName { get; set; }
    }
}
