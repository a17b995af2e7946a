namespace Cadence.Engine.Scenes;

/// <summary>The tree of nodes of a running game, with the lookups that search it.</summary>
public sealed class Scene
{
    internal Scene(Runtime runtime)
    {
        Runtime = runtime;
    }

    /// <summary>The name of the scene last loaded.</summary>
    public string Name { get; internal set; } = "";

    public Runtime Runtime { get; }

    /// <summary>What the window shows where no canvas covers it: the letterbox around a fitted canvas.</summary>
    public Mathematics.Color BackgroundColor { get; set; } = Mathematics.Color.Black;

    internal List<Node> RootList { get; } = [];

    public IReadOnlyList<Node> Roots => RootList;

    /// <summary>Changes whenever a node moves, is added or is removed; lets caches know they are stale.</summary>
    public int HierarchyVersion { get; private set; }

    /// <summary>Changes whenever a component is attached or detached.</summary>
    public int ComponentsVersion { get; private set; }

    internal void AddRoot(Node node)
    {
        RootList.Add(node);
        NotifyHierarchyChanged();
    }

    internal void NotifyHierarchyChanged() => HierarchyVersion++;

    internal void NotifyComponentsChanged() => ComponentsVersion++;

    /// <summary>Creates a root node.</summary>
    public Node CreateNode(string name) => new(this, name);

    /// <summary>Creates a node under <paramref name="parent"/>.</summary>
    public Node CreateNode(string name, Node parent)
    {
        var node = new Node(this, name);
        node.SetParent(parent, worldPositionStays: false);
        return node;
    }

    /// <summary>The first root with the given name, or null.</summary>
    public Node? FindRoot(string name)
    {
        foreach (var root in RootList)
        {
            if (root.Name == name && !root.IsDestroying)
            {
                return root;
            }
        }

        return null;
    }

    /// <summary>
    /// Finds a node by a path whose first part names a root ("CanvasRoot/CanvasUI"). Returns null when
    /// any step is missing.
    /// </summary>
    public Node? FindPath(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var slash = path.IndexOf('/', StringComparison.Ordinal);
        var root = FindRoot(slash < 0 ? path : path[..slash]);
        return root is null || slash < 0 ? root : root.Find(path[(slash + 1)..]);
    }

    /// <summary>
    /// Every component of type <typeparamref name="T"/> in the scene, in tree order. Components of
    /// inactive nodes are left out unless <paramref name="includeInactive"/> is set.
    /// </summary>
    public List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        foreach (var root in RootList)
        {
            if (!root.IsDestroying)
            {
                root.CollectInChildren(results, includeInactive);
            }
        }

        return results;
    }

    /// <summary>The first component of type <typeparamref name="T"/> in tree order, or null.</summary>
    public T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class
    {
        foreach (var root in RootList)
        {
            if (root.IsDestroying)
            {
                continue;
            }

            var found = root.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }
}
