using Cadence.Engine.Scenes;

namespace Cadence.Engine.UI;

/// <summary>Multiplies the alpha of everything under its node and gates pointer hits on it.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha
    {
        get;
        set => field = Math.Clamp(value, 0f, 1f);
    } = 1f;

    /// <summary>Whether widgets under this group accept input.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether this group's widgets can be hit by the pointer at all.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When set, groups above this one do not affect it.</summary>
    public bool IgnoreParentGroups { get; set; }
}
