using System.Numerics;
using Cadence.Engine;
using Cadence.Engine.Localization;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Game.Assets;
using Cadence.Game.Frame;

namespace Cadence.Game.Menus;

/// <summary>
/// The panel over everything that follows an import: the file, the step and a filling bar while it
/// runs, then one line saying how it went, which stays a few seconds. Its words are terms, made again
/// if the language changes while it shows.
/// </summary>
public sealed class ImportProgressView : Component
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Tips/ImportProgress.prefab";

    /// <summary>How long the closing line stays on screen.</summary>
    public const float ResultSeconds = 4f;

    public Text? title;
    public Text? stage;
    public Text? detail;
    public Node? bar;
    public Node? fill;

    private Func<string>? _title;
    private Func<string>? _stage;

    // What the texts show while an import runs: the import asks every frame, the words change rarely.
    private (string File, SongImportStage Stage)? _shownProgress;
    private Localizer? _localizer;
    private float _hideIn = float.PositiveInfinity;

    /// <summary>How much of the bar is filled, 0 to 1.</summary>
    public double Fraction { get; private set; }

    /// <summary>Whether the view is on screen.</summary>
    public bool IsShowing => Node.ActiveSelf;

    /// <summary>The view of the current scene, put on the tips layer when there is none; null without a UI root.</summary>
    public static ImportProgressView? Open()
    {
        if (Runtime.Current.Scene.FindObjectOfType<ImportProgressView>(includeInactive: true) is { } view)
        {
            view.Node.SetActive(true);
            return view;
        }

        var tips = Runtime.Current.Scene.FindObjectOfType<CanvasRootMarker>()?.Node.Find(nameof(PanelOrder.CanvasTips));
        if (tips is null || Loader.Instantiate(LayoutPath, tips) is not { } node)
        {
            return null;
        }

        node.Rect?.StretchToParent();
        return node.GetComponent<ImportProgressView>() ?? node.AddComponent<ImportProgressView>();
    }

    /// <summary>The term of a step's words.</summary>
    public static string StageTerm(SongImportStage step) => "import.stage." + step.ToString().ToLowerInvariant();

    /// <summary>Shows <paramref name="fileName"/> being imported, at <paramref name="progress"/>.</summary>
    public void ShowProgress(string fileName, SongImportProgress progress)
    {
        Fraction = Math.Clamp(progress.Fraction, 0, 1);
        if (_shownProgress != (fileName, progress.Stage))
        {
            ComposeProgress(fileName, progress.Stage);
        }

        bar?.SetActive(true);
        if (fill?.Rect is { } rect && bar?.Rect is { } whole)
        {
            rect.SizeDelta = new Vector2((float)(whole.SizeDelta.X * Fraction), rect.SizeDelta.Y);
        }

        _hideIn = float.PositiveInfinity;
    }

    /// <summary>Shows how the import went: a line of terms, and under it the importer's own reason when it failed.</summary>
    public void ShowResult(Func<string> line, string? reason)
    {
        ArgumentNullException.ThrowIfNull(line);
        _shownProgress = null;
        Compose(line, null, reason);
        bar?.SetActive(false);
        _hideIn = ResultSeconds;
    }

    protected override void Update()
    {
        Node.SetAsLastSibling();
        _hideIn -= Time.DeltaTime;
        if (_hideIn <= 0f)
        {
            _hideIn = float.PositiveInfinity;
            _shownProgress = null;
            Follow(false);
            Node.SetActive(false);
        }
    }

    protected override void OnDestroy() => Follow(false);

    private void ComposeProgress(string fileName, SongImportStage stage)
    {
        _shownProgress = (fileName, stage);
        Compose(() => GameText.Format("import.progress", fileName), () => GameText.Get(StageTerm(stage)), null);
    }

    private void Compose(Func<string> titleText, Func<string>? stageText, string? reason)
    {
        _title = titleText;
        _stage = stageText;
        Relabel();
        stage?.Node.SetActive(stageText is not null);
        detail?.Node.SetActive(reason is not null);
        detail?.Content = reason ?? "";
        Follow(true);
    }

    private void Relabel()
    {
        title?.Content = _title?.Invoke() ?? "";
        stage?.Content = _stage?.Invoke() ?? "";
    }

    private void Follow(bool on)
    {
        if (on && _localizer is null)
        {
            _localizer = GameText.Localizer;
            _localizer.LanguageChanged += OnLanguageChanged;
        }
        else if (!on && _localizer is not null)
        {
            _localizer.LanguageChanged -= OnLanguageChanged;
            _localizer = null;
        }
    }

    private void OnLanguageChanged(TermSet set) => Relabel();
}
