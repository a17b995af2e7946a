/*
 * Fixes the wording of the errors that layouts give for bad input, so that whoever edits a layout
 * file can find the spot. One table holds broken components, which LayoutFixtures.Document wraps
 * into a complete file before parsing; the other holds whole files that are broken themselves.
 * Both go through Layout.Parse under the name "Test" and must end in a LayoutException. The last
 * test covers the opposite direction, writing a tree whose component type the registry lacks.
 */
using Cadence.Engine.Layouts;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests.Layouts;

public sealed class LayoutErrorTests
{
    /// <summary>
    /// The shared start of the field messages. The path 'Panel/box' comes from
    /// LayoutFixtures.Document, which puts the component on node "box" under the root "Panel", so
    /// renaming either node there breaks these cases.
    /// </summary>
    private const string Gauge = "Layout 'Test', node 'Panel/box', component Gauge";

    /// <summary>
    /// xUnit builds a new instance of the class for each case, so no registration carries over from
    /// one case to another.
    /// </summary>
    private readonly ComponentRegistry _registry = LayoutFixtures.Registry();

    /// <summary>
    /// Pairs of component JSON and the complete expected message. Field names are case-sensitive:
    /// 'speed' is refused, with 'Speed' as a hint. Scratch does exist on Gauge but is marked
    /// [NotSerialized], so it is reported just like a name that does not exist. Indexes count from
    /// 0, so "two" in [1, "two"] is 'Steps[1]', and index 1 of Partner asks for a second Gauge
    /// where "box" has one. Doubled braces in the interpolated strings stand for single braces in
    /// the message.
    /// </summary>
    public static TheoryData<string, string> ComponentCases => new()
    {
        { """{"type": "Gadget"}""", "Layout 'Test', node 'Panel/box': unknown component type 'Gadget'." },
        { """{"type": "RectTransform"}""", "Layout 'Test', node 'Panel/box': RectTransform is written as the node's \"rect\", not as a component." },
        { """{"type": "Gauge", "fields": {"Colour": "#FFF"}}""", $"{Gauge}, field 'Colour': unknown field." },
        { """{"type": "Gauge", "fields": {"speed": 1}}""", $"{Gauge}, field 'speed': unknown field (did you mean 'Speed'?)." },
        { """{"type": "Gauge", "fields": {"Scratch": 1}}""", $"{Gauge}, field 'Scratch': unknown field." },
        { """{"type": "Gauge", "fields": {"Speed": "fast"}}""", $"{Gauge}, field 'Speed': expected a number, got the string \"fast\"." },
        { """{"type": "Gauge", "fields": {"Count": 1.5}}""", $"{Gauge}, field 'Count': expected a whole number, got the number 1.5." },
        { """{"type": "Gauge", "fields": {"Flag": "yes"}}""", $"{Gauge}, field 'Flag': expected true or false, got the string \"yes\"." },
        { """{"type": "Gauge", "fields": {"Mode": "Sprinting"}}""", $"{Gauge}, field 'Mode': expected a GaugeMode by name (Idle, Running, Done), got the string \"Sprinting\"." },
        { """{"type": "Gauge", "fields": {"Mode": 1}}""", $"{Gauge}, field 'Mode': expected a GaugeMode by name (Idle, Running, Done), got the number 1." },
        { """{"type": "Gauge", "fields": {"Offset": [1, 2, 3]}}""", $"{Gauge}, field 'Offset': expected a vector [x, y], got a list of 3." },
        { """{"type": "Gauge", "fields": {"Tint": "#GG0000"}}""", $"{Gauge}, field 'Tint': expected a colour (\"#RRGGBBAA\" or {{\"r\", \"g\", \"b\", \"a\"}}), got the string \"#GG0000\"." },
        { """{"type": "Gauge", "fields": {"Steps": [1, "two"]}}""", $"{Gauge}, field 'Steps[1]': expected a whole number, got the string \"two\"." },
        { """{"type": "Gauge", "fields": {"Label": 3}}""", $"{Gauge}, field 'Label': expected a string or null, got the number 3." },
        { """{"type": "Gauge", "fields": {"Target": "box"}}""", $"{Gauge}, field 'Target': expected a node reference ({{\"node\": path}}) or null, got the string \"box\"." },
        { """{"type": "Gauge", "fields": {"Target": {"node": "nowhere"}}}""", $"{Gauge}, field 'Target': the reference names node 'nowhere', which is not in the layout." },
        { """{"type": "Gauge", "fields": {"Picture": {"node": "box", "component": "Gauge"}}}""", $"{Gauge}, field 'Picture': a Gauge cannot be stored in a field of type Image." },
        { """{"type": "Gauge", "fields": {"Partner": {"node": "box", "component": "Gauge", "index": 1}}}""", $"{Gauge}, field 'Partner': there is no Gauge number 1 (counting from 0) on node 'Panel/box'." },
        { """{"type": "Gauge", "fields": {"Frame": {"node": "box"}}}""", $"{Gauge}, field 'Frame': there is no RectTransform component of node 'Panel/box'." },
        { """{"type": "Gauge", "fields": {"Icon": {"node": "box"}}}""", $"{Gauge}, field 'Icon': expected an asset path to a Sprite, or null, got an object." },
        { """{"type": "Gauge", "enabled": 1}""", $"{Gauge}, field 'enabled': expected true or false, got the number 1." },
        { """{"type": "Gauge", "colour": 1}""", $"{Gauge}: unknown key 'colour' (a component has type, enabled and fields)." },
    };

