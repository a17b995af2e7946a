/*
 * Checks how scene nodes order, find, place, activate and destroy themselves, and how components
 * on them are looked up. Tests build small trees with the Node constructor, whose second argument
 * is the parent, change one thing and read the effect elsewhere in the tree. Nodes made without a
 * parent land among the roots of the current runtime's scene, so the headless host has to exist
 * before the first node. xUnit constructs the class anew for each test case, which gives each one
 * its own host and scene.
 */
using System.Numerics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests.Scenes;

public sealed class NodeTests
{
    /// <summary>
    /// Created before any test body runs; the scene tests rely on it being the runtime that new
    /// nodes join.
    /// </summary>
    private readonly HeadlessHost _host = TestHost.Create();

    [Fact]
    public void Children_keep_their_order_and_sibling_index_moves_them()
    {
        var root = new Node("root");
        var a = new Node("a", root);
        var b = new Node("b", root);
        var c = new Node("c", root);

        // Moving c to the front shifts the others along, and sending a to the end closes its gap:
        // a,b,c becomes c,a,b, then c,b,a. That leaves b at index 1 although it was never moved
        // itself.
        c.SiblingIndex = 0;
        Assert.Equal(["c", "a", "b"], root.Children.Select(n => n.Name));
        a.SetAsLastSibling();
        Assert.Equal(["c", "b", "a"], root.Children.Select(n => n.Name));
        Assert.Equal(1, b.SiblingIndex);
    }

    /// <summary>
    /// Empty segments are skipped, so "bg//ui/" ends at ui, and an empty path answers the starting
    /// node. Each segment matches direct children only, which is why "ui" alone finds nothing from
    /// scene.
    /// </summary>
    [Theory]
    [InlineData("bg/ui/cha", "cha")]
    [InlineData("bg/ui", "ui")]
    [InlineData("bg//ui/", "ui")]
    [InlineData("", "scene")]
    [InlineData("bg/missing", null)]
    [InlineData("ui", null)]
    public void Find_follows_a_relative_path(string path, string? expected)
    {
        var scene = new Node("scene");
        var ui = new Node("ui", new Node("bg", scene));
        // Inactive on purpose: a path lookup still has to reach it.
        new Node("cha", ui).SetActive(false);

        Assert.Equal(expected, scene.Find(path)?.Name);
    }

    [Fact]
    public void World_placement_composes_position_rotation_and_scale()
    {
        var parent = new Node("parent") { LocalPosition = new Vector3(100, 50, 0), LocalScale = new Vector3(2, 2, 1), LocalEulerAngles = new Vector3(0, 0, 90) };
        var child = new Node("child", parent) { LocalPosition = new Vector3(10, 0, 0) };

        // Scaled to 20, then turned a quarter counter-clockwise: +x becomes +y.
        AssertClose(new Vector3(100, 70, 0), child.Position);
        Assert.Equal(new Vector3(2, 2, 1), child.LossyScale);
        Assert.Equal(90, child.EulerAngles.Z);

        // Writing the world position solves for the local one; the parent's own position therefore
        // gives zero.
        child.Position = new Vector3(100, 50, 0);
        AssertClose(Vector3.Zero, child.LocalPosition);

        // The child was not touched, so its world position has to be derived from the parent's new
        // placement.
        parent.LocalPosition = Vector3.Zero;
        AssertClose(Vector3.Zero, child.Position);
    }

    [Fact]
    public void Reparenting_keeps_the_world_placement_only_when_asked()
    {
        var from = new Node("from") { LocalPosition = new Vector3(10, 10, 0) };
        var to = new Node("to") { LocalPosition = new Vector3(-5, 0, 0), LocalScale = new Vector3(0.5f, 0.5f, 1) };
        var kept = new Node("kept", from) { LocalPosition = new Vector3(1, 2, 0) };
        var reset = new Node("reset", from) { LocalPosition = new Vector3(1, 2, 0) };

        // With the world placement kept, (1,2) under (10,10) stays at (11,12), and the scale
        // becomes 1 / 0.5 = 2 to cancel the new parent's. Without it, the local values are carried
        // over as they are.
        kept.SetParent(to, worldPositionStays: true);
        reset.SetParent(to, worldPositionStays: false);

        AssertClose(new Vector3(11, 12, 0), kept.Position);
        Assert.Equal(new Vector3(2, 2, 1), kept.LocalScale);
        Assert.Equal(new Vector3(1, 2, 0), reset.LocalPosition);
        Assert.Same(to, kept.Parent);
    }

