using Cadence.Engine.Scenes;
using Cadence.Engine.UI;

namespace Cadence.Game.Gameplay;

/// <summary>The shape that bursts behind the character on a hit.</summary>
public sealed class AttackTu : Component
{
    /// <summary>The shape's image; set in its layout.</summary>
    public Image? attackTu;

    /// <summary>The colours a shape may take, as RGB hex without "#".</summary>
    public string[] colorArr = ["ffffff", "4a4a4a", "ff6c4f", "61dcff"];
}
