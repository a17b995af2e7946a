using System.Globalization;
using Cadence.Engine.UI;
using Cadence.Game.Audio;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Sdk;

namespace Cadence.Game.Menus;

/// <summary>The hub screen: the chosen song, its best score and the way to every other screen.</summary>
public sealed class MainPanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Main/MainPanel.prefab";

    public const string ChangeRoleBtnPath = "bg/changeRoleBtn";
    public const string ChangeMusicBtnPath = "bg/changeMusicBtn";
    public const string StartBtnPath = "bg/startBtn";
    public const string RankBtnPath = "bg/rankBtn";
    public const string SetBtnPath = "bg/setBtn";
    public const string MusicNamePath = "bg/musicNode/musicName";
    public const string MaxScorePath = "bg/musicNode/maxScore";

    // Analytics labels of the buttons.
    public const string RoleLabel = "皮肤";
    public const string MusicLabel = "音乐";
    public const string RankLabel = "排行榜";
    public const string SettingsLabel = "设置";

    public Text? musicName;
    public Text? scoreText;

    public MainPanel()
    {
        cacheType = CacheType.RealTime;
    }

    public override void OnInit()
    {
        PanelPath = LayoutPath;
        isLoading = true;
    }

    public override void Inited()
    {
        base.Inited();
        this.WireButton(ChangeRoleBtnPath, OnChooseRoleBtnClick);
        this.WireButton(ChangeMusicBtnPath, OnChooseMusicBtnClick);
        this.WireButton(StartBtnPath, OnStartBtnClick);
        this.WireButton(RankBtnPath, OnRankBtnClick);
        this.WireButton(SetBtnPath, OnSetBtnClick);
        musicName = this.FindInLayout<Text>(MusicNamePath);
        scoreText = this.FindInLayout<Text>(MaxScorePath);
        AudioManager.Instance.PlayMusic(AudioName.BGM);

        // Built anew at every opening, so the name and the score always show the current records.
        var records = GameMainManager.Instance;
        musicName?.Content = CommonManager.Instance.musicConfig.GetMusic_name(records.ChooseMusicId) ?? "";
        scoreText?.Content = records.GetPlayerMusicScore().ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Closes this screen through the panel manager.</summary>
    public void OnClosePanel() => Close();

    public void OnChooseRoleBtnClick()
    {
        Close();
        PanelController.Instance.Open<ChooseRolePanel>();
        AudioManager.Instance.Play(AudioName.button);
        AnalyticsController.GameBtnClickEvent(RoleLabel);
    }

    public void OnChooseMusicBtnClick()
    {
        Close();
        PanelController.Instance.Open<ChooseMusicPanel>();
        AudioManager.Instance.Play(AudioName.button);
        AnalyticsController.GameBtnClickEvent(MusicLabel);
    }

    /// <summary>The level, with the song and the character already chosen; the menu music stops first.</summary>
    public void OnStartBtnClick()
    {
        AnalyticsController.GameStartEvent();
        AudioManager.Instance.StopMusic();
        Close();
        PanelController.Instance.Open<GamePanel>();
        AudioManager.Instance.Play(AudioName.button);
    }

    /// <summary>The leaderboard opens over this screen, which stays open with its music.</summary>
    public void OnRankBtnClick()
    {
        PanelController.Instance.Open<RankPanel>();
        AudioManager.Instance.Play(AudioName.button);
        AnalyticsController.GameBtnClickEvent(RankLabel);
    }

    /// <summary>The settings window opens over this screen, which stays as it is beneath it.</summary>
    public void OnSetBtnClick()
    {
        PanelController.Instance.Open<SetPanel>();
        AudioManager.Instance.Play(AudioName.button);
        AnalyticsController.GameBtnClickEvent(SettingsLabel);
    }
}
