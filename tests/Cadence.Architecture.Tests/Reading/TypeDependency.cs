namespace Cadence.Architecture.Tests.Reading;

/// <summary>One type naming another somewhere in its metadata or code.</summary>
public sealed record TypeDependency(TypeKey From, TypeKey To)
{
    public override string ToString() => $"{From} → {To}";
}
