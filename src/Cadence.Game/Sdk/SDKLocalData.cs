using Cadence.Engine;
using Cadence.Game.Frame;

namespace Cadence.Game.Sdk;

/// <summary>The shown-ads counters, kept in the preference store; every write is announced with <see cref="AdsEvent"/>.</summary>
public static partial class SDKLocalData
{
    public static int IntsertAdShowedCount
    {
        get => Preferences.GetInt(GameSaveClass.IntsertAdShowedCount, 0);
        set
        {
            Preferences.SetInt(GameSaveClass.IntsertAdShowedCount, value);
            EventCenter.Broadcast(AdsEvent.广告次数变化);
        }
    }

    public static int RewardAdShowedCount
    {
        get => Preferences.GetInt(GameSaveClass.RewardAdShowedCount, 0);
        set
        {
            Preferences.SetInt(GameSaveClass.RewardAdShowedCount, value);
            EventCenter.Broadcast(AdsEvent.广告次数变化);
        }
    }
}
