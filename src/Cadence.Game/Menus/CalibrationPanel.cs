using System.Numerics;
using Cadence.Engine.Audio;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Layouts;
using Cadence.Engine.Localization;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Audio;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Gameplay.Level;
using UiText = Cadence.Engine.UI.Text;

namespace Cadence.Game.Menus;

/// <summary>
/// Tap-along delay calibration: the clicks play, a disc pulses on every beat, and the player taps
/// (pointer anywhere on the screen, or the tap keys) along with them. Each tap is placed against the
/// clicks where the listener hears them, as the level measures its song, so the suggestion is the
/// delay that puts this player's taps on the notes. Apply sets it; Cancel leaves the setting alone.
/// </summary>
public sealed class CalibrationPanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Main/CalibrationPanel.prefab";

    public const string ApplyButtonPath = "bg/applyBtn";
    public const string CancelButtonPath = "bg/cancelBtn";
    public const string RetryButtonPath = "bg/retryBtn";
    public const string PulsePath = "bg/beat/pulse";
    public const string PlotPath = "bg/plot";
    public const string DotPath = "bg/plot/dot";

    /// <summary>Offsets the plot shows from top to bottom: the rejection limit either way.</summary>
    public const double PlotRangeMs = DelayEstimator.LimitMs;

    private static readonly Color s_keptDot = new(1f, 0.82f, 0.25f);
    private static readonly Color s_rejectedDot = new(1f, 0.35f, 0.35f, 0.7f);

    private readonly List<double> _offsets = [];
    private readonly List<Node> _dots = [];
    private Action? _onTap;
    private SoundHandle _clicks;
    private bool _heardClicks;
    private bool _listening;
    private string? _musicBefore;
    private int _shownBeat;

    private UiText? _status;
    private UiText? _suggestion;
    private UiText? _details;
    private UiText? _plotHeader;
    private Node? _pulse;
    private Node? _plot;
    private Node? _dot;
    private Node? _medianLine;
    private Button? _apply;
    private Button? _retry;
    private Button? _cancel;

    /// <summary>Where the round is: the clicks playing, or done with its estimate.</summary>
    public CalibrationPhase Phase { get; private set; } = CalibrationPhase.Idle;

    /// <summary>The round's estimate, once it is done.</summary>
    public DelayEstimate? Estimate { get; private set; }

    /// <summary>Offsets of the taps so far, in milliseconds, in the order tapped.</summary>
    public IReadOnlyList<double> Offsets => _offsets;

    /// <summary>Seconds into the clicks the listener hears now; null before they are heard and after they end.</summary>
    public double? HeardSeconds => _clicks.IsValid ? AudioManager.Instance.HeardMusicTime(_clicks) : null;

    public override void OnInit()
    {
        PanelPath = LayoutPath;
        panelOrder = PanelOrder.CanvasWindows;
    }

    public override void Inited()
    {
        base.Inited();
        _status = this.FindInLayout<UiText>("bg/status");
        _suggestion = this.FindInLayout<UiText>("bg/suggestion");
        _details = this.FindInLayout<UiText>("bg/details");
        _plotHeader = this.FindInLayout<UiText>("bg/plotHeader");
        _pulse = panelTransform.Find(PulsePath);
        _plot = panelTransform.Find(PlotPath);
        _dot = panelTransform.Find(DotPath);
        _medianLine = panelTransform.Find("bg/plot/median");
        _dot?.SetActive(false);
        LabelFixedTexts();
        GameText.Localizer.LanguageChanged += OnLanguageChanged;
        _apply = this.FindInLayout<Button>(ApplyButtonPath);
        _retry = this.FindInLayout<Button>(RetryButtonPath);
        _apply?.Clicked += Apply;
        _retry?.Clicked += Begin;
        _cancel = this.FindInLayout<Button>(CancelButtonPath);
        _cancel?.Clicked += Cancel;

        // The tap keys tap here as they do in a level; the pause keys have no level to pause.
        if (panelTransform.GetComponent<LevelKeys>() is null)
        {
            panelTransform.AddComponent<LevelKeys>();
        }
    }

    public override void OnShow(object?[] para)
    {
        // The tap keys may have been rebound since the window was last shown.
        LabelFixedTexts();
        Begin();
    }

    public override void OnClosed()
    {
        StopListening();
        if (_clicks.IsValid)
        {
            _clicks = SoundHandle.None;
            var audio = AudioManager.Instance;
            audio.StopMusic();
            audio.PlayMusic(_musicBefore ?? AudioManager.IdOf(AudioName.BGM));
        }
    }

    protected override void OnDestroy()
    {
        StopListening();
        GameText.Localizer.LanguageChanged -= OnLanguageChanged;
        base.OnDestroy();
    }

    // The words that stay put through a round; the round's own words follow on its next beat or result.
    private void LabelFixedTexts()
    {
        SetText("bg/title/label", CalibrationTexts.Title);
        SetText("bg/instructions", CalibrationTexts.Instructions(KeyBindings.Current.DescribeTapKeys()));
        SetText("bg/plot/early", CalibrationTexts.PlotEarly);
        SetText("bg/plot/late", CalibrationTexts.PlotLate);
        SetText("bg/unit", CalibrationTexts.PlotUnit);
        SetText(ApplyButtonPath + "/label", CalibrationTexts.Apply);
        SetText(CancelButtonPath + "/label", CalibrationTexts.Cancel);
        SetText(RetryButtonPath + "/label", CalibrationTexts.TryAgain);
    }

    private void OnLanguageChanged(TermSet set) => LabelFixedTexts();

    /// <summary>Starts a round: the clicks from their first count-in beat, no taps, no estimate.</summary>
    public void Begin()
    {
        _offsets.Clear();
        foreach (var dot in _dots)
        {
            dot.Destroy();
        }

        _dots.Clear();
        Estimate = null;
        _heardClicks = false;
        Phase = CalibrationPhase.Clicking;
        var audio = AudioManager.Instance;
        if (!_clicks.IsValid)
        {
            _musicBefore = audio.GetCurrentMusic();
        }

        _clicks = audio.PlayMusic(AudioName.calibration);
        if (!_listening)
        {
            _onTap ??= OnTap;
            EventCenter.AddListener(GameEvent.OnGamePointerDown, _onTap);
            _listening = true;
        }

        ShowNewRound();
    }

    /// <summary>Sets the player's delay to the suggestion and closes; does nothing without one.</summary>
    public void Apply()
    {
        if (Estimate?.SuggestedDelayMs is not { } delay)
        {
            return;
        }

        // The records add what they are given: hand over the difference, so the setting becomes the suggestion.
        var records = GameMainManager.Instance;
        records.DelayTime = delay - records.DelayTime;
        AudioManager.Instance.Play(AudioName.button);
        Close();
    }

    /// <summary>Closes and keeps the delay the player had.</summary>
    public void Cancel()
    {
        AudioManager.Instance.Play(AudioName.button);
        Close();
    }

    /// <summary>Takes one tap now; the autoplayer and the touch area both come through the bus to here.</summary>
    public void OnTap()
    {
        if (Phase != CalibrationPhase.Clicking || HeardSeconds is not { } heard || ClickTrack.OffsetMs(heard) is not { } offset)
        {
            return;
        }

        _offsets.Add(offset);
        AddDot(_offsets.Count - 1, offset, kept: Math.Abs(offset) <= DelayEstimator.LimitMs);
    }

    protected override void Update()
    {
        if (Phase != CalibrationPhase.Clicking)
        {
            return;
        }

        // A screen opening behind this one (the song list at start-up) can take the music: the round
        // starts over on clicks of its own rather than measure taps against another song.
        if (_clicks.IsValid && AudioManager.Instance.GetCurrentMusic() != AudioManager.IdOf(AudioName.calibration))
        {
            Begin();
            return;
        }

        var heard = HeardSeconds;
        if (heard is { } seconds)
        {
            _heardClicks = true;
            ShowClicking(seconds);
            if (seconds >= ClickTrack.LastMeasuredBeat + (ClickTrack.BeatSeconds / 2))
            {
                Finish();
            }
        }
        else if (_heardClicks || !_clicks.IsValid)
        {
            // The clicks ended (or never could start): what was tapped is all there is.
            Finish();
        }
    }

    private void Finish()
    {
        Phase = CalibrationPhase.Done;
        StopListening();
        var estimate = DelayEstimator.Estimate(_offsets);
        Estimate = estimate;
        Log.Info($"Calibration: {estimate.Used} taps used, {estimate.Rejected} left out, median {estimate.MedianMs:0.0} ms, suggestion {estimate.SuggestedDelayMs?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "none"}.");
        for (var i = 0; i < _dots.Count; i++)
        {
            if (_dots[i].GetComponent<Image>() is { } image)
            {
                image.Color = estimate.Kept[i] ? s_keptDot : s_rejectedDot;
            }
        }

        _pulse?.LocalScale = Vector3.One;
        _status?.Content = CalibrationTexts.Done;
        if (estimate.SuggestedDelayMs is { } delay)
        {
            _suggestion?.Content = CalibrationTexts.Suggestion(delay);
            _details?.Content = CalibrationTexts.Details(estimate.SpreadMs, estimate.Used, estimate.Rejected, GameMainManager.Instance.DelayTime);
            PlaceMedian(estimate.MedianMs);
        }
        else
        {
            _suggestion?.Content = "";
            _details?.Content = CalibrationTexts.TooFew(estimate.Used, DelayEstimator.MinimumTaps);
        }

        ArrangeButtons(retry: true, apply: estimate.IsEnough);
    }

    // The buttons shown sit evenly across the window's foot, Cancel always first.
    private void ArrangeButtons(bool retry, bool apply)
    {
        const float pitch = 420f;
        var shown = new List<Button>(3);
        foreach (var (button, visible) in new[] { (_cancel, true), (_retry, retry), (_apply, apply) })
        {
            button?.Node.SetActive(visible);
            if (visible && button is not null)
            {
                shown.Add(button);
            }
        }

        for (var i = 0; i < shown.Count; i++)
        {
            if (shown[i].Node.Rect is { } rect)
            {
                rect.AnchoredPosition = new Vector2((i - ((shown.Count - 1) / 2f)) * pitch, rect.AnchoredPosition.Y);
            }
        }
    }

    // A new round's window: only Cancel, no result, no taps yet.
    private void ShowNewRound()
    {
        ArrangeButtons(retry: false, apply: false);
        _shownBeat = int.MinValue;
        _suggestion?.Content = "";
        _details?.Content = "";
        _status?.Content = CalibrationTexts.Listen;
        _medianLine?.SetActive(false);
        _plotHeader?.Content = CalibrationTexts.TapsHeader(0);
    }

    // Every frame of a round: the words change only with the beat, so a frame makes no new text.
    private void ShowClicking(double seconds)
    {
        var beat = Math.Max(ClickTrack.NearestBeat(seconds), 0);
        if (beat != _shownBeat)
        {
            _shownBeat = beat;
            var countingIn = beat < ClickTrack.CountInBeats;
            _status?.Content = countingIn
                ? CalibrationTexts.CountIn(ClickTrack.CountInBeats - beat)
                : CalibrationTexts.Progress(Math.Min(beat - ClickTrack.CountInBeats + 1, ClickTrack.MeasuredBeats), ClickTrack.MeasuredBeats);
            _details?.Content = countingIn ? CalibrationTexts.Listen : CalibrationTexts.TapAlong;
        }

        // A swell on the beat that dies away before the next, following the clicks as heard.
        var sinceBeat = seconds - (Math.Floor(seconds / ClickTrack.BeatSeconds) * ClickTrack.BeatSeconds);
        var swell = seconds < 0 ? 0 : MathF.Exp(-(float)(sinceBeat / ClickTrack.BeatSeconds) * 6f);
        _pulse?.LocalScale = new Vector3(1f + (0.45f * swell), 1f + (0.45f * swell), 1f);
    }

    // Taps run left to right in the order made; late is up.
    private void AddDot(int index, double offsetMs, bool kept)
    {
        if (_dot is null || _plot?.Rect is not { } area)
        {
            return;
        }

        var dot = NodeCloner.Instantiate(_dot, _plot);
        dot.SetActive(true);
        var size = area.SizeDelta;
        var x = (-size.X / 2) + (size.X * (index + 0.5f) / ClickTrack.MeasuredBeats);
        // A tap off the scale sits on its edge, inside the plot.
        var reach = (size.Y / 2) - (dot.Rect!.SizeDelta.Y / 2);
        var y = Math.Clamp((float)(offsetMs / PlotRangeMs) * (size.Y / 2), -reach, reach);
        dot.Rect!.AnchoredPosition = new Vector2(Math.Min(x, size.X / 2), y);
        if (dot.GetComponent<Image>() is { } image)
        {
            image.Color = kept ? s_keptDot : s_rejectedDot;
        }

        _dots.Add(dot);
        _plotHeader?.Content = CalibrationTexts.TapsHeader(_offsets.Count);
    }

    private void PlaceMedian(double medianMs)
    {
        if (_medianLine?.Rect is not { } line || _plot?.Rect is not { } area)
        {
            return;
        }

        _medianLine.SetActive(true);
        line.AnchoredPosition = new Vector2(0, (float)(Math.Clamp(medianMs, -PlotRangeMs, PlotRangeMs) / PlotRangeMs) * (area.SizeDelta.Y / 2));
    }

    private void StopListening()
    {
        if (_listening && _onTap is not null)
        {
            EventCenter.RemoveListener(GameEvent.OnGamePointerDown, _onTap);
        }

        _listening = false;
    }

    private void SetText(string path, string content)
    {
        if (this.FindInLayout<UiText>(path) is { } text)
        {
            text.Content = content;
        }
    }
}

/// <summary>Where a calibration round is.</summary>
public enum CalibrationPhase
{
    Idle,
    Clicking,
    Done,
}
