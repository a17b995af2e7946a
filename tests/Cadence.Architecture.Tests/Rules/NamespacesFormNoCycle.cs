using Cadence.Architecture.Tests.Reading;

namespace Cadence.Architecture.Tests.Rules;

/// <summary>
/// The namespaces of one assembly (those inside <see cref="Within"/>) depend on one another in one
/// direction only. A breach names each group of namespaces that reach each other, one cycle through
/// it, and the type pairs behind every dependency inside the group, thinnest first: the dependency
/// with the fewest pairs is usually the one that should not be there.
/// </summary>
public sealed record NamespacesFormNoCycle(string Assembly, string Within) : IArchitectureRule
{
    private const int PairsShown = 4;

    public NamespacesFormNoCycle(string assembly)
        : this(assembly, assembly)
    {
    }

    public string Description => Within == Assembly
        ? $"no cycle among the namespaces of {Assembly}"
        : $"no cycle among the namespaces of {Assembly} under {Within}";

    public IReadOnlyList<string> Check(ReferenceGraph graph)
    {
        var scope = Scope.Namespace(Within);
        var byNamespace = graph.ByNamespace(type => type.Assembly == Assembly && scope.Contains(type));
        if (byNamespace.Count == 0)
        {
            return [$"no type of assembly {Assembly} lies in {Within}"];
        }

        var successors = byNamespace.ToDictionary(
            pair => pair.Key, pair => (IReadOnlyCollection<string>)[.. pair.Value.Keys]);
        var lines = new List<string>();
        foreach (var component in StronglyConnectedComponents.Cycles(successors))
        {
            var members = component.ToHashSet();
            lines.Add($"these {component.Count} namespaces depend on one another: {string.Join(", ", component)}");
            lines.Add($"  for one: {string.Join(" → ", StronglyConnectedComponents.ShortestCycle(component, successors))}");
            var edges = component
                .SelectMany(from => byNamespace[from]
                    .Where(edge => members.Contains(edge.Key))
                    .Select(edge => (From: from, To: edge.Key, Pairs: edge.Value)))
                .OrderBy(edge => edge.Pairs.Count)
                .ThenBy(edge => edge.From, StringComparer.Ordinal)
                .ThenBy(edge => edge.To, StringComparer.Ordinal);
            foreach (var (from, to, pairs) in edges)
            {
                var shown = string.Join("; ", pairs.Take(PairsShown));
                var more = pairs.Count > PairsShown ? $"; and {pairs.Count - PairsShown} more" : "";
                lines.Add($"  {from} → {to}: {shown}{more}");
            }
        }

        return lines;
    }
}
