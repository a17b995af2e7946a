using System.Numerics;

namespace Cadence.Engine.Scenes;

/// <summary>
/// A scene node: a name, a place in the tree, an active flag, a placement relative to its parent
/// and the components attached to it. Placement is in layout units, y up; rotations are Euler
/// angles in degrees, applied about z, then x, then y (the view axis is z).
/// </summary>
public sealed class Node
{
    private readonly List<Node> _children = [];
    private readonly List<Component> _components = [];
    private Node? _parent;
    private Vector3 _localPosition;
    private Vector3 _localEulerAngles;
    private Vector3 _localScale = Vector3.One;
    private Matrix4x4 _localToWorld = Matrix4x4.Identity;
    private bool _worldDirty = true;
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates a root node in the running game's active scene.</summary>
    public Node(string name = "Node")
        : this(Runtime.Current.Scene, name)
    {
    }

    /// <summary>Creates a node under <paramref name="parent"/>, in the parent's scene.</summary>
    public Node(string name, Node? parent)
        : this(parent?.Scene ?? Runtime.Current.Scene, name)
    {
        if (parent is not null)
        {
            SetParent(parent, worldPositionStays: false);
        }
    }

    internal Node(Scene scene, string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        Scene = scene;
        Name = name;
        _activeInHierarchy = true;
        scene.AddRoot(this);
    }

    public string Name { get; set; }

    /// <summary>The scene this node lives in.</summary>
    public Scene Scene { get; }

    public Node? Parent => _parent;

    /// <summary>The topmost ancestor, or this node when it is a root.</summary>
    public Node Root
    {
        get
        {
            var node = this;
            while (node._parent is not null)
            {
                node = node._parent;
            }

            return node;
        }
    }

    public IReadOnlyList<Node> Children => _children;

    public int ChildCount => _children.Count;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>The node's rect data when it is a UI node, or null.</summary>
    public RectTransform? Rect { get; internal set; }

    /// <summary>Whether the node has been destroyed (at the end of the frame in which it was asked to be).</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>Whether a destroy has been asked for; such a node gets no more per-frame steps.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>Whether this root survives scene loads.</summary>
    public bool SurvivesSceneLoads { get; private set; }

    // ---------------------------------------------------------------- hierarchy

    public Node GetChild(int index) => _children[index];

