using System.Numerics;
using Cadence.Engine.Animation;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Game.Frame;

namespace Cadence.Testing;

/// <summary>A small panel layout built in code: a UI root off centre with a child, or the loading overlay's tree.</summary>
public sealed class CodeLayout(string name, bool withCanvasGroup = true, Action<Node>? fill = null) : ILayout
{
    /// <summary>The layout root's own scale, which placing it on a layer must keep.</summary>
    public static readonly Vector3 AuthoredScale = new(0.5f, 0.5f, 1f);

    public string Name { get; } = name;

    public int Built { get; private set; }

    /// <summary>The overlay's resting state, before it is told to close.</summary>
    public const string IdleState = "LoadingPanelIdle";

    public static CodeLayout LoadingOverlay() => new(nameof(LoadingPanel), fill: root =>
    {
        root.AddComponent<Animator>().Controller = AnimatorController
            .FromClips(new AnimationClip(IdleState, 1f) { Loop = true }, new AnimationClip(LoadingPanel.CloseState, 1f))
            .StartingIn(IdleState);
        var icon = new Node("icon", root);
        icon.AddComponent<RectTransform>();
        var bg = new Node("bg", icon);
        bg.AddComponent<RectTransform>();
        bg.AddComponent<CanvasCover>();
    });

    public Node Instantiate(Node? parent)
    {
        Built++;
        var root = new Node(Name, parent);
        var rect = root.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(300, 200);
        root.LocalPosition = new Vector3(40, -25, 0);
        root.LocalScale = AuthoredScale;
        if (withCanvasGroup)
        {
            // Authored hidden, so that showing the panel is the manager's doing.
            Helper.SetActive(root.AddComponent<CanvasGroup>(), false);
        }

        _ = new Node("content", root);
        fill?.Invoke(root);
        return root;
    }
}
