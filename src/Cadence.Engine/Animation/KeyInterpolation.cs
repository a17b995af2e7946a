namespace Cadence.Engine.Animation;

/// <summary>How a curve gets from a key to the next one; set on the earlier key.</summary>
public enum KeyInterpolation
{
    /// <summary>A straight line to the next key.</summary>
    Linear,

    /// <summary>Holds this key's value until the next key's time.</summary>
    Constant,

    /// <summary>A cubic Hermite segment shaped by this key's out-tangent and the next key's in-tangent.</summary>
    Smooth,
}

/// <summary>Where the tangents of a smooth key come from.</summary>
public enum TangentMode
{
    /// <summary>
    /// From the neighbouring keys: the slope between them, flattened where the key is a turning
    /// point and limited so the curve never overshoots its keys. The first and last keys are flat,
    /// so two smooth keys ease in and out.
    /// </summary>
    Auto,

    /// <summary>Zero slope on both sides.</summary>
    Flat,

    /// <summary><see cref="Keyframe.InTangent"/> and <see cref="Keyframe.OutTangent"/>, in value per second, on every channel.</summary>
    Manual,
}
