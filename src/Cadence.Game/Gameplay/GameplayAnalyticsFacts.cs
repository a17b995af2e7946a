using Cadence.Game.Sdk.Analytics;

namespace Cadence.Game.Gameplay;

/// <summary>The level events' facts, read from the player's records and the music table when asked.</summary>
public sealed class GameplayAnalyticsFacts : IAnalyticsLevelFacts
{
    public int Level => GameMainManager.Instance.chooseMusicId;

    public int Difficulty => CommonManager.Instance.musicConfig.GetMusic_lv(Level);

    public int Character => GameMainManager.Instance.chooseRoleId;

    public int IsFirstPlay => GameMainManager.Instance.isFirstPlay;

    public int FailNum => GameMainManager.Instance.failNum;

    public int Score => GameMainManager.Instance.GetPlayerMusicScore();

    public int Rank => GameMainManager.Instance.GetPlayerMusicRank();

    public int PlayTime => GameMainManager.Instance.GetPlayTime();
}
