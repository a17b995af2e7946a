using Cadence.Engine.Diagnostics;
using Cadence.Game.Sdk.Analytics;

namespace Cadence.Game.Sdk;

/// <summary>
/// Every analytics event and user property the game reports, by the name the publisher's SDK knows
/// it under, with its properties read from the game's state. Events go through
/// <see cref="OlvaController"/>, which adds the user-life counters; until it has started they are
/// dropped. "Level" in a property always means the chosen song's id.
/// </summary>
public static partial class AnalyticsController
{
    private const string ModeLevel = "mode_level";
    private const string Duration = "_duration";

    // ---------------------------------------------------------------- generic forms

    /// <summary>The name of the last event sent.</summary>
    public static string? LastEventName => OlvaController.LastEventName;

    public static void Event(string eventID) => OlvaController.OnNewEvent(eventID);

    public static void Event(string eventID, string propertyKey, object propertyValue) =>
        OlvaController.OnNewEvent(eventID, propertyKey, propertyValue);

    public static void Event(string eventID, string propertyKey, int propertyValue) =>
        OlvaController.OnNewEvent(eventID, Rent().Set(propertyKey, propertyValue));

    public static void Event(string eventID, string propertyKey, string propertyValue) =>
        OlvaController.OnNewEvent(eventID, Rent().Set(propertyKey, propertyValue));

    public static void Event(string eventID, IEnumerable<KeyValuePair<string, object>> dic) =>
        OlvaController.OnNewEvent(eventID, dic);

    /// <summary>Sends a map built by the caller; the bridge owns it from here on (rent it with <see cref="Rent"/>).</summary>
    public static void Event(string eventID, EventProperties properties) => OlvaController.OnNewEvent(eventID, properties);

    /// <summary>An event whose properties come as key, value, key, value, ...; an odd count sends nothing.</summary>
    public static void Event(string eventID, params object[] args)
    {
        ArgumentNullException.ThrowIfNull(args);
        if (args.Length % 2 != 0)
        {
            Log.Error("[BuriedPoint] Event( string eventID, params object[] args ) Error: args length % 2 != 0");
            return;
        }

        var properties = Rent();
        for (var i = 0; i < args.Length; i += 2)
        {
            properties.Set(args[i]?.ToString() ?? "", PropertyValue.FromObject(args[i + 1]));
        }

        OlvaController.OnNewEvent(eventID, properties);
    }

    /// <summary>An empty property map from the bridge's pool, for <see cref="Event(string, EventProperties)"/>.</summary>
    public static EventProperties Rent() => OlvaController.Pool.Rent();

    /// <summary>The chosen song's id.</summary>
    public static int GetCurrentLevel() => Facts.Level;

    /// <summary>Where the level events read the level's facts; the game gives its own at start-up.</summary>
    public static IAnalyticsLevelFacts Facts
    {
        get => GameContext.Current.Get<FactsSlot>().Facts;
        set => GameContext.Current.Get<FactsSlot>().Facts = value ?? NoLevelFacts.Instance;
    }

    // ---------------------------------------------------------------- levels

    /// <summary>A level is about to start: a song chosen on the song list, or the main screen's start button.</summary>
    public static void GameStartEvent()
    {
        var facts = Facts;
        OlvaController.OnNewEvent("game_start", Rent()
            .Set(ModeLevel, facts.Level)
            .Set("mode_level_difficulty", facts.Difficulty)
            .Set("model_level_param1", facts.Character)
            .Set("model_level_param2", facts.IsFirstPlay));
    }

    public static void UploadStartLevelEvent(bool isReset) =>
        OlvaController.OnNewEvent("game_start", Rent()
            .Set(ModeLevel, GetCurrentLevel().ToString(System.Globalization.CultureInfo.InvariantCulture))
            .Set("activity_param1", isReset ? "1" : "0"));

    /// <summary>The result screen opened; <paramref name="isend"/> is 1 after a finished song, 0 after giving up.</summary>
    public static void GameEndEvent(int isend)
    {
        var facts = Facts;
        OlvaController.OnNewEvent("game_complete", Rent()
            .Set(ModeLevel, facts.Level)
            .Set("mode_level_difficulty", facts.Difficulty)
            .Set("model_level_param2", facts.IsFirstPlay)
            .Set("model_level_param3", isend)
            .Set("model_level_param4", facts.FailNum)
            .Set("mode_level_score", facts.Score)
            .Set("player_rank", facts.Rank)
            .Set(Duration, facts.PlayTime));
    }

    public static void GameFailEvent() =>
        OlvaController.OnNewEvent("game_fail", Rent().Set(ModeLevel, GetCurrentLevel()).Set(Duration, Facts.PlayTime));

    public static void GameContinueEvent() => ActivityStart("继续");

