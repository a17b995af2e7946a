namespace Cadence.Architecture.Tests.Fixtures.Cycle.Outside;

/// <summary>Uses the cycle without being part of it.</summary>
public sealed class Fourth
{
    public Alpha.First? Start;
}
