using System.Numerics;
using Cadence.Engine.Animation;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Frame;

/// <summary>
/// The overlay that covers the loading transition. Its background is stretched on screens that are
/// not 16:9, and its close plays the closing animation first; the end of that close is what starts
/// a level that has just opened behind it.
/// </summary>
public sealed class LoadingPanel : PanelBase
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Main/LoadingPanel.prefab";

    /// <summary>Path of the background under the layout root.</summary>
    public const string BackgroundPath = "icon/bg";

    /// <summary>The animation state played when the overlay closes.</summary>
    public const string CloseState = "LoadingPanelClose";

    /// <summary>How long the closing animation plays before the overlay is hidden, in seconds.</summary>
    public const float CloseSeconds = 1f;

    /// <summary>The screen shape the background is drawn for.</summary>
    public const float DesignAspect = 1.7777778f;

    /// <summary>The layout root's animation controller, or null when the layout has none.</summary>
    public Animator? panelAnim;

    /// <summary>The background, or null when the layout has none.</summary>
    public Node? bg;

    public override void OnInit()
    {
        PanelPath = LayoutPath;
        panelOrder = PanelOrder.CanvasEffect;
        cacheType = CacheType.RealTime;
    }

    public override void Inited()
    {
        base.Inited();
        panelAnim = panelTransform.GetComponent<Animator>();
        if (panelAnim is null)
        {
            Log.Warning($"{PanelName}: the layout has no animation controller on its root; the overlay closes without its animation.");
        }

        bg = panelTransform.Find(BackgroundPath);
        if (bg is null)
        {
            Log.Warning($"{PanelName}: the layout has no \"{BackgroundPath}\" node to fit to the screen.");
            return;
        }

        var screen = Runtime.Current.ScreenSize;
        var scale = BackgroundScale(screen.X / screen.Y);
        bg.LocalScale = new Vector3(scale, scale, 0f);
    }

    /// <summary>The background grows by as much as the screen's aspect ratio strays from 16:9, either way.</summary>
    public static float BackgroundScale(float aspect) => 1f + MathF.Abs(aspect - DesignAspect);

    /// <summary>Plays the closing animation, hides and destroys the overlay when it ends, then starts the game behind it.</summary>
    public override void CloseAnimation()
    {
        panelAnim?.Play(CloseState);
        Tools.Instance.RepeatInterval(false, 1, CloseSeconds, null, () =>
        {
            base.CloseAnimation();
            EventCenter.Broadcast(GameEvent.OnStartGame);
        });
    }
}
