/*
 * Starts the namespace cycle Alpha, Beta, Gamma, Alpha with a field's type.
 */
namespace Cadence.Architecture.Tests.Fixtures.Cycle.Alpha;

public sealed class First
{
    public Beta.Second? Next;
}
