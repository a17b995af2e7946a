using Cadence.Engine;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Game.Assets;

namespace Cadence.Game.Frame;

/// <summary>
/// A short message that fades in over everything, stays a second and fades out. It keeps itself in
/// front of whatever else its layer shows.
/// </summary>
public sealed class Toast : MonoSingleton<Toast>
{
    public const string LayoutPath = "Assets/DadevArov/Prefabs/Tips/Toast.prefab";

    /// <summary>The message's text under the toast's node.</summary>
    public const string TextPath = "Text";

    /// <summary>How long one message is on screen, fades included.</summary>
    public const float ShowSeconds = 2f;

    public const float FadeSeconds = 0.5f;

    public CanvasGroup? canvasGroup;
    public Text? text;
    public bool isShowing;
    public float showingTime;

    /// <summary>The toast's opacity <paramref name="t"/> seconds into a message.</summary>
    public static float AlphaAt(float t) => t switch
    {
        < 0f => 0f,
        < FadeSeconds => 2f * t,
        < ShowSeconds - FadeSeconds => 1f,
        < ShowSeconds => 2f * (ShowSeconds - t),
        _ => 0f,
    };

    /// <summary>
    /// Shows <paramref name="msg"/> on the game's toast, putting one on the tips layer first when the
    /// scene has none. Nothing is shown while the game has no UI root.
    /// </summary>
    public static void Tell(string msg)
    {
        if (Runtime.Current.Scene.FindObjectOfType<Toast>() is not { } toast)
        {
            var tips = Runtime.Current.Scene.FindObjectOfType<CanvasRootMarker>()?.Node.Find(nameof(PanelOrder.CanvasTips));
            if (tips is null || Loader.Instantiate(LayoutPath, tips) is not { } node)
            {
                return;
            }

            node.Rect?.StretchToParent();
            toast = node.GetComponent<Toast>() ?? node.AddComponent<Toast>();
        }

        toast.Show(msg);
    }

    public void Show(string msg)
    {
        Find();
        text?.Content = msg;
        canvasGroup?.Alpha = 0f;
        showingTime = 0f;
        isShowing = true;
    }

    protected override void Awake() => Find();

    protected override void Update()
    {
        Node.SetAsLastSibling();
        if (!isShowing)
        {
            return;
        }

        showingTime += Time.DeltaTime;
        canvasGroup?.Alpha = AlphaAt(showingTime);
        if (showingTime >= ShowSeconds)
        {
            isShowing = false;
        }
    }

    private void Find()
    {
        canvasGroup ??= Node.GetComponent<CanvasGroup>();
        text ??= Node.Find(TextPath)?.GetComponent<Text>();
    }
}
