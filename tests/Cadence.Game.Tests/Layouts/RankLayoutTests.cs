/*
 * Loads the leaderboard prefabs and the pause window through AuthoredContent and checks that their
 * nodes, sizes and component references are the ones the game code reads. xUnit builds a new
 * instance of the class for each test case, so a case starts with fresh content and Dispose
 * releases it afterwards. The row is tested both as its own prefab and nested in the end panel,
 * and the boards are tested by filling their list from that nested row.
 */
using Cadence.Engine.UI;
using Cadence.Engine.UI.Events;
using Cadence.Engine.UI.Widgets;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;

namespace Cadence.Game.Tests.Layouts;

/// <summary>The leaderboards: their rows, their recycling list and the footer with the player's own place.</summary>
public sealed class RankLayoutTests : IDisposable
{
    private const string Rank = "Assets/DadevArov/Prefabs/Rank/";

    private readonly AuthoredContent _content = new();

    public void Dispose() => _content.Dispose();

    [Theory]
    [InlineData("")]
    [InlineData("bg/rankView/viewport/content/RankItem/")]
    public void A_row_wires_every_look_and_starts_as_an_opponent_without_a_new_mark(string at)
    {
        // An empty path picks the standalone row prefab, where the root is the row. Any other path
        // is looked up inside EndRankPanel.
        var root = _content.Instantiate(Rank + (at.Length == 0 ? "RankItem.prefab" : "EndRankPanel.prefab"));
        var row = root.Find(at.TrimEnd('/')) ?? root;
        var item = row.GetComponent<RankItem>()!;

        Assert.Equal((1500f, 80f), (row.Rect!.SizeDelta.X, row.Rect.SizeDelta.Y));
        (Engine.Scenes.Node? Node, string Name)[] nodes =
        [
            (item.firstDi, "firstDi"), (item.secondDi, "secondDi"), (item.thirdDi, "thirdDi"),
            (item.otherNode, "otherNode"), (item.myNode, "myNode"), (item.myDi, "myDi"), (item.newNode, "newNode"),
        ];
        Assert.All(nodes, n => Assert.Same(row.Find(n.Name), n.Node));
        (Text? Text, string Path)[] texts =
        [
            (item.rankNum, "otherNode/rankNum"), (item.playerName, "otherNode/playerName"), (item.score, "otherNode/score"),
            (item.myRankNum, "myNode/myRankNum"), (item.myPlayerName, "myNode/myPlayerName"), (item.myScore, "myNode/myScore"),
        ];
        Assert.All(texts, t => Assert.Same(row.Find(t.Path)!.GetComponent<Text>(), t.Text));
        // Reading ActiveSelf here and in the next check also proves that the seven node fields are
        // set, since a null one would throw.
        Assert.True(item.otherNode!.ActiveSelf);
        Assert.All([item.firstDi!, item.secondDi!, item.thirdDi!, item.myNode!, item.myDi!, item.newNode!], n => Assert.False(n.ActiveSelf, n.Name));
    }

    [Theory]
    [InlineData("EndRankPanel.prefab", true)]
    [InlineData("RankPanel.prefab", false)]
    public void A_board_shows_about_nine_rows_at_once_from_its_template_row_and_has_its_footer_and_buttons(string layout, bool retry)
    {
        var panel = _content.Instantiate(Rank + layout);
        EventSystem.For(_content.Host.Runtime);
        _content.Host.Step(0.02f);
        var list = panel.Find("bg/rankView")!.GetComponent<ScrollRectSimpleEx>()!;

        // Fifty entries are requested with rows 80 high, so the returned array shows how many
        // cells the list really builds.
        var cells = list.InitScrollRect<RankItem>(50, 1500f, 80f, null);

        Assert.False(list.Horizontal);
        // Between 8.5 and 10 rows of 80 means a viewport 680 to 800 units high.
        Assert.InRange(list.Viewport!.Rect.Height / 80f, 8.5f, 10f);
        // Ten to twelve cells for fifty entries shows that rows are reused while scrolling, with
        // enough to cover the viewport and little to spare.
        Assert.InRange(cells.Length, 10, 12);
        Assert.NotNull(panel.Find("bg/di/dixian/myRank")!.GetComponent<Text>());
        Assert.NotNull(panel.Find("bg/di/dixian/myScore")!.GetComponent<Text>());
        Assert.NotNull(panel.Find("bg/closeBtn")!.GetComponent<Button>());
        // The null-conditional lookup turns a missing node and a missing component into the same
        // false, so one line covers the board that has the button and the board that must not.
        Assert.Equal(retry, panel.Find("bg/retryBtn")?.GetComponent<Button>() is not null);
        Assert.Equal(!retry, panel.Find("bg/di/title/musicName")?.GetComponent<Text>() is not null);
    }

    [Fact]
    public void The_pause_window_music_slider_runs_from_silent_to_full()
    {
        var slider = _content.Instantiate("Assets/DadevArov/Prefabs/Game/GameStopPanel.prefab").Find("bg/musicNode/Slider")!.GetComponent<Slider>()!;

        // The range must be exactly 0 to 1, because the slider's value stands for silent at one
        // end and full at the other.
        Assert.Equal((0f, 1f), (slider.MinValue, slider.MaxValue));
        Assert.NotNull(slider.FillRect);
        Assert.NotNull(slider.HandleRect);
    }
}
