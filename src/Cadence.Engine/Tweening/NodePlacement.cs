using System.Numerics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tweening;

/// <summary>Reads and writes a node's position in local or world space, for the move tweens.</summary>
internal static class NodePlacement
{
    public static Vector3 Read(Node node, bool local) => local ? node.LocalPosition : node.Position;

    public static void Write(Node node, bool local, Vector3 value)
    {
        if (local)
        {
            node.LocalPosition = value;
        }
        else
        {
            node.Position = value;
        }
    }

    /// <summary>A change of local position expressed in the given space.</summary>
    public static Vector3 OffsetIn(Node node, bool local, Vector3 localOffset)
    {
        if (local || node.Parent is not { } parent || localOffset == Vector3.Zero)
        {
            return localOffset;
        }

        return parent.TransformPoint(localOffset) - parent.TransformPoint(Vector3.Zero);
    }

    public static float GetAxis(Vector3 value, int axis) => axis switch
    {
        0 => value.X,
        1 => value.Y,
        _ => value.Z,
    };

    public static Vector3 WithAxis(Vector3 value, int axis, float component) => axis switch
    {
        0 => value with { X = component },
        1 => value with { Y = component },
        _ => value with { Z = component },
    };

    /// <summary>A vector that is zero but on one axis (or the vector itself for all axes).</summary>
    public static Vector3 OnAxis(Vector3 value, int axis) => axis < 0 ? value : WithAxis(Vector3.Zero, axis, GetAxis(value, axis));
}

/// <summary>
/// How far the blendable moves on one node have pushed it, in its local space, since the node was
/// first blended. Absolute moves add what was pushed since they were created, so that a blendable
/// move running alongside an absolute one shows, instead of being written over every frame.
/// </summary>
internal sealed class BlendLedger
{
    public Vector3 LocalOffset { get; set; }
}
