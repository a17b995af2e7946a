using System.Globalization;
using System.Numerics;
using Cadence.Engine;
using Cadence.Engine.Localization;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Assets;
using Cadence.Game.Frame;
using UiText = Cadence.Engine.UI.Text;

namespace Cadence.Game.Sdk;

/// <summary>
/// A house ad on screen, above everything: a card for one of our songs or characters with its
/// countdown. A video earns its reward when its countdown runs out on the game clock and can be
/// closed before that without one; an interstitial can be closed once its countdown has run. Opened
/// without an ad (the command line's screen list), it shows what a video's card looks like and
/// reports nothing.
/// </summary>
[ScreenViews(InterstitialView)]
public sealed class AdsCardPanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Ads/AdsCardPanel.prefab";
    public const string InterstitialView = "interstitial";

    public const string CardPath = "card";
    public const string CloseButtonPath = "card/closeBtn";
    public const string PlayButtonPath = "card/playBtn";
    public const string CountdownPath = "card/countdown";
    public const string ArtPath = "card/art";
    public const string KickerPath = "card/kicker";
    public const string TitlePath = "card/title";
    public const string TaglinePath = "card/tagline";
    public const string ProgressFillPath = "card/progress/fill";

    /// <summary>The seconds a card shows when it is opened without an ad.</summary>
    public const double PreviewVideoSeconds = 15;

    private UiText? _countdown;
    private UiText? _kicker;
    private UiText? _title;
    private UiText? _tagline;
    private Image? _art;
    private Node? _close;
    private Node? _fill;
    private HouseAdShowing? _showing;
    private HouseAdFormat _format;
    private double _seconds;
    private double _elapsed;
    private bool _earned;
    private HouseAdCreative _creative;
    private int _labelledLeft = -1;

    /// <summary>The ad on this card, or null for a preview.</summary>
    public HouseAdShowing? Showing => _showing;

    /// <summary>Seconds of game time the card has been up.</summary>
    public double Elapsed => _elapsed;

    /// <summary>Whether the countdown has run out: a video has earned its reward, an interstitial may be closed.</summary>
    public bool CountedDown => _earned;

    /// <summary>Whether the close button can be pressed now.</summary>
    public bool CanClose => _close is { ActiveSelf: true };

    /// <summary>What the card promotes.</summary>
    public HouseAdCreative Creative => _creative;

    /// <summary>A card covers the whole game, windows included.</summary>
    public override bool CoversEveryWindow => true;

    public override void OnInit()
    {
        PanelPath = LayoutPath;
        panelOrder = PanelOrder.CanvasTips;
    }

    public override void Inited()
    {
        base.Inited();
        _countdown = this.FindInLayout<UiText>(CountdownPath);
        _kicker = this.FindInLayout<UiText>(KickerPath);
        _title = this.FindInLayout<UiText>(TitlePath);
        _tagline = this.FindInLayout<UiText>(TaglinePath);
        _art = this.FindInLayout<Image>(ArtPath);
        _close = panelTransform.Find(CloseButtonPath);
        _fill = panelTransform.Find(ProgressFillPath);
        this.FindInLayout<Button>(CloseButtonPath)?.Clicked += OnCloseBtnClick;
        this.FindInLayout<Button>(PlayButtonPath)?.Clicked += OnAdClick;
        this.FindInLayout<Button>(CardPath)?.Clicked += OnAdClick;
        GameText.Localizer.LanguageChanged += OnLanguageChanged;
    }

    public override void OnShow(object?[] para)
    {
        ArgumentNullException.ThrowIfNull(para);
        var next = para is [HouseAdShowing showing, ..] ? showing : null;
        if (_showing is { } previous && previous != next)
        {
            // One card at a time: an ad that is replaced has ended, unrewarded, so its request does not hang.
            previous.Closed();
        }

        _showing = next;
        _format = _showing?.Format ?? (para is [InterstitialView, ..] ? HouseAdFormat.Interstitial : HouseAdFormat.RewardVideo);
        _seconds = _showing?.Seconds ?? (_format == HouseAdFormat.Interstitial ? HouseAdShowing.InterstitialCloseSeconds : PreviewVideoSeconds);
        _elapsed = 0;
        _earned = false;
        _labelledLeft = -1;
        _creative = AdsController.Catalogue.Pick(_showing?.Creative ?? 0);
        if (_art is not null)
        {
            _art.Sprite = Loader.LoadAsset<Sprite>(_creative.Picture);
        }

        LabelTexts();

        // The ad has the player's ears as well as the screen; the game's music goes on where it is, unheard.
        Node.Scene.Runtime.Audio.SetMuted(_showing is not null);
        _showing?.Displayed();
    }

    public override void OnClosed()
    {
        Node.Scene.Runtime.Audio.SetMuted(false);
        _showing?.Closed();
    }

    /// <summary>Esc is the close button's: it closes the card when the button shows, and does nothing before.</summary>
    public override void OnBackKey() => OnCloseBtnClick();

    protected override void OnDestroy()
    {
        GameText.Localizer.LanguageChanged -= OnLanguageChanged;

        // A card taken down any other way still ends its ad, so the game never waits on it.
        if (_showing is not null)
        {
            Node.Scene.Runtime.Audio.SetMuted(false);
        }

        _showing?.Closed();
        base.OnDestroy();
    }

    /// <summary>The close button: a video closed before its end earns nothing.</summary>
    public void OnCloseBtnClick()
    {
        if (CanClose)
        {
            PanelController.Instance.Close(PanelName);
        }
    }

    /// <summary>A press on the card or its button, which a real ad would follow to its store page.</summary>
    public void OnAdClick() => _showing?.Clicked();

    // The countdown runs on the game clock, so a headless game steps it frame by frame.
    protected override void Update()
    {
        if (_countdown is null || _earned && _format == HouseAdFormat.RewardVideo)
        {
            return;
        }

        _elapsed += Time.DeltaTime;
        if (_elapsed >= _seconds && !_earned)
        {
            _earned = true;
            if (_format == HouseAdFormat.RewardVideo)
            {
                _showing?.Rewarded();
            }
        }

        LabelCountdown();
    }

    private void OnLanguageChanged(TermSet set)
    {
        _labelledLeft = -1;
        LabelTexts();
    }

    private void LabelTexts()
    {
        if (_kicker is not null)
        {
            _kicker.Content = GameText.Get(_creative.IsSong ? "ads.kicker.song" : "ads.kicker.character");
        }

        if (_title is not null)
        {
            _title.Content = _creative.IsSong ? _creative.SongName : GameText.Get("ads.character.title");
        }

        if (_tagline is not null)
        {
            _tagline.Content = GameText.Get(_creative.IsSong ? "ads.tagline.song" : "ads.tagline.character");
        }

        LabelCountdown();
    }

    private void LabelCountdown()
    {
        var left = _earned ? 0 : (int)Math.Ceiling(Math.Max(0, _seconds - _elapsed));
        var video = _format == HouseAdFormat.RewardVideo;
        _fill?.Rect?.AnchorMax = new Vector2((float)Math.Clamp(_elapsed / _seconds, 0, 1), 1);

        // The words change once a second; the bar moves every frame.
        if (left == _labelledLeft)
        {
            return;
        }

        _labelledLeft = left;
        _countdown?.Content = _earned
            ? (video ? GameText.Get("ads.reward.earned") : "")
            : GameText.Format(video ? "ads.reward.in" : "ads.close.in", left.ToString(CultureInfo.InvariantCulture));

        // A video may always be closed, at the price of its reward; an interstitial once its time is up.
        _close?.SetActive(video || _earned);
    }
}
