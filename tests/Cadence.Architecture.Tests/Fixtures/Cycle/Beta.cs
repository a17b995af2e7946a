/*
 * Carries the cycle on to Gamma from inside a method body.
 */
namespace Cadence.Architecture.Tests.Fixtures.Cycle.Beta;

public sealed class Second
{
    public static object Make() => new Gamma.Third();
}
