/*
 * Checks the rank label in the leaderboard footer in two ways: by loading each layout on its own
 * and measuring its texts, and by opening RankPanel in a started game and reading what it shows.
 * Each test case gets its own headless host and data folder from the constructor. Dispose shuts
 * the runtime down before it deletes the folder that runtime was given.
 */
using Cadence.Engine;
using Cadence.Engine.Scenes;
using Cadence.Engine.UI;
using Cadence.Game;
using Cadence.Game.Assets;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;
using Cadence.Game.Startup;

namespace Cadence.Tests;

/// <summary>The footer of both leaderboard screens names what its numbers are, whatever rank the screen writes into it.</summary>
public sealed class LeaderboardFooterTests : IDisposable
{
    private const string Footer = "bg/di/dixian";
    private const string Label = "Your rank:";

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("cadence-footer-");
    private readonly HeadlessHost _host;

    public LeaderboardFooterTests() =>
        _host = new HeadlessHost(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1, DataDirectory = _data.FullName });

    public void Dispose()
    {
        _host.Runtime.Shutdown();
        _data.Delete(recursive: true);
    }

    [Theory]
    [InlineData(RankPanel.LayoutPath)]
    [InlineData(EndRankPanel.LayoutPath)]
    public void The_rank_label_is_its_own_text_beside_the_number_and_fits_its_place(string layoutPath)
    {
        var root = new ContentSource(ContentSource.DefaultRoot).LoadLayout(layoutPath)!.Instantiate(null)!;
        // EndRankPanel's path is used for both layouts, so each must keep its number at that same
        // place.
        var number = root.Find(EndRankPanel.MyRankPath)!.GetComponent<Text>()!;

        // The screens write a bare number here: a label inside the same text would be lost.
        number.Content = "200";
        var label = root.Find(Footer)!.GetComponentsInChildren<Text>().Single(text => text.Content == Label);

        Assert.NotSame(number, label);
        var (labelRect, numberRect) = (label.Node.Rect!, number.Node.Rect!);
        Assert.True(label.PreferredWidth <= labelRect.SizeDelta.X, $"the label is {label.PreferredWidth} wide in {labelRect.SizeDelta.X}");
        // Both x positions are read as left edges in one frame of reference; a change of anchor,
        // pivot or parent in the layout changes what this compares.
        Assert.True(labelRect.AnchoredPosition.X + label.PreferredWidth < numberRect.AnchoredPosition.X, "the label runs into the number");
        Assert.True(number.PreferredWidth <= numberRect.SizeDelta.X);
    }

    [Fact]
    public void The_leaderboard_screen_shows_the_label_with_the_players_rank()
    {
        GameScene.Start(_host.Runtime, new GameSettings());
        _host.Step();
        var screen = PanelController.Instance.Open<RankPanel>()!;
        _host.Step();

        var texts = screen.panelTransform.Find(Footer)!.GetComponentsInChildren<Text>().Select(text => text.Content);
        // The texts come in the order of the node tree, so moving a node within the footer fails
        // this as surely as a changed text.
        Assert.Equal([Label, "200", "0"], texts);
    }
}
