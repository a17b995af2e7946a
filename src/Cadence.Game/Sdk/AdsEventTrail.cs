namespace Cadence.Game.Sdk;

/// <summary>
/// Every analytics event of the ad code, with its properties, for whoever watches (the debug panel,
/// tests). "ads_revenue" arrives from the ad network's thread, so a watcher must take events from any thread.
/// </summary>
public sealed class AdsEventTrail
{
    /// <summary>Called with each event's name and properties.</summary>
    public Action<string, IReadOnlyDictionary<string, object>>? Watcher { get; set; }

    /// <summary>The trail of the current game.</summary>
    public static AdsEventTrail Current => GameContext.Current.Get<AdsEventTrail>();

    internal static void Heard(string name, IReadOnlyDictionary<string, object> properties) => Current.Watcher?.Invoke(name, properties);

    internal static void Heard(RewardAdEventType type, string source) => Heard(type switch
    {
        RewardAdEventType.展示按钮 => "video_show",
        RewardAdEventType.点击按钮 => "video_click",
        RewardAdEventType.无广告 => "video_noAds",
        RewardAdEventType.播放广告 => "video_play",
        RewardAdEventType.成功领奖 => "video_success",
        _ => "video_fail",
    }, Source(source));

    internal static void Heard(InsertAdEventType type, string source) => Heard(type switch
    {
        InsertAdEventType.检查插屏是否可播 => "insert_all",
        InsertAdEventType.需要播放插屏 => "insert_select",
        InsertAdEventType.无广告 => "insert_nonet",
        _ => "insert_show",
    }, Source(source));

    private static Dictionary<string, object> Source(string source) => new() { ["video_name"] = source };
}
