/*
 * Checks what becomes of a panel after it closes, using test panels with different caching modes:
 * PlainPanel is destroyed, CachedPanel is destroyed if it stays closed for five seconds, and
 * KeptPanel stays. The tests read the outcome from the controller's registry, the names gathered
 * in Closes and the lifecycle calls in Journal. Hiding shows at once, but a panel's destruction
 * completes during a later step, so the host is stepped before IsDestroyed is checked.
 */
namespace Cadence.Game.Tests.Frame;

public sealed class PanelClosingTests : PanelTests
{
    [Theory]
    [InlineData(typeof(PlainPanel), false)]
    [InlineData(typeof(KeptPanel), true)]
    [InlineData(typeof(CachedPanel), true)]
    public void Closing_hides_the_panel_reports_its_name_and_keeps_or_destroys_it_by_its_caching_mode(Type type, bool kept)
    {
        var panel = Controller.Open(type)!;

        Controller.Close(type.Name);

        Assert.Equal([type.Name], Closes);
        Assert.True(IsHidden(panel));
        // Only the last two entries are compared, which leaves out the opening hooks. This has to
        // come before the step, because a destroyed panel then adds OnDestroy.
        Assert.Equal(["OnClosing", "OnClosed"], Journal.Of(type.Name)[^2..]);
        // IsOpenPanel tells whether the name is registered, not whether the panel is visible: a
        // kept panel is hidden here and still answers true.
        Assert.Equal(kept, Controller.IsOpenPanel(type.Name));
        Assert.Equal(kept, panel.isCaching);

        Host.Step(Frame);
        Assert.Equal(!kept, panel.IsDestroyed);
        Assert.Equal(!kept, panel.panelTransform.IsDestroyed);
        Assert.Equal(!kept, Journal.Of(type.Name).Contains("OnDestroy"));
    }

    [Fact]
    public void A_destroyed_panel_opens_again_as_a_fresh_instance_with_a_fresh_layout()
    {
        var first = Controller.Open<PlainPanel>()!;
        first.Close();
        Host.Step(Frame);

        var second = Controller.Open<PlainPanel>()!;

        Assert.NotSame(first, second);
        Assert.NotSame(first.panelTransform, second.panelTransform);
        // Two opens built the layout twice, whereas a kept panel reuses the layout from its first
        // opening.
        Assert.Equal(2, ((CodeLayout)Source.Layouts[TestPanel.PathOf(typeof(PlainPanel))]).Built);
        Assert.Same(second, Controller.GetPanel(nameof(PlainPanel)));
    }

    [Theory]
    [InlineData(typeof(KeptPanel))]
    [InlineData(typeof(CachedPanel))]
    public void A_kept_panel_opens_again_as_the_same_instance_shown_and_no_longer_kept(Type type)
    {
        var panel = (TestPanel)Controller.Open(type, "first")!;
        Controller.Close(type.Name);
        Host.Step(Frame);

        var again = Controller.Open(type, "second");

        Assert.Same(panel, again);
        Assert.False(panel.isCaching);
        Assert.True(IsShown(panel));
        // The second opening passes its own argument to the same instance, although OnInit is not
        // run again.
        Assert.Equal(["first", "second"], panel.Shows.Select(p => (string)p[0]!));
        Assert.Equal(1, ((CodeLayout)Source.Layouts[TestPanel.PathOf(type)]).Built);
        Assert.Single(Journal.Of(type.Name), "OnInit");
    }

    [Fact]
    public void A_cached_panel_left_closed_is_destroyed_five_seconds_after_the_close()
    {
        var panel = Controller.Open<CachedPanel>()!;
        var closedAt = Now;
        Controller.Close(nameof(CachedPanel));

        RunTo(closedAt, 5 - Frame);
        Assert.True(Controller.IsOpenPanel(nameof(CachedPanel)));
        Assert.False(panel.IsDestroyed);

        RunTo(closedAt, 5);
        Assert.False(Controller.IsOpenPanel(nameof(CachedPanel)));
        Assert.True(panel.IsDestroyed);
        Assert.True(panel.panelTransform.IsDestroyed);
        // The destruction five seconds later reports no second close.
        Assert.Equal([nameof(CachedPanel)], Closes);
    }

    [Fact]
    public void A_cached_panel_opened_again_within_five_seconds_survives_the_check()
    {
        var panel = Controller.Open<CachedPanel>()!;
        var closedAt = Now;
        Controller.Close(nameof(CachedPanel));
        // Reopening at three seconds leaves the check from the first close still to come, so it
        // falls due while the panel is in use and must leave it alone.
        RunTo(closedAt, 3);

        Assert.Same(panel, Controller.Open<CachedPanel>());
        RunTo(closedAt, 5 + Frame);

        Assert.Same(panel, Controller.GetPanel(nameof(CachedPanel)));
        // IsDestroying also catches a destruction that has been requested but not yet completed.
        Assert.False(panel.IsDestroying);
        Assert.True(IsShown(panel));
    }

    [Fact]
    public void An_always_kept_panel_stays_kept()
    {
        var panel = Controller.Open<KeptPanel>()!;
        var closedAt = Now;
        Controller.Close(nameof(KeptPanel));

        // Thirty seconds is six times the delay after which a cached panel would be gone.
        RunTo(closedAt, 30);

        Assert.Same(panel, Controller.GetPanel(nameof(KeptPanel)));
        Assert.False(panel.IsDestroying);
    }

    [Fact]
    public void Closing_a_name_that_is_not_registered_does_nothing()
    {
        var panel = Controller.Open<PlainPanel>()!;

        Controller.Close(nameof(WindowPanel));
        // An empty name is handled like an unknown one: nothing closes and nothing is thrown.
        Controller.Close("");
        Host.Step(Frame);

        Assert.Empty(Closes);
        Assert.True(IsShown(panel));
        Assert.True(Controller.IsOpenPanel(nameof(PlainPanel)));
    }
}
