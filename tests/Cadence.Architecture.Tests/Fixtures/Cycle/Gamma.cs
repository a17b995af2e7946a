/*
 * Closes the cycle back to Alpha through a typeof token.
 */
namespace Cadence.Architecture.Tests.Fixtures.Cycle.Gamma;

public sealed class Third
{
    public static Type Back() => typeof(Alpha.First);
}
