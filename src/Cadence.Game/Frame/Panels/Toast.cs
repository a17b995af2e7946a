using Cadence.Engine;
using Cadence.Engine.Localization;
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

    private Func<string>? _compose;
    private Localizer? _localizer;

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
    public static void Tell(string msg) => Tell(() => msg);

    /// <summary>
    /// Like <see cref="Tell(string)"/>, with a message made from terms: it is made again in the new
    /// language if the player's language changes while it shows.
    /// </summary>
    public static void Tell(Func<string> compose)
    {
        ArgumentNullException.ThrowIfNull(compose);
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

        toast.Show(compose);
    }

    public void Show(string msg) => Show(() => msg);

    /// <summary>Shows the message <paramref name="compose"/> makes, and makes it again whenever the language changes while it shows.</summary>
    public void Show(Func<string> compose)
    {
        ArgumentNullException.ThrowIfNull(compose);
        Find();
        _compose = compose;
        text?.Content = compose();
        Follow(true);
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
            Follow(false);
        }
    }

    protected override void OnDestroy()
    {
        Follow(false);
        base.OnDestroy();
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

    private void OnLanguageChanged(TermSet set) => text?.Content = _compose?.Invoke() ?? "";

    private void Find()
    {
        canvasGroup ??= Node.GetComponent<CanvasGroup>();
        text ??= Node.Find(TextPath)?.GetComponent<Text>();
    }
}
