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
    public void A_screen_is_pictured_with_its_art(string screen)
    {
        var picture = Path.Combine(_folder.FullName, "shots", screen + ".png");
        using var output = new StringWriter();
        using var error = new StringWriter();

        var exit = CadenceCommandLine.Run(["screenshot", picture, "--screen", screen, "--after", "0.3", "--data-dir", _folder.FullName], output, error);

        Assert.True(exit == 0, error.ToString());
        using var bitmap = SkiaSharp.SKBitmap.Decode(picture);
        Assert.Equal((1280, 720), (bitmap.Width, bitmap.Height));
        // The overlay's and the demo's backgrounds are violet pictures, never a black window.
        var centre = bitmap.GetPixel(640, 360);
        var corner = bitmap.GetPixel(40, 680);
        Assert.True(centre.Red + centre.Green + centre.Blue > 90 && corner.Blue > 40, $"centre {centre}, corner {corner}");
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

/// <summary>A theory that needs a display: skipped, saying why, where there is none.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Skip = "needs a display: set DISPLAY or run under Xvfb (CI starts one)";
        }
    }
}
