namespace Cadence.Game.Sdk;

/// <summary>Broadcast on the event bus whenever a shown-ads counter changes.</summary>
public enum AdsEvent
{
    广告次数变化 = 0,
}

/// <summary>The steps of a rewarded-video request that analytics hears of.</summary>
public enum RewardAdEventType
{
    展示按钮 = 0,
    点击按钮 = 1,
    无广告 = 2,
    播放广告 = 3,
    成功领奖 = 4,
    关闭广告 = 5,
}

/// <summary>The steps of an interstitial request that analytics hears of.</summary>
public enum InsertAdEventType
{
    检查插屏是否可播 = 0,
    需要播放插屏 = 1,
    无广告 = 2,
    播放广告 = 3,
}
