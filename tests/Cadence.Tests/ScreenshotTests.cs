using Cadence.Cli;

namespace Cadence.Tests;

/// <summary>The screenshot command in a real window; needs a display (CI starts a virtual one).</summary>
public sealed class ScreenshotTests : IDisposable
{
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-shot-");

    public void Dispose() => _folder.Delete(recursive: true);

    [WindowTheory]
    [InlineData("LoadingPanel")]
    [InlineData("WidgetDemo")]
    public void A_screen_is_pictured_with_its_art(string screen) => AssertPicturedWithArt(screen, "shots");

    [WindowFact]
    public void Games_run_one_after_another_in_one_process_each_start_afresh()
    {
        // Each run's start-up listeners used to stay behind and run again in the next game, against a
        // runtime that was gone; from the third game on the window stayed black.
        string[] screens = ["LoadingPanel", "WidgetDemo", "LoadingPanel", "WidgetDemo"];
        for (var i = 0; i < screens.Length; i++)
        {
            AssertPicturedWithArt(screens[i], $"run{i}");
        }
    }

    [WindowFact]
    public void A_level_played_in_the_window_writes_the_trace_it_was_asked_for()
    {
        var picture = Path.Combine(_folder.FullName, "level.png");
        var trace = Path.Combine(_folder.FullName, "trace.txt");
        using var output = new StringWriter();
        using var error = new StringWriter();

        var exit = CadenceCommandLine.Run(["play", "--song", "1", "--screenshot", picture, "--at", "1", "--trace", trace, "--data-dir", _folder.FullName], output, error);

        Assert.True(exit == 0, error.ToString());
        Assert.Contains(File.ReadLines(trace), line => line.EndsWith(" open LoadingPanel", StringComparison.Ordinal));
    }

    private void AssertPicturedWithArt(string screen, string folder)
    {
        var picture = Path.Combine(_folder.FullName, folder, screen + ".png");
        using var output = new StringWriter();
        using var error = new StringWriter();

        var exit = CadenceCommandLine.Run(["screenshot", picture, "--screen", screen, "--after", "0.3", "--data-dir", _folder.FullName], output, error);

        Assert.True(exit == 0, error.ToString());
        using var bitmap = SkiaSharp.SKBitmap.Decode(picture);
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        // The overlay's and the demo's backgrounds are violet pictures, never a black window.
        var centre = bitmap.GetPixel(640, 360);
        var corner = bitmap.GetPixel(40, 680);
        Assert.True(centre.Red + centre.Green + centre.Blue > 90 && corner.Blue > 40, $"{folder} {screen}: centre {centre}, corner {corner}");
    }

    [Fact]
    public void An_unknown_screen_is_named_in_the_error()
    {
        using var output = new StringWriter();
        using var error = new StringWriter();

        Assert.Equal(CadenceCommandLine.UsageError, CadenceCommandLine.Run(["screenshot", "x.png", "--screen", "Nowhere", "--data-dir", _folder.FullName], output, error));
        Assert.Contains("Nowhere", error.ToString(), StringComparison.Ordinal);
        Assert.Contains("LoadingPanel", error.ToString(), StringComparison.Ordinal);
    }
}

/// <summary>Why a test that opens a window cannot run here, or null when a display is set.</summary>
public static class DisplayNeed
{
    public static string? MissingDisplay() =>
        string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            ? "needs a display: set DISPLAY or run under Xvfb (CI starts one)"
            : null;
}

/// <summary>A theory that needs a display: skipped, saying why, where there is none.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute() => Skip = DisplayNeed.MissingDisplay();
}

/// <summary>A fact that needs a display: skipped, saying why, where there is none.</summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute() => Skip = DisplayNeed.MissingDisplay();
}
