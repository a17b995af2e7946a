namespace Cadence.Game.Frame;

/// <summary>The notice over everything that the device has no connection; the network check opens and closes it.</summary>
public sealed class NetWorkPanel : PanelBase
{
    public const string LayoutPath = "Assets/GameMain/Prefabs/NetWorkPanel.prefab";

    public override void OnInit()
    {
        PanelPath = LayoutPath;
        panelOrder = PanelOrder.CanvasTips;
        cacheType = CacheType.RealTime;
    }
}