    /// <summary>The position of this node among its parent's children (or among the scene's roots).</summary>
    public int SiblingIndex
    {
        get => Siblings.IndexOf(this);
        set
        {
            var siblings = Siblings;
            var current = siblings.IndexOf(this);
            var target = Math.Clamp(value, 0, siblings.Count - 1);
            if (current == target)
            {
                return;
            }

            siblings.RemoveAt(current);
            siblings.Insert(target, this);
            Scene.NotifyHierarchyChanged();
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = Siblings.Count - 1;

    private List<Node> Siblings => _parent?._children ?? Scene.RootList;

    /// <summary>
    /// Moves the node under <paramref name="parent"/> (null makes it a root), as the last child.
    /// With <paramref name="worldPositionStays"/> the node keeps its place in the world.
    /// </summary>
    public void SetParent(Node? parent, bool worldPositionStays = true)
    {
        ThrowIfDestroyed();
        if (parent == _parent)
        {
            return;
        }

        if (parent is not null)
        {
            if (parent.Scene != Scene)
            {
                throw new InvalidOperationException($"Node '{Name}' cannot be parented to '{parent.Name}' of another scene.");
            }

            for (var ancestor = parent; ancestor is not null; ancestor = ancestor._parent)
            {
                if (ancestor == this)
                {
                    throw new InvalidOperationException($"Node '{Name}' cannot be parented to its own descendant '{parent.Name}'.");
                }
            }
        }

        var worldPosition = Position;
        var worldAngles = EulerAngles;
        var worldScale = LossyScale;
        var wasActive = _activeInHierarchy;
        var oldParentRect = Rect?.ParentRect;

        Siblings.Remove(this);
        _parent = parent;
        if (parent is null)
        {
            Scene.RootList.Add(this);
        }
        else
        {
            parent._children.Add(this);
            SurvivesSceneLoads = false;
        }

        if (worldPositionStays)
        {
            _localPosition = parent is null ? worldPosition : parent.InverseTransformPoint(worldPosition);
            _localEulerAngles = parent is null ? worldAngles : worldAngles - parent.EulerAngles;
            var parentScale = parent?.LossyScale ?? Vector3.One;
            _localScale = new Vector3(
                SafeDivide(worldScale.X, parentScale.X),
                SafeDivide(worldScale.Y, parentScale.Y),
                SafeDivide(worldScale.Z, parentScale.Z));
        }

        MarkWorldDirty();
        if (Rect is not null && oldParentRect is { } previous)
        {
            Rect.OnReparented(previous, worldPositionStays);
        }

        Scene.NotifyHierarchyChanged();
        var nowActive = _activeSelf && (parent?._activeInHierarchy ?? true);
        if (nowActive != wasActive)
        {
            Scene.Runtime.Lifecycle.SetHierarchyActive(this, nowActive);
        }
    }

    private static float SafeDivide(float value, float by) => by == 0f ? value : value / by;

    /// <summary>
    /// Finds a descendant by a relative path of child names separated by "/" ("bg/ui/cha").
    /// Returns null when any step is missing. Inactive children are found too.
    /// </summary>
    public Node? Find(string path) => Find(path, skipDestroying: false);

    /// <summary>
    /// Like <see cref="Find(string)"/>; with <paramref name="skipDestroying"/>, nodes on their way out
    /// are passed over, so that a node replaced within a frame is found in its replacement.
    /// </summary>
    public Node? Find(string path, bool skipDestroying)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        var span = path.AsSpan();
        while (span.Length > 0)
        {
            var slash = span.IndexOf('/');
            var part = slash < 0 ? span : span[..slash];
            span = slash < 0 ? [] : span[(slash + 1)..];
            if (part.Length == 0)
            {
                continue;
            }

            Node? next = null;
            foreach (var child in node._children)
            {
                if (!(skipDestroying && child.IsDestroying) && part.SequenceEqual(child.Name))
                {
                    next = child;
                    break;
                }
            }

            if (next is null)
            {
                return null;
            }

            node = next;
        }

        return node;
    }

    /// <summary>The path of child names from <paramref name="ancestor"/> (exclusive) to this node.</summary>
    public string GetPathFrom(Node ancestor)
    {
        var parts = new Stack<string>();
        for (var node = this; node != ancestor; node = node._parent)
        {
            if (node is null)
            {
                throw new ArgumentException($"'{ancestor.Name}' is not an ancestor of '{Name}'.", nameof(ancestor));
            }

            parts.Push(node.Name);
        }

        return string.Join('/', parts);
    }

    /// <summary>Whether this node is <paramref name="other"/> or lies under it.</summary>
    public bool IsChildOf(Node other)
    {
        for (var node = this; node is not null; node = node._parent)
        {
            if (node == other)
            {
                return true;
            }
        }

        return false;
    }

    /// <summary>Marks this root to survive scene loads. A node that is not a root moves to the root first.</summary>
    public void SurviveSceneLoads()
    {
        ThrowIfDestroyed();
        if (_parent is not null)
        {
            SetParent(null, worldPositionStays: true);
        }

        SurvivesSceneLoads = true;
    }

    // ---------------------------------------------------------------- activity

    public bool ActiveSelf => _activeSelf;

    /// <summary>Whether this node and all its ancestors are active.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    public void SetActive(bool active)
    {
        if (IsDestroyed || _activeSelf == active)
        {
            return;
        }

        _activeSelf = active;
        var nowActive = active && (_parent?._activeInHierarchy ?? true);
        if (nowActive != _activeInHierarchy)
        {
            Scene.Runtime.Lifecycle.SetHierarchyActive(this, nowActive);
        }
    }

    internal void SetActiveInHierarchyFlag(bool value) => _activeInHierarchy = value;

    // ---------------------------------------------------------------- placement

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            _localPosition = value;
            MarkWorldDirty();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees; z turns about the view axis, counter-clockwise.</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localEulerAngles;
        set
        {
            _localEulerAngles = value;
            MarkWorldDirty();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            _localScale = value;
            MarkWorldDirty();
        }
    }

    /// <summary>World position.</summary>
    public Vector3 Position
    {
        get => LocalToWorldMatrix.Translation;
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    /// <summary>World rotation as Euler angles: the sum of the local angles up the tree.</summary>
    public Vector3 EulerAngles
    {
        get => _parent is null ? _localEulerAngles : _parent.EulerAngles + _localEulerAngles;
        set => LocalEulerAngles = _parent is null ? value : value - _parent.EulerAngles;
    }

    /// <summary>World scale: the product of the local scales up the tree.</summary>
    public Vector3 LossyScale => _parent is null ? _localScale : _parent.LossyScale * _localScale;

    /// <summary>The matrix that takes local points to world points (row vectors, as System.Numerics uses).</summary>
    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldDirty)
            {
                var local = LocalMatrix(_localPosition, _localEulerAngles, _localScale);
                _localToWorld = _parent is null ? local : local * _parent.LocalToWorldMatrix;
                _worldDirty = false;
            }