    [Fact]
    public void A_node_cannot_become_its_own_descendant()
    {
        var a = new Node("a");
        var b = new Node("b", a);

        // The refusal has to come before any link changes, or a would be left with a parent and
        // the tree with a cycle.
        Assert.Throws<InvalidOperationException>(() => a.SetParent(b));
        Assert.Null(a.Parent);
    }

    [Fact]
    public void Active_in_hierarchy_follows_every_ancestor()
    {
        var root = new Node("root");
        var mid = new Node("mid", root);
        var leaf = new Node("leaf", mid);

        mid.SetActive(false);
        Assert.False(leaf.ActiveInHierarchy);
        Assert.True(leaf.ActiveSelf);

        // The leaf's own flag is independent of its ancestors': reactivating mid does not bring
        // back a leaf that was switched off itself.
        leaf.SetActive(false);
        mid.SetActive(true);
        Assert.False(leaf.ActiveInHierarchy);

        leaf.SetActive(true);
        Assert.True(leaf.ActiveInHierarchy);

        var loose = new Node("loose");
        // Attaching and detaching must refresh the answer too; once loose is a root again, only
        // its own flag counts.
        loose.SetParent(mid);
        mid.SetActive(false);
        Assert.False(loose.ActiveInHierarchy);
        loose.SetParent(null);
        Assert.True(loose.ActiveInHierarchy);
    }

    [Fact]
    public void Scene_finds_components_by_type_in_tree_order()
    {
        var first = new Node("first").AddComponent<Idle>();
        var hidden = new Node("hidden");
        hidden.AddComponent<Idle>();
        hidden.SetActive(false);
        // Sits one level down, so the search must descend below the roots and still list it after
        // first.
        var second = new Node("second", new Node("holder")).AddComponent<Idle>();

        Assert.Equal([first, second], _host.Runtime.Scene.FindObjectsOfType<Idle>());
        Assert.Equal(3, _host.Runtime.Scene.FindObjectsOfType<Idle>(includeInactive: true).Count);
        Assert.Same(first, _host.Runtime.Scene.FindObjectOfType<Idle>());
    }

    [Fact]
    public void Scene_loads_destroy_everything_but_surviving_roots()
    {
        _host.Runtime.RegisterScene("Next", scene => scene.CreateNode("built"));
        var survivor = new Node("survivor", new Node("holder"));
        // Only roots survive a load, so this call also detaches the node from holder, as the null
        // parent below shows.
        survivor.SurviveSceneLoads();
        var doomed = new Node("doomed");

        _host.Runtime.LoadScene("Next");

        Assert.True(doomed.IsDestroyed);
        Assert.False(survivor.IsDestroyed);
        Assert.Null(survivor.Parent);
        Assert.Equal(["survivor", "built"], _host.Runtime.Scene.Roots.Select(n => n.Name).Where(n => n != "holder"));
        Assert.Equal("Next", _host.Runtime.Scene.Name);
        Assert.Throws<ArgumentException>(() => _host.Runtime.LoadScene("Unknown"));
    }

    /// <summary>
    /// Both modes must agree: a panel with anchors from zero to one and no extra size takes the
    /// parent's 1920 by 1080 even when asked to keep its world placement.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_stretched_ui_node_moved_under_a_sized_parent_takes_its_size_and_its_children_follow(bool worldPositionStays)
    {
        var layer = new Node("layer").AddComponent<RectTransform>();
        layer.SizeDelta = new Vector2(1920, 1080);
        var panel = new Node("panel").AddComponent<RectTransform>();
        panel.AnchorMin = Vector2.Zero;
        panel.AnchorMax = Vector2.One;
        panel.SizeDelta = Vector2.Zero;
        var corner = new Node("corner", panel.Node).AddComponent<RectTransform>();
        corner.AnchorMin = corner.AnchorMax = corner.Pivot = new Vector2(1, 0);
        corner.AnchoredPosition = new Vector2(-60, 50);

        panel.Node.SetParent(layer.Node, worldPositionStays);

        Assert.Equal(new Vector2(1920, 1080), panel.Size);
        Assert.Equal(new Vector2(-60, 50), corner.AnchoredPosition);
        // The lower right corner lies at (960, -540) from the layer's centre; the offset (-60, 50)
        // leads to (900, -490).
        AssertClose(new Vector3(960 - 60, -540 + 50, 0), corner.Node.Position);
    }

    private static void AssertClose(Vector3 expected, Vector3 actual)
    {
        // Compares by distance, because rotation and division in floats leave small rounding
        // errors that exact equality would reject.
        Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"expected {expected}, got {actual}");
    }
}
