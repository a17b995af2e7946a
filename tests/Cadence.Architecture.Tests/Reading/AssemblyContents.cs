namespace Cadence.Architecture.Tests.Reading;

/// <summary>What one compiled assembly defines and what each of its types refers to.</summary>
public sealed record AssemblyContents(
    string Name,
    IReadOnlyDictionary<TypeKey, IReadOnlySet<TypeKey>> References,
    IReadOnlySet<string> AssemblyReferences);
