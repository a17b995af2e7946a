/*
 * Checks copying of live node trees in memory, with no JSON in between, so references to objects
 * outside the tree can be kept. The reference test runs twice, once through NodeCloner and once
 * through a captured Layout, because both routes must treat links alike. The other tests call
 * NodeCloner.Instantiate directly and cover what state is copied, when components wake, where the
 * copy is placed and what is returned when a component is copied instead of a node.
 */
using System.Numerics;
using Cadence.Engine.Layouts;
using Cadence.Engine.Resources;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Engine.Tests.Layouts;

public sealed class NodeClonerTests
{
    private readonly HeadlessHost _host = TestHost.Create();

    /// <summary>
    /// These names become the test cases. Copy treats every name other than "clone" as the layout
    /// route, so a new route needs its own arm there or it would silently test the layout again.
    /// </summary>
    public static TheoryData<string> Ways => ["clone", "layout"];

    /// <summary>Copies a live tree by either route that keeps live references: the cloner, or a layout captured in memory.</summary>
    private static Node Copy(string way, Node original, Node? parent = null) => way switch
    {
        "clone" => NodeCloner.Instantiate(original, parent),
        _ => Layout.FromNode(original, LayoutFixtures.Registry()).Instantiate(parent),
    };

    [Theory]
    [MemberData(nameof(Ways))]
    public void References_inside_the_copied_tree_point_to_the_copies_and_outside_ones_stay(string way)
    {
        var outsideNode = new Node("outside");
        var root = new Node("root");
        var host = new Node("host", root);
        var leaf = new Node("leaf", host);
        var gauge = host.AddComponent<Gauge>();
        var image = leaf.AddComponent<Image>();
        // A sprite is neither a node nor a component of the tree, so the copy is expected to share
        // this same object.
        var sprite = Sprite.Whole("icon", new Texture("icon", 4, 4, ReadOnlyMemory<byte>.Empty));
        gauge.Target = leaf;
        gauge.Picture = image;
        gauge.Frame = leaf.Rect;
        // Mixes a descendant, an outside node and the root in one list, so each element has to be
        // decided separately: the first and last are remapped and the middle one stays.
        gauge.Targets = [leaf, outsideNode, root];
        gauge.Icon = sprite;
        var aside = root.AddComponent<Gauge>();
        aside.Target = outsideNode;
        // This component sits on the root and points down to one on a child, so the link must be
        // resolved after the child's components have been copied.
        aside.Partner = gauge;

        var copy = Copy(way, root);

        var copyGauge = copy.Find("host")!.GetComponent<Gauge>()!;
        var copyLeaf = copy.Find("host/leaf")!;
        Assert.Same(copyLeaf, copyGauge.Target);
        Assert.Same(copyLeaf.GetComponent<Image>(), copyGauge.Picture);
        Assert.Same(copyLeaf.Rect, copyGauge.Frame);
        Assert.Equal([copyLeaf, outsideNode, copy], copyGauge.Targets!);
        Assert.Same(sprite, copyGauge.Icon);
        var copyAside = copy.GetComponent<Gauge>()!;
        Assert.Same(outsideNode, copyAside.Target);
        Assert.Same(copyGauge, copyAside.Partner);
        // Copying must not rewire the source: its field still points to the original leaf.
        Assert.Same(leaf, gauge.Target);
    }

    [Fact]
    public void A_copy_carries_the_tree_and_the_serialized_state_only()
    {
        var original = new Node("original");
        var child = new Node("child", original) { LocalPosition = new Vector3(3, 4, 5) };
        var rect = child.AddComponent<RectTransform>();
        rect.SizeDelta = new Vector2(30, 40);
        var gauge = child.AddComponent<Gauge>();
        gauge.Count = 9;
        gauge.Steps = [1];
        // Scratch must be back at 0 in the copy, while the secret set on the next line must arrive
        // as 42. Copying follows what counts as serialized state, not everything the object
        // happens to hold.
        gauge.Scratch = 5;
        gauge.SetSecret(42);
        gauge.Enabled = false;
        child.AddComponent<Marker>().Tag = "m";

        var copy = NodeCloner.Instantiate(original, null);

        var copyChild = copy.Find("child")!;
        var copyGauge = copyChild.GetComponent<Gauge>()!;
        Assert.NotSame(child, copyChild);
        Assert.Equal(new Vector2(30, 40), copyChild.Rect!.SizeDelta);
        Assert.Equal(new Vector3(3, 4, 5), copyChild.LocalPosition);
        // Component order is part of the contract, and the RectTransform keeps its place in that
        // order like the others.
        Assert.Equal([typeof(RectTransform), typeof(Gauge), typeof(Marker)], copyChild.Components.Select(c => c.GetType()));
        Assert.Equal((9, 42, 0, false, "m"), (copyGauge.Count, copyGauge.Secret, copyGauge.Scratch, copyGauge.Enabled, copyChild.GetComponent<Marker>()!.Tag));
        // Equal contents are not enough; a shared list would let a change in the copy alter the
        // original.
        Assert.NotSame(gauge.Steps, copyGauge.Steps);
        Assert.Equal([1], copyGauge.Steps);
    }

