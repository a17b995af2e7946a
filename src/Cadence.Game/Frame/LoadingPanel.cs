using System.Numerics;
using Cadence.Engine.Animation;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Game.Frame;

/// <summary>
/// The overlay that covers the loading transition. Its background covers the whole window whatever
/// its shape (the layout's canvas cover sizes it, letterbox and all), and its close plays the closing
/// animation first; the end of that close is what starts a level that has just opened behind it.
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

    /// <summary>The layout root's animation controller, or null when the layout has none.</summary>
    public Animator? panelAnim;

    /// <summary>The background, or null when the layout has none.</summary>
    public Node? bg;

    /// <summary>The screen shape the background is drawn for.</summary>
    public const float DesignAspect = 1.7777778f;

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

        // The background grows on screens narrower or wider than 16:9 by the screen's distance from
        // that shape; where that is still short of the window (a tall window), its cover grows it the rest.
        bg = panelTransform.Find(BackgroundPath);
        if (bg is null)
        {
            Log.Warning($"{PanelName}: the layout has no \"{BackgroundPath}\" node to fit to the screen.");
            return;
        }

        var screen = Runtime.Current.ScreenSize;
        var scale = BackgroundScale(screen.Y > 0f ? screen.X / screen.Y : DesignAspect);
        bg.LocalScale = new Vector3(scale, scale, 0f);
        if (bg.GetComponent<CanvasCover>() is not { } cover)
        {
            Log.Warning($"{PanelName}: \"{BackgroundPath}\" has no canvas cover; it may show bars at the sides of a window far from 16:9.");
        }
        else
        {
            cover.GrowOnly = true;
        }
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
