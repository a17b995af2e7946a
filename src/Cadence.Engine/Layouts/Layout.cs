using System.Text;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Layouts;

/// <summary>
/// A node tree kept as data: read from a ".layout.json" file, or captured from live nodes, and
/// turned into live nodes as often as wanted. See README.md next to this file for the format.
/// </summary>
public sealed class Layout : ILayout
{
    /// <summary>The ending of layout files.</summary>
    public const string FileExtension = ".layout.json";

    private readonly LayoutNode _root;

    private Layout(string name, LayoutNode root, ComponentRegistry components, IAssetResolver? assets)
    {
        Name = name;
        _root = root;
        Components = components;
        Assets = assets;
    }

    public string Name { get; }

    /// <summary>The asset path the layout was loaded from, when it came through a <see cref="LayoutLibrary"/>.</summary>
    public string? AssetPath { get; internal set; }

    /// <summary>The component types the layout names.</summary>
    public ComponentRegistry Components { get; }

    /// <summary>Loads the assets the layout names by path, each time it is instantiated.</summary>
    public IAssetResolver? Assets { get; }

    /// <summary>
    /// Reads a layout from the text of a layout file. Every problem is a <see cref="LayoutException"/>
    /// naming <paramref name="name"/>, the node path, the component and the field.
    /// </summary>
    /// <param name="components">Component types the file may name; <see cref="ComponentRegistry.Shared"/> when null.</param>
    /// <param name="assets">Loads the assets the file names; without one, asset fields are left alone (and logged).</param>
    public static Layout Parse(string json, string name, ComponentRegistry? components = null, IAssetResolver? assets = null)
    {
        ArgumentNullException.ThrowIfNull(json);
        ArgumentException.ThrowIfNullOrEmpty(name);
        var registry = components ?? ComponentRegistry.Shared;
        return new Layout(name, LayoutReader.Read(json, name, registry), registry, assets);
    }

    /// <summary>Reads a layout file; the layout is named after the file ("LoadingPanel.prefab.layout.json" gives "LoadingPanel").</summary>
    public static Layout Load(string path, ComponentRegistry? components = null, IAssetResolver? assets = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Parse(File.ReadAllText(path, Encoding.UTF8), NameFromFile(path), components, assets);
    }

    /// <summary>
    /// Captures a live tree: names, active flags, local placement, rect data and every component with
    /// its serialized fields. Assets, and nodes or components outside the tree, are held as they are;
    /// <see cref="ToJson"/> writes assets by their paths and refuses references that leave the tree.
    /// </summary>
    public static Layout FromNode(Node root, ComponentRegistry? components = null)
    {
        ArgumentNullException.ThrowIfNull(root);
        var registry = components ?? ComponentRegistry.Shared;
        return new Layout(root.Name, LayoutCapture.Capture(root, registry).Root, registry, assets: null);
    }

    /// <summary>
    /// Writes the layout file. Assets held as objects are named by <paramref name="assets"/> (or by
    /// <see cref="Assets"/> when it can tell paths too).
    /// </summary>
    public string ToJson(IAssetPathLookup? assets = null) =>
        LayoutWriter.Write(Name, _root, Components, assets ?? Assets as IAssetPathLookup);

    /// <summary>Writes the layout file to <paramref name="path"/>, making its folder when needed.</summary>
    public void Save(string path, IAssetPathLookup? assets = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        var folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        File.WriteAllText(path, ToJson(assets), new UTF8Encoding(encoderShouldEmitUTF8Identifier: false));
    }

    /// <summary>
    /// Builds the tree under <paramref name="parent"/> (as a root of the current scene when null),
    /// keeping the root's local placement, and returns the root. Components wake only once every
    /// node, component and field is in place.
    /// </summary>
    public Node Instantiate(Node? parent) => LayoutBuilder.Build(_root, parent, Name, Assets).Root;

    /// <summary>Builds the tree the way <see cref="Instantiate(Node?)"/> does, loading assets through <paramref name="assets"/>.</summary>
    public Node Instantiate(Node? parent, IAssetResolver? assets) => LayoutBuilder.Build(_root, parent, Name, assets).Root;

    public override string ToString() => AssetPath ?? Name;

    internal static string NameFromFile(string path)
    {
        var name = Path.GetFileName(path);
        if (name.EndsWith(FileExtension, StringComparison.OrdinalIgnoreCase))
        {
            name = name[..^FileExtension.Length];
        }

        return StripPrefabEnding(name);
    }

    internal static string StripPrefabEnding(string name)
    {
        const string prefab = ".prefab";
        return name.Length > prefab.Length && name.EndsWith(prefab, StringComparison.OrdinalIgnoreCase) ? name[..^prefab.Length] : name;
    }
}
