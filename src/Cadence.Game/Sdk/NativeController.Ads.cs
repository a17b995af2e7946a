using Cadence.Engine.Diagnostics;

namespace Cadence.Game.Sdk;

/// <summary>The device side's view of ads: whether one is on screen.</summary>
public static partial class NativeController
{
    /// <summary>The flag last told to the device side.</summary>
    public static bool IsPlayingRewardAdOrInsertAd => GameContext.Current.Get<AdScreenFlag>().IsPlaying;

    /// <summary>Tells the device side whether an ad of either kind is on screen.</summary>
    public static void SetIsPlayingRewardAdOrInsertAd(bool isPlaying)
    {
        var flag = GameContext.Current.Get<AdScreenFlag>();
        if (flag.IsPlaying != isPlaying)
        {
            Log.Info($"IsPlayingRewardAdOrInsertAd({isPlaying})");
        }

        flag.IsPlaying = isPlaying;
    }

    private sealed class AdScreenFlag
    {
        public bool IsPlaying { get; set; }
    }
}
