using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests.Layouts.Clashing.First;

/// <summary>One of two components that share a simple name.</summary>
public sealed class Widget : Component
{
}