    [Fact]
    public void Inactive_nodes_are_copied_inactive_and_their_components_stay_asleep()
    {
        var original = new Node("original");
        var sleeper = new Node("sleeper", original);
        sleeper.AddComponent<Gauge>();
        sleeper.SetActive(false);

        var copy = NodeCloner.Instantiate(original, null);
        // A frame is run so that a delayed wake-up in the copy would be caught as well.
        _host.Step();

        var copySleeper = copy.Find("sleeper")!;
        Assert.True(copy.ActiveSelf);
        Assert.False(copySleeper.ActiveSelf);
        Assert.Equal(0, copySleeper.GetComponent<Gauge>()!.AwakeCalls);
    }

    [Fact]
    public void Components_of_the_copy_wake_once_after_their_fields_are_set()
    {
        var original = new Node("original");
        var leaf = new Node("leaf", original);
        var gauge = original.AddComponent<Gauge>();
        gauge.Count = 4;
        gauge.Target = leaf;

        var copy = NodeCloner.Instantiate(original, null).GetComponent<Gauge>()!;

        // No step runs before this check, so waking happens inside Instantiate. The count of 1 is
        // the copy's own and is not carried over from the original, and Awake already saw Count 4
        // and the one child.
        Assert.Equal((1, 4, 1), (copy.AwakeCalls, copy.CountSeenInAwake, copy.ChildrenSeenInAwake));
        Assert.Same(copy.Node.Find("leaf"), copy.TargetSeenInAwake);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_copy_keeps_its_local_placement_or_its_place_in_the_world(bool worldPositionStays)
    {
        var oldParent = new Node("old") { LocalPosition = new Vector3(10, 0, 0), LocalScale = new Vector3(2, 2, 1) };
        var original = new Node("piece", oldParent) { LocalPosition = new Vector3(1, 1, 0), LocalEulerAngles = new Vector3(0, 0, 15) };
        var newParent = new Node("new") { LocalPosition = new Vector3(-5, 3, 0) };

        // The original's world position is 10 + 2 * 1 = 12 across and 2 * 1 = 2 up. Keeping the
        // world place under the new parent at (-5, 3) needs local (17, -1); keeping local
        // placement leaves (1, 1), which is (-4, 4) in the world.
        var copy = NodeCloner.Instantiate(original, newParent, worldPositionStays);

        Assert.Same(newParent, copy.Parent);
        if (worldPositionStays)
        {
            Assert.Equal(original.Position, copy.Position);
            Assert.Equal(original.EulerAngles, copy.EulerAngles);
            Assert.Equal(original.LossyScale, copy.LossyScale);
        }
        else
        {
            Assert.Equal(original.LocalPosition, copy.LocalPosition);
            Assert.Equal(original.LocalEulerAngles, copy.LocalEulerAngles);
            Assert.Equal(original.LocalScale, copy.LocalScale);
        }
    }

    /// <summary>
    /// Passing a component copies its whole node and returns the matching component there. The
    /// second of two gauges is used so that returning the first one of the right type would fail.
    /// </summary>
    [Fact]
    public void Copying_a_component_gives_its_counterpart_in_the_copy()
    {
        var original = new Node("original");
        original.AddComponent<Gauge>();
        var second = original.AddComponent<Gauge>();
        second.Count = 2;

        var copy = NodeCloner.Instantiate(second, null);

        Assert.NotSame(second, copy);
        Assert.Same(copy.Node.GetComponents<Gauge>()[1], copy);
        Assert.Equal(2, copy.Count);
    }
}
