/*
 * Refers back to Kernel, so the two namespaces depend on each other.
 */
namespace Cadence.Architecture.Tests.Fixtures.Layers.Screens;

public sealed class Menu
{
    public Kernel.Clock? Clock;
}