    public static void GameRestartEvent() => ActivityStart("重试");

    /// <summary>A button that opens a screen; <paramref name="name"/> is the screen's label.</summary>
    public static void GameBtnClickEvent(string name) => OlvaController.OnNewEvent("ui_open", Rent().Set("ui_name", name));

    // ---------------------------------------------------------------- unlocks

    public static void GameUnlockMusicEvent(int id) => ItemGet(1, id);

    public static void GameUnlockRoleEvent(int id) => ItemGet(2, id);

    // ---------------------------------------------------------------- ads

    public static void UploadRewardAdEvent(RewardAdEventType type, string source) => OlvaController.OnNewEvent(RewardLabel(type), AdProperties(source));

    public static void UploadInsertAdEvent(InsertAdEventType type, string source) => OlvaController.OnNewEvent(InsertLabel(type), AdProperties(source));

    public static string RewardLabel(RewardAdEventType type) => type switch
    {
        RewardAdEventType.展示按钮 => "video_show",
        RewardAdEventType.点击按钮 => "video_click",
        RewardAdEventType.无广告 => "video_noAds",
        RewardAdEventType.播放广告 => "video_play",
        RewardAdEventType.成功领奖 => "video_success",
        RewardAdEventType.关闭广告 => "video_fail",
        _ => "",
    };

    public static string InsertLabel(InsertAdEventType type) => type switch
    {
        InsertAdEventType.检查插屏是否可播 => "insert_all",
        InsertAdEventType.需要播放插屏 => "insert_select",
        InsertAdEventType.无广告 => "insert_nonet",
        InsertAdEventType.播放广告 => "insert_show",
        _ => "",
    };

    // ---------------------------------------------------------------- start-up

    public static void UploadLoadingStartEvent(int currentVersionLaunchCount, bool isInstalledFirstLaunch, bool isTodayFirstLaunch) =>
        OlvaController.OnNewEvent("app_open", Rent()
            .Set("count", currentVersionLaunchCount)
            .Set("life_first", isInstalledFirstLaunch)
            .Set("day_first", isTodayFirstLaunch));

    /// <summary>Loading finished after <paramref name="loadingTime"/> seconds (sent rounded, halves to even).</summary>
    public static void UploadLoadingOverEvent(float loadingTime) =>
        OlvaController.OnNewEvent("app_home", Rent().Set(Duration, (int)Math.Round(loadingTime, MidpointRounding.ToEven)));

    // ---------------------------------------------------------------- user properties

    public static void SetCurrentLevelProperty(int level) => OlvaController.FlushCurrentUserInfo("_current_level", PropertyValue.Of(level));

    public static void SetABTest1GroupProperty(string group) => OlvaController.FlushCurrentUserInfo("_chnl_ab", PropertyValue.Of(group));

    public static void SetABTest2GroupProperty(string group) => OlvaController.FlushCurrentUserInfo("afcampaign", PropertyValue.Of(group));

    public static void SetFirstInstallVersionProperty(string version) => OlvaController.FlushCurrentUserInfo("_inst_ver", PropertyValue.Of(version));

    public static void SetCurrentInstallVersionProperty(string version) => OlvaController.FlushCurrentUserInfo("_app_version", PropertyValue.Of(version));

    public static void SetAfSourceProperty(string source) => OlvaController.FlushCurrentUserInfo("afsource", PropertyValue.Of(source));

    /// <summary>The device's memory in whole gigabytes.</summary>
    public static void SetDeviceMemorySizeProperty(int value) => OlvaController.FlushCurrentUserInfo("_memory_size", PropertyValue.Of(value));

    /// <summary>1 for a tablet, 0 for a phone (the publisher's key for it is a misnomer).</summary>
    public static void SetDeviceIsPadProperty(int value) => OlvaController.FlushCurrentUserInfo("is_system_rooted", PropertyValue.Of(value));

    /// <summary>Seconds of play since installation.</summary>
    public static void SetTotalGameTimeProperty(int time) => OlvaController.FlushCurrentUserInfo("_active_duration", PropertyValue.Of(time));

    // ---------------------------------------------------------------- helpers

    private static void ActivityStart(string name) =>
        OlvaController.OnNewEvent("activity_start", Rent().Set("activity_name", name).Set(ModeLevel, GetCurrentLevel()));

    private static void ItemGet(int uid, int id) =>
        OlvaController.OnNewEvent("item_get", Rent().Set("item_uid", uid).Set("item_type2", 2).Set("item_id", id));

    private static EventProperties AdProperties(string source) => Rent().Set("video_name", source).Set(ModeLevel, GetCurrentLevel());

    private sealed class FactsSlot
    {
        public IAnalyticsLevelFacts Facts { get; set; } = NoLevelFacts.Instance;
    }
}
