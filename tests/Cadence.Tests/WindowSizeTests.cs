/*
 * Checks the --window-size option from its text to the pixels of a rendered window. The first test
 * calls the parser alone, the second runs whole command lines that must be refused, and the third
 * takes screenshots and looks at chosen pixels. The command runs get a temporary data folder, so
 * they don't touch a player's own data.
 */
using Cadence.Cli;
using Cadence.Game.Startup;
using Cadence.Hosting;

namespace Cadence.Tests;

/// <summary><c>--window-size</c>: read strictly, and the window opens at it with the play area letterboxed.</summary>
public sealed class WindowSizeTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-size-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// The rows sit on the edges: 160 and 16384 are accepted and 159 is not. Either case of the x
    /// will do, but a leading space, a sign or a third number makes the whole text invalid.
    /// </summary>
    [Theory]
    [InlineData("800x800", 800, 800)]
    [InlineData("1800X700", 1800, 700)]
    [InlineData("160x16384", 160, 16384)]
    [InlineData("800", null, null)]
    [InlineData("800x", null, null)]
    [InlineData("x600", null, null)]
    [InlineData("-800x600", null, null)]
    [InlineData("800x600x2", null, null)]
    [InlineData("159x600", null, null)]
    [InlineData("800x99999", null, null)]
    [InlineData(" 800x600", null, null)]
    public void Sizes_are_width_x_height_in_a_range_a_screen_can_have(string text, int? width, int? height)
    {
        var expected = width is { } w && height is { } h ? new WindowSize(w, h) : (WindowSize?)null;

        Assert.Equal(expected, WindowSizeOption.Parse(text));
    }

    /// <summary>
    /// The refusal must be the same with a command before the option, with no command, and after
    /// another option.
    /// </summary>
    [Theory]
    [InlineData("screenshot", "x.png", "--window-size", "wide")]
    [InlineData("--window-size", "0x0")]
    [InlineData("play", "--song", "1", "--window-size", "800by600")]
    public void A_bad_size_is_one_clear_line_before_any_window_opens(params string[] args)
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        Assert.Equal(CadenceCommandLine.UsageError, CadenceCommandLine.Run([.. args, "--data-dir", _folder.FullName], output, error));

        var line = Assert.Single(error.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("cadence: --window-size wants WIDTHxHEIGHT", line, StringComparison.Ordinal);
    }

    [WindowTheory]
    [InlineData(800, 800, "MainPanel", 5.0, true)]
    [InlineData(1800, 700, "MainPanel", 5.0, true)]
    // The loading screen's background grows to cover the whole window instead.
    [InlineData(800, 800, "LoadingPanel", 0.3, false)]
    [InlineData(1800, 700, "LoadingPanel", 0.3, false)]
    public void The_window_opens_at_the_size_asked_for_and_shows_the_play_area_between_bars_of_the_game_s_colour(int width, int height, string screen, double after, bool bars)
    {
        var picture = Path.Combine(_folder.FullName, $"{width}x{height}.png");
        using var output = new StringWriter();
        using var error = new StringWriter();

        // The invariant culture keeps the decimal point in 0.3 on machines whose culture writes a
        // comma.
        var exit = CadenceCommandLine.Run(["screenshot", picture, "--screen", screen, "--after", after.ToString(System.Globalization.CultureInfo.InvariantCulture), "--window-size", $"{width}x{height}", "--data-dir", _folder.FullName], output, error);

        Assert.True(exit == 0, error.ToString());
        using var bitmap = SkiaSharp.SKBitmap.Decode(picture);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
        // Compares the window with 16:9 without dividing, to find where bars would be. For
        // 1800x700, 16200 > 11200, so they are at the sides and the pixel is (5, 350); for
        // 800x800, 7200 < 12800, so they are above and below and the pixel is (400, 5).
        var bar = width * 9 > height * 16 ? bitmap.GetPixel(5, height / 2) : bitmap.GetPixel(width / 2, 5);
        var letterbox = GameScene.LetterboxColor;
        var isLetterbox = Near(bar.Red, letterbox.R) && Near(bar.Green, letterbox.G) && Near(bar.Blue, letterbox.B);
        // Compared with the flag, not just asserted, so the loading screen fails if the letterbox
        // colour does show.
        Assert.True(isLetterbox == bars, $"outside the play area the window is {bar}");
        var centre = bitmap.GetPixel(width / 2, height / 2);
        // The three channels add up to at most 765; a sum above 90 rules out a picture that is
        // black in the middle.
        Assert.True(centre.Red + centre.Green + centre.Blue > 90, $"the play area's centre is {centre}");
    }

    /// <summary>
    /// The expected channel runs from 0 to 1 and the pixel from 0 to 255; three steps of slack
    /// absorb rounding.
    /// </summary>
    private static bool Near(byte channel, float expected) => Math.Abs(channel - (expected * 255f)) <= 3f;
}
