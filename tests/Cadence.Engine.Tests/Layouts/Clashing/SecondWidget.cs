using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests.Layouts.Clashing.Second;

/// <summary>The other component called Widget.</summary>
public sealed class Widget : Component
{
    public int Size { get; set; }
}
