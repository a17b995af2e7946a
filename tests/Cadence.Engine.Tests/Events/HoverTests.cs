/*
 * Checks pointer enter and exit on nested nodes: a card and an icon inside it write to one shared
 * list, so the order of events across both can be compared after four mouse moves.
 */
using System.Numerics;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI.Events;

namespace Cadence.Engine.Tests.Events;

public sealed class HoverTests
{
    private sealed class HoverJournal : Component, IPointerEnterHandler, IPointerExitHandler
    {
        public List<string> Journal { get; set; } = [];

        public void OnPointerEnter(PointerEventData eventData) => Journal.Add($"{Name}.Enter");

        public void OnPointerExit(PointerEventData eventData) => Journal.Add($"{Name}.Exit");
    }

    [Fact]
    public void The_mouse_enters_and_leaves_nodes_but_not_the_ones_it_stays_inside()
    {
        var stage = new UiStage();
        var journal = new List<string>();
        var card = UiStage.Panel("card", stage.Root, Vector2.Zero, new Vector2(400, 200));
        card.Node.AddComponent<HoverJournal>().Journal = journal;
        var icon = UiStage.Panel("icon", card.Node, new Vector2(100, 0), new Vector2(50, 50));
        icon.Node.AddComponent<HoverJournal>().Journal = journal;

        stage.MoveTo(new Vector2(-100, 0));
        stage.MoveTo(new Vector2(100, 0));
        // x = -100 is outside the icon, which spans 75 to 125, but still within the card's -200 to
        // 200, so only the icon is left.
        stage.MoveTo(new Vector2(-100, 0));
        stage.MoveTo(new Vector2(0, 300));

        Assert.Equal(["card.Enter", "icon.Enter", "icon.Exit", "card.Exit"], journal);
    }
}
