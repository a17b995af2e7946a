using System.Collections;
using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;
using Cadence.Engine.Tweening;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Assets;

namespace Cadence.Game.Frame;

/// <summary>Something on screen that reports clicks: what a panel needs of a button to give it a press effect.</summary>
public interface IClickSource
{
    /// <summary>The node that is pressed, and scaled by the press effect.</summary>
    Node Node { get; }

    /// <summary>Raised once per click.</summary>
    event Action? Clicked;
}

/// <summary>
/// A screen of the game: a behaviour on the UI root plus a layout that it instantiates onto one of
/// the canvas layers. The panel manager drives the hooks; a panel sets itself up in
/// <see cref="OnInit"/>, finds its controls in <see cref="Inited"/> and fills them in
/// <see cref="OnShow"/>.
/// </summary>
public abstract class PanelBase : Component
{
    /// <summary>How long a closed <see cref="CacheType.Cache"/> panel is kept before it is destroyed, in seconds of game time.</summary>
    public const float CacheSeconds = 5f;

    /// <summary>How far a pressed button shrinks, as a share of its resting scale.</summary>
    public const float PressScale = 0.9f;

    /// <summary>How long each half of the press effect lasts, in seconds.</summary>
    public const float PressHalfSeconds = 0.1f;

    /// <summary>Asset path of the panel's layout; set by <see cref="OnInit"/>.</summary>
    public string PanelPath = "";

    /// <summary>Root of the instantiated layout. Set by <see cref="Init"/>, so every hook from <see cref="Inited"/> on can rely on it.</summary>
    public Node panelTransform = null!;

    /// <summary>The layout root's canvas group, which shows and hides the panel. Set with <see cref="panelTransform"/>.</summary>
    public CanvasGroup canvasGroup = null!;

    /// <summary>What happens to the panel when it is closed.</summary>
    public CacheType cacheType = CacheType.RealTime;

    /// <summary>The canvas layer the layout is placed on.</summary>
    public PanelOrder panelOrder = PanelOrder.CanvasUI;

    /// <summary>True while the panel is closed but kept for reuse.</summary>
    public bool isCaching;

    /// <summary>Whether the panel opens behind the loading overlay and closes a second after it is asked to.</summary>
    public bool isLoading;

    /// <summary>Whether the panel sits on the windows layer; set by <see cref="Inited"/>.</summary>
    public bool isWindow;

    /// <summary>The frame the panel last came up in; the back key leaves a window alone in the frame whose key press opened it.</summary>
    public long shownFrame { get; private set; } = -1;

    /// <summary>The name the panel manager registers the panel under.</summary>
    public string PanelName => NameOf(GetType());

    /// <summary>The registry name of a panel type.</summary>
    public static string NameOf(Type panelType)
    {
        ArgumentNullException.ThrowIfNull(panelType);
        return panelType.Name;
    }

    // ---------------------------------------------------------------- showing and hiding

    /// <summary>Brings the layout to the front of its layer and shows it.</summary>
    public virtual void OpenAnimation()
    {
        shownFrame = Time.FrameCount;
        OnShowing();
        panelTransform.SetAsLastSibling();
        Helper.SetActive(canvasGroup, true);
        OnShowed();
    }

    /// <summary>Hides the layout, then keeps or destroys the panel by its caching mode.</summary>
    public virtual void CloseAnimation()
    {
        OnClosing();
        Helper.SetActive(canvasGroup, false);
        OnClosed();
        DestroyThisPanelObj();
    }

    // ---------------------------------------------------------------- hooks

    /// <summary>Sets <see cref="PanelPath"/> and, where the defaults do not fit, the layer, the caching mode and the loading transition.</summary>
    public virtual void OnInit()
    {
    }

    /// <summary>Runs once the layout is built and placed on its layer; panels look up their controls here.</summary>
    public virtual void Inited() => isWindow = panelOrder == PanelOrder.CanvasWindows;

    /// <summary>The back key (Esc) while this window is the top one; a window closes unless it has its own way out.</summary>
    public virtual void OnBackKey() => PanelController.Instance.Close(PanelName);

    /// <summary>Whether this screen covers every window while it shows (an ad), so that Esc is its alone.</summary>
    public virtual bool CoversEveryWindow => false;

    /// <summary>Runs on every opening with the arguments given to the panel manager's Open.</summary>
    public virtual void OnShow(object?[] para)
    {
    }

