/*
 * Refers to Screens from a field and a method body, while Pure does not.
 */
namespace Cadence.Architecture.Tests.Fixtures.Layers.Kernel;

public sealed class Clock
{
    public Screens.Menu? Shown;
}

public static class Ticker
{
    public static object Open() => new Screens.Menu();
}

public sealed class Pure
{
    public int Value;
}
