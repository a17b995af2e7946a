/*
 * Pins down how ComponentRegistry maps component types to the names that layouts write. Types
 * arrive one by one through Register, with or without an alias, or in bulk through
 * RegisterAssembly, and are then looked up by name or by type. Two tests go on to Layout, to show
 * that the registry's name is the one in the JSON and that a field no layout can hold is refused.
 */
using Cadence.Engine.Layouts;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Engine.Tests.Layouts;

public sealed class ComponentRegistryTests
{
    [Fact]
    public void The_engine_assembly_brings_the_ui_types_under_their_simple_names()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(Component).Assembly);

        foreach (var type in new[] { typeof(RectTransform), typeof(Canvas), typeof(CanvasScaler), typeof(CanvasGroup), typeof(Image) })
        {
            Assert.True(registry.TryGetType(type.Name, out var found));
            Assert.Equal(type, found);
        }

        // The assembly scan passes over Graphic without an error, whereas registering it directly
        // throws, as a test below shows.
        Assert.False(registry.TryGetType(nameof(Graphic), out _));
    }

    [Fact]
    public void Two_types_of_one_simple_name_clash_unless_one_takes_an_alias()
    {
        var registry = new ComponentRegistry();
        registry.Register<Clashing.First.Widget>();

        var error = Assert.Throws<InvalidOperationException>(() => registry.Register<Clashing.Second.Widget>());
        // The refused call above must leave the registry usable, because the same type is now
        // registered on the same instance.
        registry.Register<Clashing.Second.Widget>("OtherWidget");

        Assert.Equal(
            $"Component name 'Widget' is taken by both {typeof(Clashing.First.Widget).FullName} and {typeof(Clashing.Second.Widget).FullName}; register one of them with an alias.",
            error.Message);
        Assert.True(registry.TryGetType("OtherWidget", out var aliased));
        Assert.Equal(typeof(Clashing.Second.Widget), aliased);
        // The lookup from type to name has to give the alias, since that is what a written layout
        // must contain.
        Assert.True(registry.TryGetName(typeof(Clashing.Second.Widget), out var written));
        Assert.Equal("OtherWidget", written);
    }

    [Fact]
    public void An_aliased_type_is_written_and_read_back_under_its_alias()
    {
        _ = TestHost.Create();
        var registry = new ComponentRegistry();
        registry.Register<Clashing.First.Widget>();
        registry.Register<Clashing.Second.Widget>("OtherWidget");
        var node = new Node("n");
        node.AddComponent<Clashing.Second.Widget>().Size = 3;

        var json = Layout.FromNode(node, registry).ToJson();
        // Parsing needs the same registry: "OtherWidget" means nothing without the alias
        // registered above.
        var copy = Layout.Parse(json, "n", registry).Instantiate(null);

        Assert.Contains("\"type\": \"OtherWidget\"", json, StringComparison.Ordinal);
        Assert.Equal(3, copy.GetComponent<Clashing.Second.Widget>()!.Size);
    }

    /// <summary>
    /// string is not a component at all, and NeedsArgument has no constructor without parameters.
    /// </summary>
    [Theory]
    [InlineData(typeof(Graphic))]
    [InlineData(typeof(string))]
    [InlineData(typeof(NeedsArgument))]
    public void Only_concrete_component_types_made_without_arguments_can_be_registered(Type type)
    {
        var error = Assert.Throws<ArgumentException>(() => new ComponentRegistry().Register(type));

        Assert.Contains(type.FullName!, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_serialized_mark_on_a_field_layouts_cannot_hold_is_an_error_naming_it()
    {
        _ = TestHost.Create();
        var node = new Node("n");
        node.AddComponent<BadlyMarked>();

        // The error comes from FromNode, before any JSON is written.
        var error = Assert.Throws<LayoutException>(() => Layout.FromNode(node));

        Assert.Equal($"Component {typeof(BadlyMarked).FullName}, field 'Lookup' is marked [Serialized], but a Dictionary<String, Int32> cannot be stored in a layout.", error.Message);
    }

    public sealed class NeedsArgument(int value) : Component
    {
        public int Value { get; } = value;
    }

    public sealed class BadlyMarked : Component
    {
        /// <summary>
        /// The property is private, so this mark is what puts it forward for storing.
        /// </summary>
        [Serialized]
        private Dictionary<string, int> Lookup { get; set; } = [];

        public int Count => Lookup.Count;
    }
}
