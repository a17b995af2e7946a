/*
 * Checks the component search and the shortest cycle on small graphs written as text, which Parse
 * turns into the successor map both take. Expected groups are joined with commas and compared in
 * order, so the tests also pin the sorting within and between components.
 */
using Cadence.Architecture.Tests.Rules;

namespace Cadence.Architecture.Tests;

public sealed class StronglyConnectedComponentsTests
{
    // Graphs as "node>successor,successor" entries; components as "a,b" groups.
    public static TheoryData<string[], string[]> Graphs => new()
    {
        { ["a>b", "b>c", "c>"], ["a", "b", "c"] },
        { ["a>b", "b>a", "c>a"], ["a,b", "c"] },
        { ["a>b", "b>c", "c>a", "c>d", "d>e", "e>d"], ["a,b,c", "d,e"] },
        { ["a>b,c", "b>d", "c>d", "d>"], ["a", "b", "c", "d"] },
        { ["a>b", "b>c", "c>b,a", "d>d"], ["a,b,c", "d"] },
        { ["x>y"], ["x", "y"] },
    };

    [Theory]
    [MemberData(nameof(Graphs))]
    public void Nodes_that_reach_each_other_form_one_component(string[] edges, string[] components)
    {
        var graph = Parse(edges);

        var found = StronglyConnectedComponents.Of(graph).Select(component => string.Join(",", component));

        Assert.Equal(components, found);
    }

    [Theory]
    [InlineData(new[] { "a>b", "b>c", "c>a" }, "a,b,c,a")]
    [InlineData(new[] { "a>b,c", "b>c", "c>d", "d>a" }, "a,c,d,a")]
    [InlineData(new[] { "a>b", "b>a,c", "c>a" }, "a,b,a")]
    public void The_cycle_shown_is_a_shortest_one_through_the_first_node(string[] edges, string cycle)
    {
        var graph = Parse(edges);
        // Each graph here must hold exactly one component of several nodes, or this fails before
        // the cycle is looked at.
        var component = Assert.Single(StronglyConnectedComponents.Cycles(graph));

        Assert.Equal(cycle, string.Join(",", StronglyConnectedComponents.ShortestCycle(component, graph)));
    }

    /// <summary>
    /// "c&gt;" adds c with no successors, and a repeated node gathers the successors of its
    /// entries. "x&gt;y" gives y no key, which tests the search on nodes known only as targets.
    /// </summary>
    private static Dictionary<string, IReadOnlyCollection<string>> Parse(string[] edges)
    {
        var graph = new Dictionary<string, IReadOnlyCollection<string>>();
        foreach (var edge in edges)
        {
            var (from, to) = (edge.Split('>')[0], edge.Split('>')[1]);
            var successors = to.Length == 0 ? [] : to.Split(',');
            graph[from] = [.. graph.GetValueOrDefault(from, []), .. successors];
        }

        return graph;
    }
}