            return _localToWorld;
        }
    }

    public Matrix4x4 WorldToLocalMatrix =>
        Matrix4x4.Invert(LocalToWorldMatrix, out var inverse) ? inverse : Matrix4x4.Identity;

    public Vector3 TransformPoint(Vector3 localPoint) => Vector3.Transform(localPoint, LocalToWorldMatrix);

    public Vector3 InverseTransformPoint(Vector3 worldPoint) => Vector3.Transform(worldPoint, WorldToLocalMatrix);

    private static Matrix4x4 LocalMatrix(Vector3 position, Vector3 eulerDegrees, Vector3 scale)
    {
        var matrix = Matrix4x4.CreateScale(scale);
        if (eulerDegrees != Vector3.Zero)
        {
            const float toRadians = MathF.PI / 180f;
            matrix *= Matrix4x4.CreateFromYawPitchRoll(eulerDegrees.Y * toRadians, eulerDegrees.X * toRadians, eulerDegrees.Z * toRadians);
        }

        matrix.Translation = position;
        return matrix;
    }

    private void MarkWorldDirty()
    {
        if (_worldDirty)
        {
            return;
        }

        _worldDirty = true;
        foreach (var child in _children)
        {
            child.MarkWorldDirty();
        }
    }

    // ---------------------------------------------------------------- components

    /// <summary>Attaches a new component of type <typeparamref name="T"/>.</summary>
    public T AddComponent<T>()
        where T : Component, new()
    {
        ThrowIfDestroyed();
        var component = new T();
        Attach(component);
        return component;
    }

    /// <summary>Attaches a new component of the given type, which needs a constructor without arguments.</summary>
    public Component AddComponent(Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        ThrowIfDestroyed();
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"Node.AddComponent: '{type.FullName}' is not a concrete component type.", nameof(type));
        }

        var component = (Component)(Activator.CreateInstance(type)
            ?? throw new ArgumentException($"Node.AddComponent: '{type.FullName}' could not be created.", nameof(type)));
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        component.Attach(this);
        if (component is RectTransform rect && Rect is null)
        {
            // Rect data is wanted as soon as it is attached, even on an inactive node.
            Rect = rect;
        }

        _components.Add(component);
        Scene.NotifyComponentsChanged();
        Scene.Runtime.Lifecycle.OnAttached(component);
    }

    internal void Detach(Component component)
    {
        _components.Remove(component);
        Scene.NotifyComponentsChanged();
    }

    /// <summary>The first live component assignable to <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>()
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    /// <summary>The first live component of the given type (or derived from it), or null.</summary>
    public Component? GetComponent(Type type)
    {
        foreach (var component in _components)
        {
            if (type.IsInstanceOfType(component) && !component.IsDestroyed)
            {
                return component;
            }
        }

        return null;
    }

    /// <summary>Adds every live component assignable to <typeparamref name="T"/> to <paramref name="results"/>.</summary>
    public void GetComponents<T>(List<T> results)
        where T : class
    {
        foreach (var component in _components)
        {
            if (component is T match && !component.IsDestroyed)
            {
                results.Add(match);
            }
        }
    }

    public List<T> GetComponents<T>()
        where T : class
    {
        var results = new List<T>();
        GetComponents(results);
        return results;
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this node or its descendants, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Every component of type <typeparamref name="T"/> on this node and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var results = new List<T>();
        CollectInChildren(results, includeInactive);
        return results;
    }

    internal void CollectInChildren<T>(List<T> results, bool includeInactive)
        where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
        {
            return;
        }

        GetComponents(results);
        foreach (var child in _children)
        {
            child.CollectInChildren(results, includeInactive);
        }
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this node or its ancestors.</summary>
    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var node = this; node is not null; node = node._parent)
        {
            var found = node.GetComponent<T>();
            if (found is not null)
            {
                return found;
            }
        }

        return null;
    }

    // ---------------------------------------------------------------- destruction

    /// <summary>Destroys the node, its descendants and their components at the end of the frame.</summary>
    public void Destroy() => Scene.Runtime.Lifecycle.RequestDestroy(this);

    internal void MarkDestroyed()
    {
        IsDestroyed = true;
        IsDestroying = true;
    }

    internal void RemoveFromTree()
    {
        Siblings.Remove(this);
        _parent = null;
        Scene.NotifyHierarchyChanged();
    }

    internal void ThrowIfDestroyed()
    {
        if (IsDestroyed)
        {
            throw new ObjectDisposedException(Name, $"Node '{Name}' has been destroyed.");
        }
    }

    public override string ToString() => Name;
}
