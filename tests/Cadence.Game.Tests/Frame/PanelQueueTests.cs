/*
 * Checks how panels queued with AddPanelStack are opened by OrderOpenPanels and by closing the
 * panel that came before. The constructor queues plain, window and tip in that order, so each test
 * starts with three pending and TipPanel next in line. Outcomes are read from the registered
 * panels, PendingCount and defaultName.
 */
namespace Cadence.Game.Tests.Frame;

/// <summary>The queue of pending panels: newest first, each when the one before it closes.</summary>
public sealed class PanelQueueTests : PanelTests
{
    public PanelQueueTests()
    {
        Controller.AddPanelStack(typeof(PlainPanel), "plain");
        Controller.AddPanelStack(typeof(WindowPanel), "window");
        Controller.AddPanelStack(typeof(TipPanel), "tip");
    }

    /// <summary>
    /// Lists names in the order of TestPanel.All, not in opening order, which is why KeptPanel
    /// stands before TipPanel in an expectation although it was opened later.
    /// </summary>
    private static string[] Registered => [.. TestPanel.All.Select(t => t.Name).Where(Controller.IsOpenPanel)];

    [Fact]
    public void Queued_panels_wait_until_asked_for()
    {
        Host.RunFrames(3, Frame);

        Assert.Empty(Registered);
        Assert.Equal(3, Controller.PendingCount);
        Assert.Equal("", Controller.defaultName);
    }

    [Fact]
    public void The_newest_opens_first_and_each_close_opens_the_next()
    {
        Controller.OrderOpenPanels();
        Assert.Equal([nameof(TipPanel)], Registered);
        Assert.Equal(nameof(TipPanel), Controller.defaultName);
        Assert.Equal(["tip"], ((TestPanel)Controller.GetPanel(nameof(TipPanel))!).Shows.Single());

        Controller.Close(nameof(TipPanel));
        Assert.Equal([nameof(WindowPanel)], Registered);
        Assert.Equal(nameof(WindowPanel), Controller.defaultName);

        Controller.Close(nameof(WindowPanel));
        Assert.Equal([nameof(PlainPanel)], Registered);
        Assert.Equal(["plain"], ((TestPanel)Controller.GetPanel(nameof(PlainPanel))!).Shows.Single());

        // The queue is empty by now, so this close has nothing to follow it.
        Controller.Close(nameof(PlainPanel));
        Assert.Empty(Registered);
        Assert.Equal(0, Controller.PendingCount);
    }

    [Fact]
    public void Closing_a_panel_that_did_not_come_from_the_queue_opens_nothing()
    {
        Controller.OrderOpenPanels();
        Controller.Open<KeptPanel>();

        Controller.Close(nameof(KeptPanel));

        Assert.Equal([nameof(KeptPanel), nameof(TipPanel)], Registered);
        // Only TipPanel has been taken from the three; closing KeptPanel left the other two
        // waiting.
        Assert.Equal(2, Controller.PendingCount);
    }

    [Fact]
    public void Asking_an_empty_queue_opens_nothing()
    {
        Controller.OrderOpenPanels();
        Controller.OrderOpenPanels();
        Controller.OrderOpenPanels();

        // The fourth request finds nothing left, so defaultName keeps the last panel the queue
        // opened.
        Controller.OrderOpenPanels();

        Assert.Equal([nameof(PlainPanel), nameof(WindowPanel), nameof(TipPanel)], Registered);
        Assert.Equal(nameof(PlainPanel), Controller.defaultName);
    }
}