    [Theory]
    [MemberData(nameof(ComponentCases))]
    public void A_bad_component_is_reported_with_its_layout_node_component_and_field(string component, string message)
    {
        var error = Assert.Throws<LayoutException>(() => Layout.Parse(LayoutFixtures.Document(component), "Test", _registry));

        // The whole message is compared, so any change of wording in the engine has to be made in
        // the table too.
        Assert.Equal(message, error.Message);
    }

    /// <summary>
    /// Pairs of a whole file and the start of its message. Errors found before a node has a name
    /// give the layout alone, while later ones add the path, as in 'Panel/a' for a child. The
    /// repeated "name" key is reported as invalid JSON instead of letting one of the two values
    /// win.
    /// </summary>
    public static TheoryData<string, string> DocumentCases => new()
    {
        { """{"version": 1, "root": {"name": "Panel",}""", "Layout 'Test': the file is not valid JSON:" },
        { """{"version": 2, "root": {"name": "Panel"}}""", "Layout 'Test': version 2 is not supported; this game reads version 1." },
        { """{"version": 1}""", "Layout 'Test': there is no \"root\" node." },
        { """{"version": 1, "root": {"active": true}}""", "Layout 'Test': the root needs a \"name\" (a non-empty string)." },
        { """{"version": 1, "root": {"name": "Panel", "colour": "red"}}""", "Layout 'Test', node 'Panel': unknown key 'colour'" },
        { """{"version": 1, "root": {"name": "Panel", "children": [{"name": "a", "scale": 2}]}}""", "Layout 'Test', node 'Panel/a', field 'scale': expected a vector [x, y, z], got the number 2." },
        { """{"version": 1, "root": {"name": "Panel", "rect": {"size": [1, 2]}}}""", "Layout 'Test', node 'Panel': unknown rect key 'size'" },
        { """{"version": 1, "root": {"name": "Panel", "name": "Again"}}""", "Layout 'Test': the file is not valid JSON:" },
    };

    [Theory]
    [MemberData(nameof(DocumentCases))]
    public void A_badly_shaped_file_is_reported_with_the_layout_and_node(string json, string start)
    {
        var error = Assert.Throws<LayoutException>(() => Layout.Parse(json, "Test", _registry));

        // Only the start is compared, because some messages go on with further detail, such as
        // what is wrong with the JSON after the colon.
        Assert.StartsWith(start, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_component_type_that_is_not_registered_cannot_be_written()
    {
        _ = TestHost.Create();
        var node = new Node("n");
        node.AddComponent<Gauge>();

        // CreateWithEngineTypes leaves out the test components, so Gauge has no name to be written
        // under. No layout name is passed here; the 'n' in the message comes from the node.
        var error = Assert.Throws<LayoutException>(() => Layout.FromNode(node, ComponentRegistry.CreateWithEngineTypes()).ToJson());

        Assert.Equal($"Layout 'n', node 'n': component type {typeof(Gauge).FullName} is not registered, so the layout cannot name it.", error.Message);
    }
}
