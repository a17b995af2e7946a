using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Engine.UI.Widgets;

namespace Cadence.Game.Menus;

/// <summary>One song row of the song list; its node fields are set in its layout.</summary>
public sealed class ChooseMusicItem : Component
{
    public Node? starNode;
    public Node? chooseDi;
    public Node? selectedNode;
    public Text? musicName;
    public Text? maxScore;
    public Button? selectBtn;
    public Button? videoBtn;

    /// <summary>The song's id in the music table.</summary>
    public int id;
}
