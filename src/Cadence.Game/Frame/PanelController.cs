using Cadence.Engine;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Frame;

/// <summary>The canvas layers, back to front as the scene draws them.</summary>
public enum PanelOrder
{
    CanvasUI = 0,
    CanvasWindows = 1,
    CanvasTips = 2,
    CanvasEffect = 3,
}

/// <summary>Opens and closes the game's screens on the canvas layers.</summary>
public sealed class PanelController : SingleTon<PanelController>
{
    /// <summary>Name of the scene's UI root node.</summary>
    public const string CanvasRootName = "CanvasRoot";

    private readonly Dictionary<PanelOrder, Node> _layers = [];

    /// <summary>The layer nodes found by <see cref="Init"/>.</summary>
    public IReadOnlyDictionary<PanelOrder, Node> Layers => _layers;

    /// <summary>Second listener of the start-up broadcast: finds the UI root and its four layers.</summary>
    public void Init()
    {
        Log.Info("Start-up: PanelController.Init");
        var root = Runtime.Current.Scene.FindObjectOfType<CanvasRootMarker>()?.Node
            ?? throw new InvalidOperationException($"PanelController.Init: the scene has no \"{CanvasRootName}\" node.");
        _layers.Clear();
        foreach (var order in Enum.GetValues<PanelOrder>())
        {
            var layer = root.Find(order.ToString())
                ?? throw new InvalidOperationException($"PanelController.Init: \"{CanvasRootName}\" has no layer \"{order}\".");
            _layers[order] = layer;
        }
    }
}

/// <summary>Marks the scene's UI root, so that it is found by type rather than by a name anyone may reuse.</summary>
public sealed class CanvasRootMarker : Component
{
}
