/*
 * Maps each animated property to the shape of its keys, the number of channels that shape takes
 * and the kind of object its value is written to. ValueKind's result is what Channels expects,
 * while Target is a separate lookup on the property itself. A property the switches don't name
 * counts as a one-channel scalar on the node.
 */
namespace Cadence.Engine.Animation;

/// <summary>Which key field feeds a property.</summary>
internal enum KeyValueKind
{
    Scalar,
    Vector2,
    Vector3,
    Color,
    Sprite,
}

/// <summary>What a property is written to once its node is found.</summary>
internal enum TargetKind
{
    Node,
    CanvasGroup,
    Graphic,
    Image,
    Rect,
}

/// <summary>The fixed facts about each animated property, looked up without allocating.</summary>
internal static class PropertyTraits
{
    public static KeyValueKind ValueKind(AnimatedProperty property) => property switch
    {
        AnimatedProperty.LocalPosition or AnimatedProperty.LocalScale or AnimatedProperty.LocalEulerAngles => KeyValueKind.Vector3,
        AnimatedProperty.AnchoredPosition or AnimatedProperty.SizeDelta => KeyValueKind.Vector2,
        AnimatedProperty.GraphicColor => KeyValueKind.Color,
        AnimatedProperty.ImageSprite => KeyValueKind.Sprite,
        _ => KeyValueKind.Scalar,
    };

    /// <summary>
    /// A sprite has no numeric channels because its keys hold references, which PropertyWriter
    /// samples through a separate call.
    /// </summary>
    public static int Channels(KeyValueKind kind) => kind switch
    {
        KeyValueKind.Vector2 => 2,
        KeyValueKind.Vector3 => 3,
        KeyValueKind.Color => 4,
        KeyValueKind.Sprite => 0,
        _ => 1,
    };

    /// <summary>
    /// The answer must agree with the component casts in PropertyWriter.Write, so change both
    /// together.
    /// </summary>
    public static TargetKind Target(AnimatedProperty property) => property switch
    {
        AnimatedProperty.CanvasGroupAlpha => TargetKind.CanvasGroup,
        AnimatedProperty.GraphicColor or AnimatedProperty.GraphicAlpha => TargetKind.Graphic,
        AnimatedProperty.ImageSprite => TargetKind.Image,
        AnimatedProperty.AnchoredPosition or AnimatedProperty.AnchoredPositionX or AnimatedProperty.AnchoredPositionY
            or AnimatedProperty.SizeDelta or AnimatedProperty.SizeDeltaX or AnimatedProperty.SizeDeltaY => TargetKind.Rect,
        _ => TargetKind.Node,
    };

    /// <summary>Step-only properties ignore the keys' interpolation.</summary>
    public static bool AlwaysSteps(AnimatedProperty property) =>
        property is AnimatedProperty.Active or AnimatedProperty.ImageSprite;

    /// <summary>
    /// Relies on LocalPosition having the lowest value and SizeDeltaY the highest; a property
    /// numbered outside that range is rejected.
    /// </summary>
    public static bool IsDefined(AnimatedProperty property) =>
        property is >= AnimatedProperty.LocalPosition and <= AnimatedProperty.SizeDeltaY;
}
