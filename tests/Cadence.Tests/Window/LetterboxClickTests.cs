namespace Cadence.Tests.Window;

/// <summary>
/// Real pointer events in windows whose shape is not 16:9: the buttons sit inside the letterboxed
/// play area, where the window's own pixels say they should, and a click on one reaches it.
/// </summary>
public sealed class LetterboxClickTests : IDisposable
{
    private const string Menu = "ChooseMusicPanel";
    private const string OkBtn = "bg/desNode/okBtn";
    private const string SetBtn = "bg/setBtn";
    private const string Card = "bg/chooseRoleNode/chooseRoleView/Viewport/Content/ChooseRoleItem#0";

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-letterbox-");

    public void Dispose() => _folder.Delete(recursive: true);

    [WindowToolsFact]
    public void In_a_square_window_the_buttons_take_clicks_between_the_bars() => ClickThrough(800, 800);

    [WindowToolsFact]
    public void In_a_wide_window_the_buttons_take_clicks_between_the_bars() => ClickThrough(1800, 700);

    private void ClickThrough(int width, int height)
    {
        using var game = GameWindow.Launch(_folder.FullName, TimeSpan.FromSeconds(90), "--window-size", $"{width}x{height}");
        game.WaitForWindow();
        var menu = game.WaitFor("the song list to take clicks", t =>
            t.IndexOf("close LoadingPanel") is >= 0 and var closed && t.LastLayout(Menu, closed) is { } l && l.Find(OkBtn) is { Clickable: true } ? l : null);

        // The 16:9 area as the window shows it, worked out here rather than read from the game.
        var scale = Math.Min(width / 1920f, height / 1080f);
        var (left, top) = ((width - (1920f * scale)) / 2f, (height - (1080f * scale)) / 2f);
        foreach (var path in new[] { OkBtn, SetBtn })
        {
            var button = menu.Find(path)!;
            Assert.True(button.X >= left - 1 && button.Y >= top - 1 && button.X + button.Width <= width - left + 1 && button.Y + button.Height <= height - top + 1, $"{path} at ({button.X}, {button.Y}) {button.Width}x{button.Height} is outside the play area of a {width}x{height} window");
        }

        var mark = game.Trace.Lines.Count;
        game.Click(menu.Find(OkBtn)!.Centre);
        game.WaitUntil($"a click on {OkBtn}", t => t.IndexOf($"click {Menu} {OkBtn}", mark) >= 0);
        var strip = game.WaitFor("the character strip to settle", t => t.LastLayout(Menu, mark) is { } l && l.Find(Card) is { Clickable: true } ? l : null);

        // Nothing the bars hide may be reported as in reach.
        foreach (var button in strip.Buttons.Where(b => b.Reach == "hit"))
        {
            var (x, y) = button.Centre;
            Assert.True(x >= left - 1 && x <= width - left + 1 && y >= top - 1 && y <= height - top + 1, $"{button.Path} is in reach at ({x}, {y}), in the letterbox");
        }

        game.Click(strip.Find(Card)!.Centre);
        game.WaitUntil($"a click on {Card}", t => t.IndexOf($"click {Menu} {Card}", mark) >= 0);
    }
}
