using System.Globalization;
using System.Text;
using Cadence.Engine.Resources;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Assets;
using Cadence.Game.Audio;
using Cadence.Game.Frame;
using Cadence.Game.Sdk;

namespace Cadence.Game.Gameplay;

/// <summary>
/// The fail screen over a halted level: revive by watching a rewarded video, as often as the player
/// likes, or give up and see the result screen.
/// </summary>
public sealed class GameFailPanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Game/GameFailPanel.prefab";

    public const string IconPath = "bg/icon";
    public const string CloseButtonPath = "bg/closeBtn";
    public const string VideoButtonPath = "bg/videoBtn";

    /// <summary>The failed character's picture; {0} is the character id.</summary>
    public const string RoleFailIconPath = "Assets/DadevArov/UI/RoleIcon/roleFail{0}.png";

    /// <summary>The analytics label of the revive video.</summary>
    public const string ReviveAdSource = "失败复活";

    private static readonly CompositeFormat s_roleFailIcon = CompositeFormat.Parse(RoleFailIconPath);

    public Image? icon;

    // Ids are written the same way whatever the player's language.
    public static string GetRoleFailIcon(int characterId) => string.Format(CultureInfo.InvariantCulture, s_roleFailIcon, characterId);

    public override void OnInit()
    {
        PanelPath = LayoutPath;
    }

    public override void Inited()
    {
        base.Inited();
        icon = this.FindInLayout<Image>(IconPath);
        if (this.FindInLayout<Button>(CloseButtonPath) is { } close)
        {
            close.Clicked += OnOkBtnClick;
        }

        if (this.FindInLayout<Button>(VideoButtonPath) is { } video)
        {
            video.Clicked += OnVideoBtnClick;
        }

        var records = GameMainManager.Instance;
        icon?.Sprite = Loader.LoadAsset<Sprite>(GetRoleFailIcon(records.chooseRoleId));
        AudioManager.Instance.Play(AudioName.fail);
        records.failNum += 1;
        AnalyticsController.GameFailEvent();
    }

    /// <summary>Gives up: the level ends and the result screen shows the score stored when the player failed.</summary>
    public void OnOkBtnClick()
    {
        var panels = PanelController.Instance;
        panels.Close(nameof(GameFailPanel));
        panels.Close(nameof(GamePanel));
        panels.Open<EndRankPanel>(0);
        AudioManager.Instance.Play(AudioName.button);
    }

    /// <summary>Asks for the revive video; only a video watched to its end closes the screen and resumes the level.</summary>
    public void OnVideoBtnClick() => AdsController.PlayRewardAd(OnReviveEarned, ReviveAdSource);

    private void OnReviveEarned()
    {
        // The reward can come back after the player gave up meanwhile; there is no level left to revive then.
        if (IsDestroying)
        {
            return;
        }

        PanelController.Instance.Close(nameof(GameFailPanel));
        EventCenter.Broadcast(GameEvent.OnRevive);
        AudioManager.Instance.Play(AudioName.button);
    }
}
