using Cadence.Architecture.Tests.Reading;

namespace Cadence.Architecture.Tests.Rules;

/// <summary>
/// Types in <see cref="Types"/> refer to no type in any of <see cref="Forbidden"/>. A type that lies in a
/// forbidden scope itself may use that scope. A breach is one line per offending type and the type it uses.
/// </summary>
public sealed record MustNotReference(Scope Types, params Scope[] Forbidden) : IArchitectureRule
{
    public string Description => $"types in {Types} must not reference types in {string.Join(", ", Forbidden.Select(f => f.ToString()))}";

    public IReadOnlyList<string> Check(ReferenceGraph graph)
    {
        // The checked types must be read; a forbidden scope may lie outside, but something must name it.
        var unmatched = (graph.Types.Any(Types.Contains) ? [] : new[] { Types })
            .Concat(Forbidden.Where(scope => !graph.NamedTypes.Any(scope.Contains)))
            .Select(scope => $"no type lies in {scope}");
        var breaches = Forbidden
            .SelectMany(forbidden => graph.Dependencies(
                from: type => Types.Contains(type) && !forbidden.Contains(type),
                to: forbidden.Contains))
            .Select(dependency => dependency.ToString())
            .Distinct()
            .Order(StringComparer.Ordinal);
        return [.. unmatched, .. breaches];
    }
}
