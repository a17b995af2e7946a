namespace Cadence.Engine.Animation;

/// <summary>
/// What a curve drives on its target node. Vector properties read <see cref="Keyframe.Vector"/>
/// (two-axis ones its X and Y), colours <see cref="Keyframe.Color"/>, sprites
/// <see cref="Keyframe.Sprite"/>, and everything else <see cref="Keyframe.Value"/>. The single-axis
/// forms leave the other axes to whoever else sets them.
/// </summary>
public enum AnimatedProperty
{
    LocalPosition,
    LocalPositionX,
    LocalPositionY,
    LocalPositionZ,
    LocalScale,
    LocalScaleX,
    LocalScaleY,
    LocalScaleZ,

    /// <summary>Local rotation in degrees, interpolated as plain numbers so that 0 to 360 is a whole turn.</summary>
    LocalEulerAngles,
    LocalEulerAnglesX,
    LocalEulerAnglesY,
    LocalEulerAnglesZ,

    /// <summary>The alpha of the node's <see cref="UI.CanvasGroup"/>.</summary>
    CanvasGroupAlpha,

    /// <summary>The colour of the node's first <see cref="UI.Graphic"/>.</summary>
    GraphicColor,

    /// <summary>Only the alpha of the node's first <see cref="UI.Graphic"/>, leaving its hue alone.</summary>
    GraphicAlpha,

    /// <summary>The sprite of the node's <see cref="UI.Image"/>; always a step curve.</summary>
    ImageSprite,

    /// <summary>The node's own active flag; always a step curve, on while the value is 0.5 or more.</summary>
    Active,

    AnchoredPosition,
    AnchoredPositionX,
    AnchoredPositionY,
    SizeDelta,
    SizeDeltaX,
    SizeDeltaY,
}
