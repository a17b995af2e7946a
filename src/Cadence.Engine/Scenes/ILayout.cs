namespace Cadence.Engine.Scenes;

/// <summary>A node tree that can be made many times: a screen's layout, a row, a note.</summary>
public interface ILayout
{
    string Name { get; }

    /// <summary>Makes a new copy of the tree under <paramref name="parent"/> (a new root when null) and returns its root.</summary>
    Node Instantiate(Node? parent);
}
