using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Resources;

namespace Cadence.Engine.Animation;

/// <summary>
/// A value at a time in a clip. Only the field that suits the curve's property is read (see
/// <see cref="AnimatedProperty"/>); the <c>At</c> factories fill the right one.
/// </summary>
public sealed class Keyframe
{
    /// <summary>Seconds from the start of the clip.</summary>
    public float Time { get; set; }

    /// <summary>The value of single-number properties: one axis, an alpha, or the active flag (1 on, 0 off).</summary>
    public float Value { get; set; }

    /// <summary>The value of vector properties; two-axis ones ignore Z.</summary>
    public Vector3 Vector { get; set; }

    public Color Color { get; set; }

    public Sprite? Sprite { get; set; }

    /// <summary>How the curve leaves this key for the next one.</summary>
    public KeyInterpolation Interpolation { get; set; } = KeyInterpolation.Linear;

    /// <summary>Where the tangents come from when a neighbouring segment is smooth.</summary>
    public TangentMode Tangents { get; set; } = TangentMode.Auto;

    /// <summary>Slope arriving at this key, in value per second; read only with <see cref="TangentMode.Manual"/>.</summary>
    public float InTangent { get; set; }

    /// <summary>Slope leaving this key, in value per second; read only with <see cref="TangentMode.Manual"/>.</summary>
    public float OutTangent { get; set; }

    public static Keyframe At(float time, float value, KeyInterpolation interpolation = KeyInterpolation.Linear) =>
        new() { Time = time, Value = value, Interpolation = interpolation };

    public static Keyframe At(float time, Vector2 value, KeyInterpolation interpolation = KeyInterpolation.Linear) =>
        new() { Time = time, Vector = new Vector3(value, 0f), Interpolation = interpolation };

    public static Keyframe At(float time, Vector3 value, KeyInterpolation interpolation = KeyInterpolation.Linear) =>
        new() { Time = time, Vector = value, Interpolation = interpolation };

    public static Keyframe At(float time, Color value, KeyInterpolation interpolation = KeyInterpolation.Linear) =>
        new() { Time = time, Color = value, Interpolation = interpolation };

    /// <summary>A sprite key; sprite curves always step.</summary>
    public static Keyframe At(float time, Sprite? sprite) =>
        new() { Time = time, Sprite = sprite, Interpolation = KeyInterpolation.Constant };

    /// <summary>An active-flag key; active curves always step.</summary>
    public static Keyframe At(float time, bool active) =>
        new() { Time = time, Value = active ? 1f : 0f, Interpolation = KeyInterpolation.Constant };

    /// <summary>Makes the segment after this key smooth.</summary>
    public Keyframe Smooth()
    {
        Interpolation = KeyInterpolation.Smooth;
        return this;
    }

    /// <summary>Makes the curve hold this key's value until the next key.</summary>
    public Keyframe Step()
    {
        Interpolation = KeyInterpolation.Constant;
        return this;
    }

    /// <summary>Makes the segment after this key smooth with flat tangents on this key.</summary>
    public Keyframe SmoothFlat()
    {
        Interpolation = KeyInterpolation.Smooth;
        Tangents = TangentMode.Flat;
        return this;
    }

    /// <summary>Makes the segment after this key smooth, with these slopes (value per second) on this key.</summary>
    public Keyframe SmoothWithTangents(float inTangent, float outTangent)
    {
        Interpolation = KeyInterpolation.Smooth;
        Tangents = TangentMode.Manual;
        InTangent = inTangent;
        OutTangent = outTangent;
        return this;
    }
}
