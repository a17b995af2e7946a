using Cadence.Engine.Animation;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Audio;
using Cadence.Game.Frame;
using Cadence.Game.Sdk;

namespace Cadence.Game.Gameplay;

/// <summary>
/// The pause screen over a halted level: the music volume, sounds on or off, back to the song list,
/// or back into the level through its countdown.
/// </summary>
public sealed class GameStopPanel : PanelBase
{
    /// <summary>The song list, opened by name: the menus open the level, so the level does not import them.</summary>
    public const string SongListPanelName = "ChooseMusicPanel";

    public const string LayoutPath = "Assets/DadevArov/Prefabs/Game/GameStopPanel.prefab";

    public const string MusicSliderPath = "bg/musicNode/Slider";
    public const string OffNodePath = "bg/soundNode/Image (1)/off";
    public const string OnNodePath = "bg/soundNode/Image (1)/on";
    public const string SoundIconPath = "bg/soundNode/icon";
    public const string OkButtonPath = "bg/okBtn";
    public const string ReturnButtonPath = "bg/returnBtn";
    public const string RightButtonPath = "bg/soundNode/Image (1)/rightBtn";
    public const string LeftButtonPath = "bg/soundNode/Image (1)/leftBtn";

    /// <summary>The window's closing animation state.</summary>
    public const string CloseState = "CommonWindowClose";

    /// <summary>How long the closing animation plays before the window goes.</summary>
    public const float CloseSeconds = 0.4f;

    public const string MusicCategory = "Music";
    public const string SoundCategory = "Sound";

    public Animator? panelAnim;
    public Slider? musicSlider;
    public Node? offNode;
    public Node? onNode;

    /// <summary>The sound row's own icon, which shows the same mark as the switch.</summary>
    public Image? soundIcon;

    private bool _leaving;

    public override void OnInit()
    {
        PanelPath = LayoutPath;
        panelOrder = PanelOrder.CanvasWindows;
    }

    public override void Inited()
    {
        base.Inited();
        panelAnim = panelTransform.GetComponent<Animator>();
        musicSlider = this.FindInLayout<Slider>(MusicSliderPath);
        offNode = panelTransform.Find(OffNodePath);
        onNode = panelTransform.Find(OnNodePath);
        soundIcon = this.FindInLayout<Image>(SoundIconPath);
        this.WireButton(OkButtonPath, OnCloseBtnClick);
        this.WireButton(ReturnButtonPath, OnReturnBtnClick);
        this.WireButton(RightButtonPath, OnSoundBtnChange);
        this.WireButton(LeftButtonPath, OnSoundBtnChange);
        if (musicSlider is not null)
        {
            musicSlider.ValueChanged += OnMusicVolumeChange;
        }

        InitUI();
    }

    public void InitUI()
    {
        var audio = AudioManager.Instance;
        if (musicSlider is not null)
        {
            musicSlider.Value = audio.GetCategoryVolume(MusicCategory);
        }

        ShowSoundMark(audio.GetCategoryVolume(SoundCategory) != 0f);
    }

    /// <summary>Sounds off when they were on, and fully on (1) when they were off.</summary>
    public void OnSoundBtnChange()
    {
        var audio = AudioManager.Instance;
        var wasOn = audio.GetCategoryVolume(SoundCategory) != 0f;
        audio.SetCategoryVolume(SoundCategory, wasOn ? 0f : 1f);
        ShowSoundMark(!wasOn);
        audio.Play(AudioName.button);
    }

    public void OnMusicVolumeChange(float value)
    {
        AudioManager.Instance.SetCategoryVolume(MusicCategory, value);

        // The level keeps its chart player silent whatever the music volume; it hears of changes here.
        EventCenter.Broadcast(GameEvent.OnVolumeChange);
    }

    /// <summary>Back to the song list once the window has closed; the level's score is not kept on this way out.</summary>
    public void OnReturnBtnClick()
    {
        if (!BeginLeaving())
        {
            return;
        }

        AudioManager.Instance.Play(AudioName.button);
        panelAnim?.Play(CloseState);
        Tools.Instance.RepeatInterval(false, 1, CloseSeconds, null, () =>
        {
            var panels = PanelController.Instance;
            panels.Close(nameof(GameStopPanel));
            panels.Close(nameof(GamePanel));
            panels.Open(SongListPanelName);
            AdsController.PlayInsertAd("暂停界面返回主页");
        });
    }

    /// <summary>Esc goes back into the level, as the close button does.</summary>
    public override void OnBackKey() => OnCloseBtnClick();

    /// <summary>Back into the level: its countdown starts at once while the window is still closing.</summary>
    public void OnCloseBtnClick()
    {
        if (!BeginLeaving())
        {
            return;
        }

        panelAnim?.Play(CloseState);
        Tools.Instance.RepeatInterval(false, 1, CloseSeconds, null, () => PanelController.Instance.Close(nameof(GameStopPanel)));
        AudioManager.Instance.Play(AudioName.button);
        EventCenter.Broadcast(GameEvent.OnRevive);
    }

    // Once the window is on its way out a second press would revive the level twice, or revive it
    // and take the player home as well; only the first one counts.
    private bool BeginLeaving()
    {
        if (_leaving)
        {
            return false;
        }

        _leaving = true;
        return true;
    }

    private void ShowSoundMark(bool soundOn)
    {
        offNode?.SetActive(!soundOn);
        onNode?.SetActive(soundOn);

        // The row's icon is the first thing a player looks at: a speaker with waves next to a muted switch reads as sound on.
        if (soundIcon is not null && (soundOn ? onNode : offNode)?.GetComponent<Image>()?.Sprite is { } mark)
        {
            soundIcon.Sprite = mark;
        }
    }
}
