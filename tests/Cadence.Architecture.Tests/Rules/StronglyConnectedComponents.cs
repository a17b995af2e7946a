/*
 * Finds groups of nodes that can reach each other, and a short example cycle through such a group.
 * Of does the depth-first search with an explicit stack of frames, Cycles keeps its groups of two
 * or more nodes, and ShortestCycle takes one of those groups with the same graph and searches it
 * breadth first. Names are sorted ordinally at each step, so results do not depend on dictionary
 * order.
 */
namespace Cadence.Architecture.Tests.Rules;

/// <summary>Splits a directed graph into its strongly connected components (Tarjan's algorithm, iteratively).</summary>
public static class StronglyConnectedComponents
{
    /// <summary>The components with more than one node, each sorted, in a stable order.</summary>
    public static IReadOnlyList<IReadOnlyList<string>> Cycles(IReadOnlyDictionary<string, IReadOnlyCollection<string>> successors) =>
        [.. Of(successors).Where(component => component.Count > 1)];

    public static IReadOnlyList<IReadOnlyList<string>> Of(IReadOnlyDictionary<string, IReadOnlyCollection<string>> successors)
    {
        var index = new Dictionary<string, int>();
        // The lowest index a node is known to reach among nodes still on the stack; it starts as
        // the node's own index and only falls.
        var lowLink = new Dictionary<string, int>();
        var onStack = new HashSet<string>();
        var stack = new Stack<string>();
        var components = new List<IReadOnlyList<string>>();

        foreach (var root in successors.Keys.Order(StringComparer.Ordinal))
        {
            if (index.ContainsKey(root))
            {
                continue;
            }

            // Each frame is a node and where it is in its list of successors.
            var frames = new Stack<(string Node, IEnumerator<string> Next)>();
            Visit(root);
            while (frames.Count > 0)
            {
                var (node, next) = frames.Peek();
                if (next.MoveNext())
                {
                    var successor = next.Current;
                    if (!index.TryGetValue(successor, out var seen))
                    {
                        Visit(successor);
                    }
                    else if (onStack.Contains(successor))
                    {
                        // A visited successor that has left the stack belongs to a finished
                        // component and cannot lead back here, so it is ignored.
                        lowLink[node] = Math.Min(lowLink[node], seen);
                    }

                    continue;
                }

                frames.Pop();
                // Does what a return from recursion would: the parent inherits what its finished
                // child can reach.
                if (frames.Count > 0)
                {
                    var parent = frames.Peek().Node;
                    lowLink[parent] = Math.Min(lowLink[parent], lowLink[node]);
                }

                // The node reaches nothing older, so it and what lies above it on the stack form
                // one component. For a>b, b>a: a is 0 and b is 1; b sees a and drops to 0, so b
                // stays on the stack until a, still 0, pops both.
                if (lowLink[node] == index[node])
                {
                    var component = new List<string>();
                    string member;
                    do
                    {
                        member = stack.Pop();
                        onStack.Remove(member);
                        component.Add(member);
                    }
                    while (member != node);
                    components.Add([.. component.Order(StringComparer.Ordinal)]);
                }
            }

            void Visit(string node)
            {
                // The count is read before the node is stored, so numbering starts at 0 and
                // continues across roots.
                index[node] = lowLink[node] = index.Count;
                stack.Push(node);
                onStack.Add(node);
                // A node that is only named as a successor has no key; it counts as having no
                // successors and still gets a component.
                var next = successors.GetValueOrDefault(node, []).Order(StringComparer.Ordinal).GetEnumerator();
                frames.Push((node, next));
            }
        }

        return [.. components.OrderBy(component => component[0], StringComparer.Ordinal)];
    }

    /// <summary>A shortest path from the first node of <paramref name="component"/> back to itself inside it.</summary>
    public static IReadOnlyList<string> ShortestCycle(
        IReadOnlyList<string> component, IReadOnlyDictionary<string, IReadOnlyCollection<string>> successors)
    {
        var start = component[0];
        var members = component.ToHashSet();
        var cameFrom = new Dictionary<string, string>();
        var queue = new Queue<string>([start]);
        while (queue.Count > 0)
        {
            var node = queue.Dequeue();
            foreach (var successor in successors.GetValueOrDefault(node, []).Order(StringComparer.Ordinal))
            {
                if (successor == start)
                {
                    var path = new List<string> { start };
                    for (var back = node; back != start; back = cameFrom[back])
                    {
                        path.Add(back);
                    }

                    path.Add(start);
                    path.Reverse();
                    return path;
                }

                // The first arrival fixes the predecessor, which keeps the path shortest. With
                // a>b,c, b>c, c>d, d>a, c is reached from a before b is expanded, giving a, c, d,
                // a.
                if (members.Contains(successor) && cameFrom.TryAdd(successor, node))
                {
                    queue.Enqueue(successor);
                }
            }
        }

        // Reached when no path leads back, as for a single node without an edge to itself.
        throw new ArgumentException("The nodes are not a strongly connected component.", nameof(component));
    }
}
