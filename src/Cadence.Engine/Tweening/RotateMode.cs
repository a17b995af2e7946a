namespace Cadence.Engine.Tweening;

/// <summary>How a rotation tween gets from the current angles to the target angles.</summary>
public enum RotateMode
{
    /// <summary>The shortest turn: each axis turns at most 180 degrees, whatever the numbers say.</summary>
    Fast = 0,

    /// <summary>Turns the whole way from the current angle to the target: 720 means two full turns.</summary>
    FastBeyond360,
}
