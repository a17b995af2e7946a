using System.Globalization;
using System.Numerics;
using Cadence.Engine.Animation;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Localization;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Assets;
using Cadence.Game.Audio;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;

namespace Cadence.Game.Menus;

/// <summary>
/// The settings window: music volume, sounds on or off, the input delay in steps of 10 ms, the
/// hit-error bar on or off, the language list, the calibration and controls screens, feedback and the privacy page. Every change
/// takes effect at once; the delay and the language are saved, the volumes kept by the audio side,
/// the hit-error bar's switch by the preference store.
/// </summary>
[ScreenViews(LanguagesView, FeedbackView)]
public sealed class SetPanel : PanelBase
{
    public const string LayoutPath = AssetPath.SetPanel;

    public const string CloseBtnPath = "bg/closeBtn";
    public const string FeedBtnPath = "bg/feedBtn";
    public const string PrivacyBtnPath = "bg/privacyBtn";
    public const string CalibrateBtnPath = "bg/calibrateBtn";
    public const string ControlsBtnPath = "bg/controlsBtn";
    public const string LanguageBtnPath = "bg/languageNode/languageBtn";
    public const string LanguageNamePath = "bg/languageNode/languageBtn/label";
    public const string LanguageViewPath = "bg/languageNode/languageView";
    public const string SoundBtnPath = "bg/soundNode/Image (1)";
    public const string OffNodePath = "bg/soundNode/Image (1)/off";
    public const string OnNodePath = "bg/soundNode/Image (1)/on";
    public const string DelayMinusPath = "bg/setyanchi/leftBtn";
    public const string DelayPlusPath = "bg/setyanchi/rightBtn";
    public const string DelayNumPath = "bg/setyanchi/Image/delayNum";
    public const string MusicSliderPath = "bg/musicNode/Slider";
    public const string HitErrorTogglePath = "bg/hitErrorNode/toggle";

    /// <summary>What <c>Open</c> may be given to show the window with its language list already open.</summary>
    public const string LanguagesView = "languages";

    /// <summary>What <c>Open</c> may be given to show the window with the feedback form already over it.</summary>
    public const string FeedbackView = "feedback";

    public const string MusicCategory = "Music";
    public const string SoundCategory = "Sound";

    /// <summary>The window's closing animation state.</summary>
    public const string CloseState = "CommonWindowClose";

    /// <summary>How long the closing animation plays before the window goes.</summary>
    public const float CloseSeconds = 0.4f;

    /// <summary>How long the language list takes to open, and to shrink away once a language is chosen.</summary>
    public const float ListOpenSeconds = 0.3f;

    public const float ListCloseSeconds = 0.2f;

    /// <summary>Each press of a delay button moves the delay by this many milliseconds.</summary>
    public const int DelayStep = 10;

    public Animator? panelAnim;
    public Slider? musicSlider;
    public Node? offNode;
    public Node? onNode;
    public ScrollRect? languageView;
    public Text? delayNum;
    public Toggle? hitErrorToggle;

    private readonly List<LanguageItem> _languageItems = [];
    private Text? _languageName;
    private Vector2 _contentStart;
    private TweenHandle _listTween;
    private Localizer? _localizer;
    private Action<string>? _onPanelClose;
    private bool _closing;

    /// <summary>The language rows, in list order.</summary>
    public IReadOnlyList<LanguageItem> LanguageItems => _languageItems;

    /// <summary>Whether the language list is open or opening.</summary>
    public bool IsLanguageListOpen { get; private set; }

