using Cadence.Engine.Mathematics;

namespace Cadence.Engine.Resources;

/// <summary>How a material changes what it draws.</summary>
public enum MaterialEffect
{
    /// <summary>Draws as is, tinted by <see cref="Material.Tint"/>.</summary>
    Normal,

    /// <summary>Draws in shades of grey: the usual look of a control that cannot be used.</summary>
    Grayscale,
}

/// <summary>A drawing material for UI images.</summary>
public sealed class Material
{
    public Material(string name, MaterialEffect effect, Color? tint = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Effect = effect;
        Tint = tint ?? Color.White;
    }

    public string Name { get; }

    public MaterialEffect Effect { get; }

    public Color Tint { get; }

    public override string ToString() => $"{Name} ({Effect})";
}
