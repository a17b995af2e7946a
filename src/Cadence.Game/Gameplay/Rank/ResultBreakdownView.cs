using System.Globalization;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Game.Assets;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay.Level;

namespace Cadence.Game.Gameplay;

/// <summary>
/// The result screen's breakdown page: the grade counts, accuracy, longest combo, the mean and
/// spread of the timing error, a histogram of the errors and, when the taps lean one way, a hint
/// to calibrate. It writes the numbers and the words that carry them; the labels are the layout's.
/// </summary>
public sealed class ResultBreakdownView
{
    public const string RootPath = "bg/breakdown";
    public const string AccuracyPath = "accuracy/value";
    public const string MaxComboPath = "maxCombo/value";
    public const string MeanPath = "mean/value";
    public const string SpreadPath = "spread/value";
    public const string BarsPath = "histogram/bars";
    public const string HintPath = "hint";
    public const string HintLabelPath = "hint/label";
    public const string CalibrateButtonPath = "hint/calibrateBtn";
    public const string OnBeatPath = "onBeat";

    public const string MillisecondsTerm = "result.msValue";
    public const string HintEarlyTerm = "result.hintEarly";
    public const string HintLateTerm = "result.hintLate";

    /// <summary>The count rows, in the order of <see cref="CountGrades"/>.</summary>
    public static readonly string[] CountPaths = ["perfect/value", "great/value", "good/value", "ok/value", "miss/value"];

    public static readonly int[] CountGrades = [HitWindows.Perfect, HitWindows.Great, HitWindows.Good, HitWindows.Ok, HitWindows.None];

    private static readonly Color s_bar = new(0.76f, 0.09f, 0.36f, 0.85f);

    private readonly Text?[] _counts = new Text?[CountPaths.Length];
    private readonly Image[] _bars = new Image[TimingBreakdown.BinCount];
    private readonly Text? _accuracy;
    private readonly Text? _maxCombo;
    private readonly Text? _mean;
    private readonly Text? _spread;
    private readonly Text? _hintLabel;

    private ResultBreakdownView(Node root)
    {
        Root = root;
        for (var i = 0; i < CountPaths.Length; i++)
        {
            _counts[i] = TextAt(CountPaths[i]);
        }

        _accuracy = TextAt(AccuracyPath);
        _maxCombo = TextAt(MaxComboPath);
        _mean = TextAt(MeanPath);
        _spread = TextAt(SpreadPath);
        Hint = root.Find(HintPath);
        OnBeat = root.Find(OnBeatPath);
        _hintLabel = TextAt(HintLabelPath);
        CalibrateButton = root.Find(CalibrateButtonPath)?.GetComponent<Engine.UI.Widgets.Button>();
        BuildBars(root.Find(BarsPath) ?? root);
    }

    /// <summary>The page's node.</summary>
    public Node Root { get; }

    /// <summary>The hint's node; shown only while there is a hint.</summary>
    public Node? Hint { get; }

    /// <summary>The praise shown instead of the hint when enough taps were centred.</summary>
    public Node? OnBeat { get; }

    /// <summary>The button that opens the calibration.</summary>
    public Engine.UI.Widgets.Button? CalibrateButton { get; }

    /// <summary>The histogram's bars, earliest bin first; a bar's height is its bin's share of the fullest bin.</summary>
    public IReadOnlyList<Image> Bars => _bars;

    /// <summary>The page under <paramref name="panelRoot"/>; null when its layout has none.</summary>
    public static ResultBreakdownView? Bind(Node panelRoot)
    {
        ArgumentNullException.ThrowIfNull(panelRoot);
        return panelRoot.Find(RootPath) is { } root ? new ResultBreakdownView(root) : null;
    }

    /// <summary>Writes <paramref name="breakdown"/> onto the page in the current language.</summary>
    public void Show(TimingBreakdown breakdown)
    {
        ArgumentNullException.ThrowIfNull(breakdown);
        for (var i = 0; i < CountGrades.Length; i++)
        {
            _counts[i]?.Content = breakdown.Counts[CountGrades[i]].ToString(CultureInfo.InvariantCulture);
        }

        _accuracy?.Content = FormatAccuracy(breakdown.Accuracy);
        _maxCombo?.Content = breakdown.MaxCombo.ToString(CultureInfo.InvariantCulture);
        _mean?.Content = GameText.Format(MillisecondsTerm, FormatSignedMs(breakdown.MeanMs));
        _spread?.Content = GameText.Format(MillisecondsTerm, breakdown.SpreadMs.ToString("0.0", CultureInfo.InvariantCulture));

        var hint = breakdown.Hint;
        Hint?.SetActive(hint != CalibrationHint.None);
        OnBeat?.SetActive(hint == CalibrationHint.None && breakdown.Taps >= TimingBreakdown.HintMinTaps);
        if (hint != CalibrationHint.None)
        {
            var lean = Math.Abs(breakdown.MeanMs).ToString("0", CultureInfo.InvariantCulture);
            _hintLabel?.Content = GameText.Format(hint == CalibrationHint.Early ? HintEarlyTerm : HintLateTerm, lean);
        }

        ShowBars(breakdown.Bins);
    }

    /// <summary>Accuracy as a percentage with one decimal, written the invariant way: "97.5%".</summary>
    public static string FormatAccuracy(double accuracy) =>
        (accuracy * 100).ToString("0.0", CultureInfo.InvariantCulture) + "%";

    /// <summary>A signed number of milliseconds with one decimal: "+4.2", "-12.0", "0.0".</summary>
    public static string FormatSignedMs(double ms) =>
        Math.Round(ms, 1).ToString("+0.0;-0.0;0.0", CultureInfo.InvariantCulture);

    private void ShowBars(ReadOnlySpan<int> bins)
    {
        var fullest = 0;
        foreach (var count in bins)
        {
            fullest = Math.Max(fullest, count);
        }

        for (var i = 0; i < _bars.Length; i++)
        {
            var share = fullest == 0 ? 0f : bins[i] / (float)fullest;
            var rect = _bars[i].RectTransform;
            rect.AnchorMax = rect.AnchorMax with { Y = share };
            _bars[i].Node.SetActive(bins[i] > 0);
        }
    }

    private void BuildBars(Node holder)
    {
        var sprite = Loader.LoadAsset<Sprite>(HitErrorBar.WhiteSpritePath);
        const float gap = 0.12f;
        for (var i = 0; i < _bars.Length; i++)
        {
            var node = new Node("bar" + i.ToString(CultureInfo.InvariantCulture), holder);
            var rect = node.AddComponent<RectTransform>();
            var width = 1f / _bars.Length;
            rect.AnchorMin = new System.Numerics.Vector2((i + (gap / 2f)) * width, 0f);
            rect.AnchorMax = new System.Numerics.Vector2((i + 1 - (gap / 2f)) * width, 0f);
            rect.SizeDelta = System.Numerics.Vector2.Zero;
            var image = node.AddComponent<Image>();
            image.Sprite = sprite;
            image.Color = s_bar;
            image.RaycastTarget = false;
            node.SetActive(false);
            _bars[i] = image;
        }
    }

    private Text? TextAt(string path) => Root.Find(path)?.GetComponent<Text>();
}