    public SetPanel()
    {
        cacheType = CacheType.RealTime;
    }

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
        languageView = this.FindInLayout<ScrollRect>(LanguageViewPath);
        delayNum = this.FindInLayout<Text>(DelayNumPath);
        hitErrorToggle = this.FindInLayout<Toggle>(HitErrorTogglePath);
        hitErrorToggle?.ValueChanged += OnHitErrorBarChange;
        _languageName = this.FindInLayout<Text>(LanguageNamePath);
        this.WireButton(CloseBtnPath, OnCloseBtnClick);
        this.WireButton(FeedBtnPath, OnFeedBtnClick);
        this.WireButton(PrivacyBtnPath, OnPrivacyBtnClick);
        this.WireButton(CalibrateBtnPath, OnCalibrateBtnClick);
        this.WireButton(ControlsBtnPath, OnControlsBtnClick);
        this.WireButton(LanguageBtnPath, OnLanguageBtnClick);
        this.WireButton(SoundBtnPath, OnSoundBtnChange);
        this.WireButton(DelayMinusPath, () => OnDelayBtnClick(-DelayStep));
        this.WireButton(DelayPlusPath, () => OnDelayBtnClick(DelayStep));
        musicSlider?.ValueChanged += OnMusicVolumeChange;
        InitUI();
    }

    /// <summary>The controls from the current volumes, delay and languages, and one row per language.</summary>
    public void InitUI()
    {
        var audio = AudioManager.Instance;
        musicSlider?.Value = audio.GetCategoryVolume(MusicCategory);
        ShowSoundFace(audio.GetCategoryVolume(SoundCategory) != 0f);
        ShowDelay();
        ShowLanguageName();
        hitErrorToggle?.SetIsOnWithoutNotify(HitErrorBarChoice.Current.Shown);
        if (languageView?.Content?.Node is not { } content)
        {
            return;
        }

        _contentStart = languageView.Content.AnchoredPosition;
        var names = CommonManager.Instance.languageNameList;
        for (var i = 0; i < names.Count; i++)
        {
            if (Loader.Instantiate(AssetPath.LanguageItem, content) is not { } row)
            {
                break;
            }

            MenuRows.Stack(content, row, i, vertical: true);
            if (row.GetComponent<LanguageItem>() is { } item)
            {
                item.Init(i);
                _languageItems.Add(item);
            }
        }
    }

    public override void OnShow(object?[] para)
    {
        ArgumentNullException.ThrowIfNull(para);
        _closing = false;
        Listen(true);
        if (para is [LanguagesView, ..])
        {
            OpenLanguageList();
        }
        else if (para is [FeedbackView, ..])
        {
            FeedBackPanel.Create();
        }
    }

    public override void OnClosed() => Listen(false);

    public void OnMusicVolumeChange(float value) => AudioManager.Instance.SetCategoryVolume(MusicCategory, value);

    /// <summary>Sounds off when they were on, fully on (1) when they were off; the click is heard only when they come on.</summary>
    public void OnSoundBtnChange()
    {
        var audio = AudioManager.Instance;
        var wasOn = audio.GetCategoryVolume(SoundCategory) != 0f;
        audio.SetCategoryVolume(SoundCategory, wasOn ? 0f : 1f);
        ShowSoundFace(!wasOn);
        audio.Play(AudioName.button);
    }

    /// <summary>Shows or hides the level's hit-error bar, kept for the next runs too.</summary>
    public void OnHitErrorBarChange(bool shown)
    {
        HitErrorBarChoice.Current.Set(shown);
        AudioManager.Instance.Play(AudioName.button);
    }

    /// <summary>Moves the player's delay by <paramref name="step"/> ms; the records add it and save it, with no bound either way.</summary>
    public void OnDelayBtnClick(int step)
    {
        GameMainManager.Instance.DelayTime = step;
        ShowDelay();
        AudioManager.Instance.Play(AudioName.button);
    }

    /// <summary>Opens the language list with the mark on the current language, scrolled to its start.</summary>
    public void OnLanguageBtnClick()
    {
        OpenLanguageList();
        AudioManager.Instance.Play(AudioName.button);
    }

    /// <summary>A row was chosen: the list shrinks away and the language changes at once.</summary>
    public void OnChooseLanguage(int index)
    {
        CloseLanguageList();
        CommonManager.Instance.ChangeLanguage(index);
        ShowLanguageName();
    }

    /// <summary>The window shrinks away and closes once its animation has played.</summary>
    public void OnCloseBtnClick()
    {
        if (_closing)
        {
            return;
        }

        _closing = true;
        panelAnim?.Play(CloseState);
        AudioManager.Instance.Play(AudioName.button);
        Tools.Instance.RepeatInterval(false, 1, CloseSeconds, null, () => PanelController.Instance.Close(nameof(SetPanel)));
    }

    /// <summary>Esc folds an open language list away first, keeping the language; otherwise it closes the window.</summary>
    public override void OnBackKey()
    {
        if (IsLanguageListOpen)
        {
            CloseLanguageList();
            return;
        }

        OnCloseBtnClick();
    }

    /// <summary>The feedback form opens over everything; it is a plain layout of its own, not a panel of the manager.</summary>
    public void OnFeedBtnClick()
    {
        FeedBackPanel.Create();
        AudioManager.Instance.Play(AudioName.button);
    }

    public void OnPrivacyBtnClick()
    {
        if (PrivacyPage.Address(GameSettings.Current.PrivacyUrl, AppContext.BaseDirectory) is { } address)
        {
            Tools.Instance.OpenURL(address);
        }
        else
        {
            Log.Info($"{PanelName}: no privacy page address is set (\"privacyUrl\" in the settings), so none is opened.");
        }

        AudioManager.Instance.Play(AudioName.button);
    }

    /// <summary>The tap-along calibration opens over this window; the delay shown follows what it applies.</summary>
    public void OnCalibrateBtnClick()
    {
        PanelController.Instance.Open<CalibrationPanel>();
        AudioManager.Instance.Play(AudioName.button);
    }

    /// <summary>The second settings page: keys, fullscreen.</summary>
    public void OnControlsBtnClick()
    {
        PanelController.Instance.Open<ControlsPanel>();
        AudioManager.Instance.Play(AudioName.button);
    }

    protected override void Awake() => EventCenter.AddListener<GameEvent, int>(GameEvent.LanguageClick, OnChooseLanguage);

    protected override void OnDestroy()
    {
        EventCenter.RemoveListener<GameEvent, int>(GameEvent.LanguageClick, OnChooseLanguage);
        Listen(false);
        _listTween.Kill();
        base.OnDestroy();
    }

    private void OpenLanguageList()
    {
        if (languageView is null)
        {
            return;
        }

        IsLanguageListOpen = true;
        _listTween.Kill();
        var view = languageView;
        _listTween = view.Node.ScaleTo(1f, ListOpenSeconds).OnComplete(() =>
        {
            view.StopMovement();
            view.Content?.AnchoredPosition = _contentStart;
        }).Handle;
        foreach (var item in _languageItems)
        {
            item.UpdateChoose();
        }
    }

    private void CloseLanguageList()
    {
        IsLanguageListOpen = false;
        _listTween.Kill();
        if (languageView is not null)
        {
            _listTween = languageView.Node.ScaleTo(0f, ListCloseSeconds).Handle;
        }
    }

    private void ShowSoundFace(bool soundOn)
    {
        offNode?.SetActive(!soundOn);
        onNode?.SetActive(soundOn);
    }

    private void ShowDelay() =>
        delayNum?.Content = GameMainManager.Instance.DelayTime.ToString(CultureInfo.InvariantCulture) + GameText.Get(SettingsTerms.Milliseconds);

    private void ShowLanguageName()
    {
        var manager = CommonManager.Instance;
        if (_languageName is not null && manager.languageIndex >= 0 && manager.languageIndex < manager.languageNameList.Count)
        {
            _languageName.Content = manager.languageNameList[manager.languageIndex];
        }
    }

    // While open the window follows the language (its unit), and the calibration's delay when that closes.
    private void Listen(bool on)
    {
        if (on && _localizer is null)
        {
            _localizer = GameText.Localizer;
            _localizer.LanguageChanged += OnLanguageChanged;
            _onPanelClose ??= OnPanelClose;
            EventCenter.AddListener(PanelEventType.PanelClose, _onPanelClose);
        }
        else if (!on && _localizer is not null)
        {
            _localizer.LanguageChanged -= OnLanguageChanged;
            _localizer = null;
            if (_onPanelClose is not null)
            {
                EventCenter.RemoveListener(PanelEventType.PanelClose, _onPanelClose);
            }
        }
    }

    private void OnLanguageChanged(TermSet set) => ShowDelay();

    private void OnPanelClose(string name)
    {
        if (name == nameof(CalibrationPanel))
        {
            ShowDelay();
        }
    }
}