    public virtual void OnShowing()
    {
    }

    public virtual void OnShowed()
    {
    }

    public virtual void OnClosing()
    {
    }

    public virtual void OnClosed()
    {
    }

    // ---------------------------------------------------------------- building and tearing down

    /// <summary>
    /// Builds the layout at <see cref="PanelPath"/> as a new root and records it with its canvas group.
    /// When the layout cannot be loaded the error is logged and <see cref="panelTransform"/> stays unset.
    /// </summary>
    public void Init()
    {
        var layout = Loader.Instantiate(PanelPath, null);
        if (layout is null)
        {
            return;
        }

        panelTransform = layout;
        var group = layout.GetComponent<CanvasGroup>();
        if (group is null)
        {
            // Showing and hiding go through the group, so a panel cannot do without one.
            Log.Warning($"{PanelName}: the layout \"{PanelPath}\" has no canvas group on its root; one is added.");
            group = layout.AddComponent<CanvasGroup>();
        }

        canvasGroup = group;
    }

    /// <summary>Whether <see cref="Init"/> has built the layout.</summary>
    public bool HasLayout => panelTransform is not null;

    /// <summary>Asks the panel manager to close this panel.</summary>
    public void Close() => PanelController.Instance.Close(PanelName);

    /// <summary>Takes <paramref name="name"/> out of the registry and destroys the panel's layout and behaviour.</summary>
    public virtual void Destroy(PanelBase panel, string name)
    {
        ArgumentNullException.ThrowIfNull(panel);
        PanelController.Instance.Unregister(name);
        if (panel.panelTransform is { } layout)
        {
            layout.Destroy();
        }

        panel.Destroy();
    }

    /// <summary>The end of every close: keeps or destroys the registered panel by its caching mode, then reports the close.</summary>
    public void DestroyThisPanelObj()
    {
        var name = PanelName;
        if (PanelController.Instance.GetPanel(name) is not { } panel)
        {
            return;
        }

        switch (panel.cacheType)
        {
            case CacheType.Always:
                panel.isCaching = true;
                break;
            case CacheType.Cache:
                panel.isCaching = true;
                PanelController.RoutineHost.StartRoutine(panel.WaitCachingLater());
                break;
            default:
                Destroy(panel, name);
                break;
        }

        EventCenter.Broadcast(PanelEventType.PanelClose, name);
    }

    /// <summary>The check after a cached close: a panel still kept is destroyed, one opened again meanwhile is left alone.</summary>
    public void WaitCaching()
    {
        if (isCaching && !IsDestroying)
        {
            Destroy(this, PanelName);
        }
    }

    private IEnumerator WaitCachingLater()
    {
        yield return new WaitForSeconds(CacheSeconds);
        WaitCaching();
    }

    // ---------------------------------------------------------------- buttons

    /// <summary>
    /// Gives <paramref name="button"/> a press effect: on each click it shrinks to
    /// <see cref="PressScale"/> of its resting x scale and grows back, and then
    /// <paramref name="tweenCallback"/> runs. The resting scale is the one it has now.
    /// </summary>
    /// <summary>Gives a button the press effect; see the other overload.</summary>
    public void OnClickEventForButton(Button button, Action tweenCallback) => OnClickEventForButton(new ButtonClicks(button), tweenCallback);

    private sealed class ButtonClicks(Button button) : IClickSource
    {
        public Node Node => button.Node;

        public event Action? Clicked
        {
            add => button.Clicked += value;
            remove => button.Clicked -= value;
        }
    }

    public virtual void OnClickEventForButton(IClickSource button, Action tweenCallback)
    {
        ArgumentNullException.ThrowIfNull(button);
        ArgumentNullException.ThrowIfNull(tweenCallback);
        var node = button.Node;
        var restingX = node.LocalScale.X;
        button.Clicked += () => PlayPressEffect(node, restingX, tweenCallback);
    }

    /// <summary>One press: down to <see cref="PressScale"/> of <paramref name="restingX"/>, back up, then the callback.</summary>
    protected static Sequence PlayPressEffect(Node node, float restingX, Action then)
    {
        ArgumentNullException.ThrowIfNull(node);
        return Tween.Sequence()
            .Append(node.ScaleTo(restingX * PressScale, PressHalfSeconds))
            .Append(node.ScaleTo(restingX, PressHalfSeconds))
            .OnComplete(then);
    }
}
