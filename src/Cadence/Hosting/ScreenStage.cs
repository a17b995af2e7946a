using Cadence.Engine.Scenes;
using Cadence.Game.Frame;

namespace Cadence.Hosting;

/// <summary>
/// Shows one screen for a picture: it opens once the panel manager is up, and stays in front of its
/// layer. Start-up opens the song list behind its loading overlay a moment later; on the same layer
/// that list would otherwise come up over the screen that was asked for.
/// </summary>
public sealed class ScreenStage : IFrameStep
{
    private readonly Type _screen;
    private PanelBase? _panel;

    private ScreenStage(Type screen) => _screen = screen;

    /// <summary>Opens <paramref name="screen"/> (in <paramref name="view"/>, when given) at the start-up broadcast and keeps it in front from then on.</summary>
    public static void Attach(Runtime runtime, Type screen, string? view = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        var stage = new ScreenStage(screen);

        // After the start-up listeners: the panel manager has found its layers by then.
        EventCenter.AddListener(FrameEventType.FrameWorkInit, () =>
        {
            stage._panel = view is null ? PanelController.Instance.Open(screen) : PanelController.Instance.Open(screen, view);
            runtime.AddFrameStep(FrameStage.PostLateUpdate, stage);
        });
    }

    void IFrameStep.Step()
    {
        // A loading screen is registered only once its overlay is up; until then it is not ours to move.
        _panel ??= PanelController.Instance.GetPanel(PanelBase.NameOf(_screen));
        if (_panel is { IsDestroying: false, isCaching: false, panelTransform: { Parent: { } layer } layout } && layout.SiblingIndex != layer.ChildCount - 1)
        {
            layout.SetAsLastSibling();
        }
    }
}
