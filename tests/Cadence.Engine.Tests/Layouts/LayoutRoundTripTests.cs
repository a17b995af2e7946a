/*
 * Checks that a node tree captured with Layout.FromNode comes back the same after being written as
 * JSON, parsed and instantiated, and that hand-written JSON builds the tree it describes. The
 * first kind of test builds live nodes and sends them through the shared helper or the same calls
 * spelled out; the second starts from a literal string and goes straight to Layout.Parse. Both end
 * in Instantiate, with null for a tree without a parent, and then compare the copy's nodes and
 * components with what went in. Two tests also pin the references that ToJson must refuse.
 */
using System.Numerics;
using Cadence.Engine.Layouts;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Engine.Tests.Layouts;

public sealed class LayoutRoundTripTests
{
    /// <summary>
    /// xUnit constructs the class anew for each test case, so every case runs with its own host and
    /// registry and no nodes carry over between tests.
    /// </summary>
    private readonly HeadlessHost _host = TestHost.Create();
    private readonly ComponentRegistry _registry = LayoutFixtures.Registry();

    /// <summary>
    /// Only the JSON text, the name and the registry pass from the source to the parsed layout. A
    /// reference in the copy therefore has to be rebuilt from what was written and cannot be a live
    /// object that slipped through.
    /// </summary>
    private Layout ThroughJson(Node root) => Layout.Parse(Layout.FromNode(root, _registry).ToJson(), root.Name, _registry);

    [Fact]
    public void A_tree_survives_a_trip_through_json()
    {
        var root = LayoutFixtures.UiParent(new Vector2(400, 300));
        root.Name = "Panel";
        var bg = new Node("bg", root);
        var bgRect = bg.AddComponent<RectTransform>();
        bgRect.AnchorMin = new Vector2(0, 0);
        bgRect.AnchorMax = new Vector2(1, 0.5f);
        bgRect.Pivot = new Vector2(0, 1);
        bgRect.SizeDelta = new Vector2(-20, 8);
        bgRect.AnchoredPosition = new Vector2(5, -7);
        var image = bg.AddComponent<Image>();
        image.Color = new Color(1f, 0.5f, 0.25f, 0.75f);
        image.Type = ImageType.Filled;
        image.FillAmount = 0.25f;
        image.Enabled = false;
        var list = new Node("list", root);
        list.SetActive(false);
        _ = new Node("first", list);
        new Node("second", list).SetActive(false);
        var deco = new Node("deco", root)
        {
            LocalPosition = new Vector3(1, 2, 3),
            LocalEulerAngles = new Vector3(0, 0, 45),
            LocalScale = new Vector3(2, 2, 1),
        };
        var gauge = deco.AddComponent<Gauge>();
        gauge.Count = -3;
        // 1L << 40 is 1,099,511,627,776, far above the int range, so a writer or reader that
        // narrows to 32 bits fails the comparison below.
        gauge.Big = 1L << 40;
        // 0.1 as a double differs from 0.1f widened to double, so a detour through float would
        // show up as inequality.
        gauge.Precise = 0.1;
        // The accented letter exercises text encoding and the inner quotes exercise JSON escaping
        // in a single value.
        gauge.Label = "héllo \"quoted\"";
        gauge.Flag = true;
        gauge.Speed = 1.5f;
        gauge.Mode = GaugeMode.Done;
        gauge.Offset = new Vector2(-1, 0.5f);
        gauge.Axis = new Vector3(0, 1, 0);
        gauge.Weights = new Vector4(1, 2, 3, 4);
        gauge.Area = new RectF(1, 2, 30, 40);
        gauge.Steps = [1, 2, 3];
        gauge.Tags = ["a", "b"];
        gauge.Tint = Color.FromBytes(10, 20, 30, 40);

        var copy = ThroughJson(root).Instantiate(null);

        // Sequences are compared in order, so a copy with the right children in the wrong sibling
        // order fails too.
        Assert.Equal(["bg", "list", "deco"], copy.Children.Select(c => c.Name));
        Assert.Equal(["first", "second"], copy.Find("list")!.Children.Select(c => c.Name));
        Assert.Equal([true, false, true], copy.Children.Select(c => c.ActiveSelf));
        // ActiveSelf is a node's own flag. Both children sit under the inactive "list", yet
        // "first" must come back true and "second" false, so the parent's state must not be
        // written into the children.
        Assert.False(copy.Find("list/second")!.ActiveSelf);
        Assert.True(copy.Find("list/first")!.ActiveSelf);

        var copyDeco = copy.Find("deco")!;
        Assert.Equal(new Vector3(1, 2, 3), copyDeco.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 45), copyDeco.LocalEulerAngles);
        Assert.Equal(new Vector3(2, 2, 1), copyDeco.LocalScale);
        // The root has a rect but "deco" does not, and being rebuilt under a UI node must not give
        // it one.
        Assert.Null(copyDeco.Rect);

