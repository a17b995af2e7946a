using Cadence.Engine.Scenes;

namespace Cadence.Game.Sdk;

/// <summary>The built-in layout "SDKManager": one node carrying <see cref="SDKManager"/>, which starts the outside services as it wakes.</summary>
public sealed class SDKManagerLayout : ILayout
{
    public const string LayoutName = "SDKManager";

    public string Name => LayoutName;

    public Node Instantiate(Node? parent)
    {
        var scene = parent?.Scene ?? Runtime.Current.Scene;
        var node = parent is null ? scene.CreateNode(LayoutName) : scene.CreateNode(LayoutName, parent);
        node.AddComponent<SDKManager>();
        return node;
    }
}
