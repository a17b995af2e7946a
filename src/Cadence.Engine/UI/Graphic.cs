using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.UI;

/// <summary>
/// Something drawn on a canvas inside its node's rectangle: a colour, an optional material, and
/// whether the pointer can hit it.
/// </summary>
public abstract class Graphic : Component
{
    public Color Color { get; set; } = Color.White;

    /// <summary>Whether pointer hits on this graphic count.</summary>
    public bool RaycastTarget { get; set; } = true;

    public Material? Material { get; set; }

    /// <summary>The node's rect data; a graphic makes sure its node has one.</summary>
    public RectTransform RectTransform => Node.Rect ?? Node.AddComponent<RectTransform>();

    /// <summary>Adds this graphic's shapes to the frame, in its node's space.</summary>
    protected virtual void Draw(UiDrawContext context)
    {
    }

    internal void CallDraw(UiDrawContext context) => Draw(context);

    protected override void Awake()
    {
        if (Node.Rect is null)
        {
            Node.AddComponent<RectTransform>();
        }
    }
}
