using System.Numerics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Events;

namespace Cadence.Game.Frame;

/// <summary>
/// The hole of an overlay: while it is on, the pointer passes through its rectangle to what lies
/// behind, and the overlay (its node's graphics and those under it) takes only the touches around it.
/// Switched off, the overlay takes every touch. <see cref="HoleImage"/> draws the overlay with the
/// hole cut out.
/// </summary>
public sealed class Hole : Component, IRaycastFilter
{
    /// <summary>A hit only outside the hole's rectangle while the hole is on; anywhere while it is off.</summary>
    public bool IsRaycastLocationValid(Vector2 screen, Vector2 world)
    {
        if (!IsActiveAndEnabled || Node.Rect is not { } rect)
        {
            return true;
        }

        return !rect.ContainsWorldPoint(world);
    }
}
