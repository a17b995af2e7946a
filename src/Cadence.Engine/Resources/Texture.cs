namespace Cadence.Engine.Resources;

/// <summary>
/// A picture: its size and its encoded bytes (PNG). The window host decodes and uploads it on first
/// draw; headless runs never decode it.
/// </summary>
public sealed class Texture
{
    public Texture(string name, int width, int height, ReadOnlyMemory<byte> png)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        Name = name;
        Width = width;
        Height = height;
        Png = png;
    }

    public string Name { get; }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The encoded picture; empty for a texture made in memory by a test.</summary>
    public ReadOnlyMemory<byte> Png { get; }

    /// <summary>Whatever the window host keeps for this texture once uploaded.</summary>
    public object? HostHandle { get; set; }

    public override string ToString() => $"{Name} ({Width}×{Height})";
}
