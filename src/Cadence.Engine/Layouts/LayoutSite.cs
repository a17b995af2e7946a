/*
 * Builds the prefix of layout error messages as a value that callers narrow from layout to node to
 * component to field, each step returning a new copy, so a site handed to a nested call never
 * changes for its caller.
 */
namespace Cadence.Engine.Layouts;

/// <summary>Where in a layout something went wrong, so that every message names the layout, node, component and field.</summary>
internal readonly record struct LayoutSite(string Layout, string? Node = null, string? Component = null, string? Field = null)
{
    /// <summary>
    /// Starts again from the layout alone, so a component or field set earlier is dropped.
    /// </summary>
    public LayoutSite AtNode(string path) => new(Layout, path);

    public LayoutSite AtComponent(string component) => this with { Component = component, Field = null };

    public LayoutSite AtField(string field) => this with { Field = field };

    public LayoutException Error(string problem) => new($"{this}: {problem}");

    public LayoutException Error(string problem, Exception inner) => new($"{this}: {problem}", inner);

    public override string ToString()
    {
        var text = $"Layout '{Layout}'";
        if (Node is not null)
        {
            text += $", node '{Node}'";
        }

        if (Component is not null)
        {
            text += $", component {Component}";
        }

        if (Field is not null)
        {
            text += $", field '{Field}'";
        }

        return text;
    }
}