        var rect = copy.Find("bg")!.Rect!;
        Assert.Equal(new Vector2(0, 0), rect.AnchorMin);
        Assert.Equal(new Vector2(1, 0.5f), rect.AnchorMax);
        Assert.Equal(new Vector2(0, 1), rect.Pivot);
        Assert.Equal(new Vector2(-20, 8), rect.SizeDelta);
        Assert.Equal(new Vector2(5, -7), rect.AnchoredPosition);
        // This compares the computed rectangle, not stored values: 400 * 1 - 20 = 380 wide and 300
        // * 0.5 + 8 = 158 high. It matches only if the copied root also kept its own size, since
        // the anchors stretch against the parent.
        Assert.Equal(bgRect.Rect, rect.Rect);

        var copyImage = copy.Find("bg")!.GetComponent<Image>()!;
        Assert.Equal((image.Color, image.Type, image.FillAmount, false), (copyImage.Color, copyImage.Type, copyImage.FillAmount, copyImage.Enabled));

        var g = copyDeco.GetComponent<Gauge>()!;
        Assert.Equal((-3, 1L << 40, 0.1, "héllo \"quoted\"", true, 1.5f, GaugeMode.Done), (g.Count, g.Big, g.Precise, g.Label, g.Flag, g.Speed, g.Mode));
        Assert.Equal((gauge.Offset, gauge.Axis, gauge.Weights, gauge.Area, gauge.Tint), (g.Offset, g.Axis, g.Weights, g.Area, g.Tint));
        Assert.Equal([1, 2, 3], g.Steps);
        Assert.Equal(["a", "b"], g.Tags!);
    }

    /// <summary>
    /// A channel fits two hex digits without loss when channel * 255 is a whole number. In the
    /// second case 0.2 * 255 = 51 = 0x33, so hex is used; in the first, 0.5 * 255 = 127.5, and one
    /// such channel is enough to switch the whole colour to an r/g/b/a object.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0.5f, 1f, "{\"r\": 1, \"g\": 0, \"b\": 0.5, \"a\": 1}")]
    [InlineData(1f, 0f, 0f, 0.2f, "\"#FF000033\"")]
    [InlineData(0.1f, 0.2f, 0.3f, 0.4f, "{\"r\": 0.1, \"g\": 0.2, \"b\": 0.3, \"a\": 0.4}")]
    public void Colours_are_written_as_hex_only_when_that_loses_nothing(float r, float g, float b, float a, string written)
    {
        var node = new Node("n");
        node.AddComponent<Gauge>().Tint = new Color(r, g, b, a);

        var json = Layout.FromNode(node, _registry).ToJson();
        var copy = Layout.Parse(json, "n", _registry).Instantiate(null);

        // The expected text includes the space after the colon and the object on one line, so a
        // change to the writer's spacing breaks this test even when the values are right.
        Assert.Contains($"\"Tint\": {written}", json, StringComparison.Ordinal);
        Assert.Equal(new Color(r, g, b, a), copy.GetComponent<Gauge>()!.Tint);
    }

    /// <summary>
    /// JSON has no number literal for infinity or NaN, so the layout needs its own spelling for
    /// them and the reader must accept it.
    /// </summary>
    [Fact]
    public void Numbers_json_cannot_spell_survive_the_trip()
    {
        var node = new Node("n");
        var gauge = node.AddComponent<Gauge>();
        gauge.Speed = float.PositiveInfinity;
        gauge.Precise = double.NaN;
        // Puts an infinity inside a vector, next to a tiny finite value that must not be rounded
        // to zero on the way.
        gauge.Offset = new Vector2(float.NegativeInfinity, 1e-30f);

        var copy = ThroughJson(node).Instantiate(null).GetComponent<Gauge>()!;

        Assert.Equal(float.PositiveInfinity, copy.Speed);
        // NaN is not equal to itself under ==, so it is recognised with IsNaN.
        Assert.True(double.IsNaN(copy.Precise));
        Assert.Equal(gauge.Offset, copy.Offset);
    }

    [Fact]
    public void References_inside_the_layout_point_to_the_copies_after_a_trip_through_json()
    {
        var root = LayoutFixtures.UiParent(new Vector2(100, 100));
        var a = new Node("a", root);
        var b = new Node("b", root);
        var gauge = a.AddComponent<Gauge>();
        var partner = b.AddComponent<Gauge>();
        // A second Gauge on the same node means that node and type alone do not identify the
        // component; the written reference must also say which of the two it is.
        var secondPartner = b.AddComponent<Gauge>();
        gauge.Target = b;
        gauge.Partner = secondPartner;
        gauge.Frame = root.Rect;
        // The list holds the root itself, a descendant and a null. The null must keep its slot,
        // because the comparison below expects three entries in this order.
        gauge.Targets = [root, b, null!];
        // References now run both ways: "a" points ahead to "b", and "b" points back to "a".
        // Whichever node is built first, one target does not exist yet, so links can only be
        // settled once the whole tree is there.
        partner.Partner = gauge;

        var copy = ThroughJson(root).Instantiate(null);

        var copyGauge = copy.Find("a")!.GetComponent<Gauge>()!;
        var copyPartners = copy.Find("b")!.GetComponents<Gauge>();
        Assert.Same(copy.Find("b"), copyGauge.Target);
        Assert.Same(copyPartners[1], copyGauge.Partner);
        Assert.Same(copy.Rect, copyGauge.Frame);
        Assert.Equal([copy, copy.Find("b")!, null!], copyGauge.Targets!);
        Assert.Same(copyGauge, copyPartners[0].Partner);
    }

    [Fact]
    public void A_reference_that_leaves_the_tree_cannot_be_written()
    {
        var outside = new Node("outside");
        var root = new Node("root");
        var child = new Node("child", root);
        child.AddComponent<Gauge>().Target = outside;

        // The lambda covers both capture and writing. Capture by itself accepts outside
        // references, as the "layout" route in NodeClonerTests relies on; turning them into a path
        // is what fails. The exact message is pinned because it tells a layout's author which
        // node, component and field to look at.
        var error = Assert.Throws<LayoutException>(() => Layout.FromNode(root, _registry).ToJson());

        Assert.Equal("Layout 'root', node 'root/child', component Gauge, field 'Target': it points to node 'outside', outside the layout; only nodes inside a layout can be written.", error.Message);
    }

    /// <summary>
    /// Both children are named "item", so the path root/item finds the first one while the
    /// reference means the second. Writing that path would silently rewire the field on load, hence
    /// the exception.
    /// </summary>
    [Fact]
    public void A_reference_to_a_node_whose_path_leads_elsewhere_cannot_be_written_but_still_copies()
    {
        var root = new Node("root");
        _ = new Node("item", root);
        var second = new Node("item", root);
        var gauge = root.AddComponent<Gauge>();
        gauge.Target = second;
        var layout = Layout.FromNode(root, _registry);

        var error = Assert.Throws<LayoutException>(() => layout.ToJson());
        // Instantiating the same captured layout works without paths, and the reference must land
        // on the second child of the copy.
        var copy = layout.Instantiate(null);

        Assert.Contains("field 'Target': it points to node 'root/item', whose path leads to another node", error.Message, StringComparison.Ordinal);
        Assert.Same(copy.GetChild(1), copy.GetComponent<Gauge>()!.Target);
    }

    [Fact]
    public void An_object_that_is_not_content_and_has_no_asset_path_is_left_out_of_the_file()
    {
        var node = new Node("n");
        var wired = node.AddComponent<Wired>();
        wired.Value = 5;

        var json = Layout.FromNode(node, _registry).ToJson();
        var copy = Layout.Parse(json, "n", _registry).Instantiate(null).GetComponent<Wired>()!;

        // The Events field is dropped without an error while Value beside it is still written. The
        // copy then has an Events object of its own, not the source's.
        Assert.DoesNotContain("Events", json, StringComparison.Ordinal);
        Assert.Equal(5, copy.Value);
        Assert.NotSame(wired.Events, copy.Events);
    }

    /// <summary>
    /// Covers a plain node and a UI node, since one is placed by its local transform and the other
    /// by its anchors. The plain parent's offset and scale of 2 must not leak into the child's
    /// local values.
    /// </summary>
    [Fact]
    public void Under_a_parent_the_root_keeps_its_local_placement()
    {
        var parent = new Node("parent") { LocalPosition = new Vector3(100, 50, 0), LocalScale = new Vector3(2, 2, 2) };
        var source = new Node("piece") { LocalPosition = new Vector3(1, 2, 0), LocalEulerAngles = new Vector3(0, 0, 30) };
        var uiParent = LayoutFixtures.UiParent(new Vector2(400, 300));
        var uiSource = new Node("label");
        var rect = uiSource.AddComponent<RectTransform>();
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 1);
        rect.AnchoredPosition = new Vector2(-10, -20);

        var piece = ThroughJson(source).Instantiate(parent);
        var label = ThroughJson(uiSource).Instantiate(uiParent);

        Assert.Same(parent, piece.Parent);
        Assert.Equal(new Vector3(1, 2, 0), piece.LocalPosition);
        Assert.Equal(new Vector3(0, 0, 30), piece.LocalEulerAngles);
        Assert.Equal(new Vector2(-10, -20), label.Rect!.AnchoredPosition);
        // The parent measures 400 by 300 around its centre, so its top right corner, where both
        // anchors sit, is at (200, 150). Adding the anchored position (-10, -20) gives (190, 130).
        Assert.Equal(new Vector3(200 - 10, 150 - 20, 0), label.LocalPosition);
    }

    /// <summary>
    /// The JSON lists the anchored position first and the anchors last. Size and placement depend
    /// on all five values together, so the result must not depend on the order in which they are
    /// read.
    /// </summary>
    [Fact]
    public void Rect_data_settles_a_ui_node_against_its_parent_whatever_the_key_order()
    {
        var parent = LayoutFixtures.UiParent(new Vector2(200, 100));
        const string json = """
            {"version": 1, "root": {"name": "r", "rect": {
              "anchoredPosition": [10, -10], "sizeDelta": [-20, -20], "pivot": [0, 1], "anchorMax": [1, 1], "anchorMin": [0, 0]}}}
            """;

        var rect = Layout.Parse(json, "r", _registry).Instantiate(parent).Rect!;

        Assert.Equal(new Vector2(10, -10), rect.AnchoredPosition);
        // The anchors span the whole parent, so the size is the parent's plus sizeDelta: 200 - 20
        // = 180 and 100 - 20 = 80.
        Assert.Equal(new Vector2(180, 80), rect.Size);
        // Pivot (0, 1) is the top left corner. It is measured from the parent's top left corner at
        // (-100, 50), and adding (10, -10) puts the node at (-90, 40).
        Assert.Equal(new Vector3(-100 + 10, 50 - 10, 0), rect.Node.LocalPosition);
    }

    /// <summary>
    /// The Gauge records what it sees while waking. Its node's children come after its fields in
    /// the JSON, so the leaf must already be created and linked before the component wakes. The
    /// path "host/leaf" starts below the root and leaves out the root's name.
    /// </summary>
    [Fact]
    public void Components_wake_with_their_fields_set_and_their_subtree_in_place()
    {
        const string json = """
            {"version": 1, "root": {"name": "r", "children": [
              {"name": "host", "components": [{"type": "Gauge", "fields": {"Count": 7, "Target": {"node": "host/leaf"}}}],
               "children": [{"name": "leaf"}]}]}}
            """;

        var root = Layout.Parse(json, "r", _registry).Instantiate(null);

        var gauge = root.Find("host")!.GetComponent<Gauge>()!;
        Assert.Equal(7, gauge.CountSeenInAwake);
        Assert.Same(root.Find("host/leaf"), gauge.TargetSeenInAwake);
        Assert.Equal(1, gauge.ChildrenSeenInAwake);
        Assert.True(root.ActiveInHierarchy);
    }

    [Fact]
    public void An_inactive_root_is_built_inactive_and_nothing_in_it_wakes()
    {
        const string json = """{"version": 1, "root": {"name": "r", "active": false, "components": [{"type": "Gauge"}]}}""";

        var root = Layout.Parse(json, "r", _registry).Instantiate(null);
        // Running a frame shows that waking is really withheld, not just postponed to the next
        // step.
        _host.Step();

        Assert.False(root.ActiveSelf);
        Assert.Equal(0, root.GetComponent<Gauge>()!.AwakeCalls);
        // Activation wakes the component at once: no step runs between this call and the count of
        // 1.
        root.SetActive(true);
        Assert.Equal(1, root.GetComponent<Gauge>()!.AwakeCalls);
    }

    /// <summary>
    /// Besides the // comment, the JSON has trailing commas after fields, array items and objects,
    /// which a strict JSON reader rejects.
    /// </summary>
    [Fact]
    public void A_hand_written_file_may_use_comments_axis_objects_colour_names_and_leave_defaults_out()
    {
        const string json = """
            {
              // Written by hand.
              "version": 1,
              "root": {
                "name": "r",
                "position": {"x": 1, "y": 2, "z": 3},
                "components": [
                  {"type": "Gauge", "fields": {"Tint": "red", "Offset": {"x": 4, "y": 5}, "Area": [1, 2, 3, 4], "Mode": "Running",}},
                ],
              },
            }
            """;

        var root = Layout.Parse(json, "r", _registry).Instantiate(null);

        var gauge = root.GetComponent<Gauge>()!;
        Assert.Equal(new Vector3(1, 2, 3), root.LocalPosition);
        // An omitted scale must become one, not the zero vector a plain default would give, which
        // would collapse the node.
        Assert.Equal(Vector3.One, root.LocalScale);
        Assert.Equal((Color.Red, new Vector2(4, 5), new RectF(1, 2, 3, 4), GaugeMode.Running), (gauge.Tint, gauge.Offset, gauge.Area, gauge.Mode));
        Assert.Equal(0, gauge.Count);
        Assert.True(gauge.Enabled);
    }

    [Fact]
    public void Every_instance_gets_lists_of_its_own()
    {
        const string json = """{"version": 1, "root": {"name": "r", "components": [{"type": "Gauge", "fields": {"Steps": [1, 2]}}]}}""";
        var layout = Layout.Parse(json, "r", _registry);

        var first = layout.Instantiate(null).GetComponent<Gauge>()!;
        // The first instance's list is changed before the second instance is made. If the layout
        // handed out its parsed list directly, the second would see 1, 2, 3.
        first.Steps!.Add(3);
        var second = layout.Instantiate(null).GetComponent<Gauge>()!;

        Assert.Equal([1, 2], second.Steps);
    }
}
