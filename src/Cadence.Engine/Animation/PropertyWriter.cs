/*
 * Samples a curve at a given time and puts the result on a node or on one of its components,
 * picked by the curve's property. Sprites and the active flag are settled first; the other
 * properties share one numeric sample, held in a Vector4 whose leading components carry the value.
 * Single-axis properties read the target's current vector, replace one component and go through
 * the same setter helpers as whole vectors.
 */
using System.Numerics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Engine.Animation;

/// <summary>
/// Writes a curve's sampled value to its target. A value equal to the current one is not written,
/// so a held pose costs no dirty-marking down the tree.
/// </summary>
internal static class PropertyWriter
{
    /// <summary>
    /// The component must already be of the type the property needs, because the casts below don't
    /// check for it. Properties that live on the node itself ignore it, so null is fine there.
    /// </summary>
    public static void Write(CompiledCurve curve, Node node, Component? component, float time)
    {
        // These two return before the shared numeric sample: a sprite comes from SampleSprite, and
        // the active flag needs a threshold.
        switch (curve.Property)
        {
            case AnimatedProperty.ImageSprite:
                var image = (Image)component!;
                var sprite = curve.SampleSprite(time);
                if (!ReferenceEquals(image.Sprite, sprite))
                {
                    image.Sprite = sprite;
                }

                return;
            case AnimatedProperty.Active:
                // Turns a number into a flag: 0.5 and above activates the node, 0.49 deactivates
                // it.
                node.SetActive(curve.Sample(time).X >= 0.5f);
                return;
        }

        var value = curve.Sample(time);
        switch (curve.Property)
        {
            case AnimatedProperty.LocalPosition:
                SetPosition(node, AsVector3(value));
                break;
            case AnimatedProperty.LocalPositionX:
            case AnimatedProperty.LocalPositionY:
            case AnimatedProperty.LocalPositionZ:
                // Subtracting the X member gives the axis, so Y yields 1 and Z yields 2. This
                // needs the X, Y and Z members to stay consecutive in the enum. The other two axes
                // keep the node's present values.
                SetPosition(node, WithAxis(node.LocalPosition, curve.Property - AnimatedProperty.LocalPositionX, value.X));
                break;
            case AnimatedProperty.LocalScale:
                SetScale(node, AsVector3(value));
                break;
            case AnimatedProperty.LocalScaleX:
            case AnimatedProperty.LocalScaleY:
            case AnimatedProperty.LocalScaleZ:
                SetScale(node, WithAxis(node.LocalScale, curve.Property - AnimatedProperty.LocalScaleX, value.X));
                break;
            case AnimatedProperty.LocalEulerAngles:
                SetAngles(node, AsVector3(value));
                break;
            case AnimatedProperty.LocalEulerAnglesX:
            case AnimatedProperty.LocalEulerAnglesY:
            case AnimatedProperty.LocalEulerAnglesZ:
                SetAngles(node, WithAxis(node.LocalEulerAngles, curve.Property - AnimatedProperty.LocalEulerAnglesX, value.X));
                break;
            case AnimatedProperty.CanvasGroupAlpha:
                ((CanvasGroup)component!).Alpha = value.X;
                break;
            case AnimatedProperty.GraphicColor:
                var graphic = (Graphic)component!;
                var color = new Mathematics.Color(value.X, value.Y, value.Z, value.W);
                if (graphic.Color != color)
                {
                    graphic.Color = color;
                }

                break;
            case AnimatedProperty.GraphicAlpha:
                var tinted = (Graphic)component!;
                // Only alpha is compared and replaced, so the graphic keeps its red, green and
                // blue. A GraphicColor curve written afterwards to the same graphic replaces this
                // alpha with its own.
                if (tinted.Color.A != value.X)
                {
                    tinted.Color = tinted.Color.WithAlpha(value.X);
                }

                break;
            case AnimatedProperty.AnchoredPosition:
                SetAnchored((RectTransform)component!, new Vector2(value.X, value.Y));
                break;
            case AnimatedProperty.AnchoredPositionX:
            case AnimatedProperty.AnchoredPositionY:
                var anchoredRect = (RectTransform)component!;
                // Same enum arithmetic with two axes: X gives 0 and Y gives 1, and the other
                // coordinate is kept.
                SetAnchored(anchoredRect, WithAxis(anchoredRect.AnchoredPosition, curve.Property - AnimatedProperty.AnchoredPositionX, value.X));
                break;
            case AnimatedProperty.SizeDelta:
                SetSizeDelta((RectTransform)component!, new Vector2(value.X, value.Y));
                break;
            case AnimatedProperty.SizeDeltaX:
            case AnimatedProperty.SizeDeltaY:
                var sizedRect = (RectTransform)component!;
                SetSizeDelta(sizedRect, WithAxis(sizedRect.SizeDelta, curve.Property - AnimatedProperty.SizeDeltaX, value.X));
                break;
        }
    }

    private static Vector3 AsVector3(Vector4 value) => new(value.X, value.Y, value.Z);

    private static Vector3 WithAxis(Vector3 vector, int axis, float value)
    {
        // The vector is a by-value copy, so the target changes only when the caller assigns the
        // result. An axis outside 0 to 2 throws.
        vector[axis] = value;
        return vector;
    }

    private static Vector2 WithAxis(Vector2 vector, int axis, float value)
    {
        vector[axis] = value;
        return vector;
    }

    private static void SetPosition(Node node, Vector3 value)
    {
        if (node.LocalPosition != value)
        {
            node.LocalPosition = value;
        }
    }

    private static void SetScale(Node node, Vector3 value)
    {
        if (node.LocalScale != value)
        {
            node.LocalScale = value;
        }
    }

    private static void SetAngles(Node node, Vector3 value)
    {
        // Compares the angles as numbers, not as rotations: 0 and 360 differ, so that change is
        // written.
        if (node.LocalEulerAngles != value)
        {
            node.LocalEulerAngles = value;
        }
    }

    private static void SetAnchored(RectTransform rect, Vector2 value)
    {
        if (rect.AnchoredPosition != value)
        {
            rect.AnchoredPosition = value;
        }
    }

    private static void SetSizeDelta(RectTransform rect, Vector2 value)
    {
        // One differing component is enough to write the whole vector.
        if (rect.SizeDelta != value)
        {
            rect.SizeDelta = value;
        }
    }
}
