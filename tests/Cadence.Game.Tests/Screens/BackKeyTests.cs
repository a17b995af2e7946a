/*
 * Presses Esc in a test bed's host and checks which window answers, by asking the panel controller
 * what is still open and the bed how often the level was revived. xUnit creates the class anew for
 * each test, so a test starts on its own bed and disposes it at the end. NoticeWindow serves as a
 * window with no closing logic of its own, and its layout has to be registered with the bed before
 * it is opened.
 */
using Cadence.Engine.Input;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay;

namespace Cadence.Game.Tests.Screens;

/// <summary>A window with nothing to say on the way out: the back key simply closes it.</summary>
public sealed class NoticeWindow : PanelBase
{
    public const string LayoutPath = "Tests/NoticeWindow.prefab";

    public override void OnInit()
    {
        PanelPath = LayoutPath;
        panelOrder = PanelOrder.CanvasWindows;
    }
}

/// <summary>Esc answers the window in front: the pause screen goes back into the level, any other window closes.</summary>
public sealed class BackKeyTests : IDisposable
{
    private readonly ScreensTestBed _bed = new();

    public BackKeyTests() => _bed.Source.Layouts[NoticeWindow.LayoutPath] = new CodeLayout(nameof(NoticeWindow));

    public void Dispose() => _bed.Dispose();

    private static PanelController Panels => ScreensTestBed.Panels;

    private static bool IsOpen<T>() => Panels.IsOpenPanel(typeof(T).Name);

    private void Escape()
    {
        _bed.Host.PressKey(Key.Escape);
        _bed.Host.Step(ScreensTestBed.Frame);
    }

    [Fact]
    public void Esc_on_the_pause_screen_goes_back_into_the_level_like_its_close_button()
    {
        Panels.Open<GameStopPanel>();

        Escape();
        Assert.Equal(1, _bed.Revives);
        // This Esc lands while the pause screen is still closing, so the revive count must stay at
        // 1 rather than reach 2.
        Escape();
        _bed.RunFor(GameStopPanel.CloseSeconds);

        Assert.False(IsOpen<GameStopPanel>());
        Assert.Equal(1, _bed.Revives);
    }

    [Fact]
    public void Esc_closes_the_front_window_only_and_then_the_one_behind_it()
    {
        Panels.Open<GameStopPanel>();
        Panels.Open<NoticeWindow>();
        Assert.IsType<NoticeWindow>(Panels.TopWindow());

        Escape();
        Assert.False(IsOpen<NoticeWindow>());
        Assert.True(IsOpen<GameStopPanel>());
        Assert.Equal(0, _bed.Revives);

        Escape();
        Assert.Equal(1, _bed.Revives);
    }

    [Fact]
    public void Other_keys_and_a_screen_with_no_window_leave_everything_as_it_is()
    {
        Panels.Open<NoticeWindow>();
        _bed.Host.PressKey(Key.Space);
        _bed.Host.Step(ScreensTestBed.Frame);
        Assert.True(IsOpen<NoticeWindow>());

        Escape();
        // The Esc before this one already closed the notice, so this one meets an empty screen and
        // must pass without effect.
        Escape();

        Assert.Null(Panels.TopWindow());
        Assert.False(IsOpen<NoticeWindow>());
    }
}
