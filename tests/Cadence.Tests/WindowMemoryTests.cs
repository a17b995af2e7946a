/*
 * Checks how a window's size and full-screen state pass from one start to the next through the
 * preference store in a data folder. The tests put sizes into that store, or let WindowMemory do
 * it, then open the game again over the same folder and look at the shape it gets. They go in by
 * three ways: GameLaunch for the shape alone, the screenshot command for a rendered picture, and
 * headless hosts for what happens while a window is open. In the headless tests WindowMemory must
 * be attached and simulated time must pass before a change can be expected in the store.
 */
using Cadence.Engine;
using Cadence.Engine.Platform;
using Cadence.Engine.Raylib;
using Cadence.Engine.Scenes;
using Cadence.Engine.Storage;
using Cadence.Game.Gameplay;
using Cadence.Hosting;

namespace Cadence.Tests;

/// <summary>The window between runs: the size the player left it at, the command line winning, sane sizes, and full screen.</summary>
public sealed class WindowMemoryTests : IDisposable
{
    /// <summary>
    /// Seconds per simulated step, so RunFrames(60, Frame) stands for one second.
    /// </summary>
    private const float Frame = 1f / 60f;
    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("cadence-window-memory-");

    public void Dispose() => _folder.Delete(recursive: true);

    /// <summary>
    /// Each call builds a new store on the same path, so an assertion doesn't lean on what an
    /// earlier instance holds in memory.
    /// </summary>
    private PreferenceStore Store() => new(Path.Combine(_folder.FullName, PreferenceStore.FileName));

    /// <summary>
    /// Hosts made in one test share the data folder, which is what lets a second host play the part
    /// of the next start. The monitor size is set before WindowMemory is attached, because fitting
    /// happens during Attach.
    /// </summary>
    private HeadlessHost Game(PixelSize? monitor = null)
    {
        var host = new HeadlessHost(new RuntimeOptions { DataDirectory = _folder.FullName, RethrowExceptions = true });
        host.Window.MonitorSize = monitor ?? new PixelSize(1920, 1080);
        return host;
    }

    /// <summary>
    /// Columns are asked width and height, kept width and height, then expected width and height.
    /// An asked 320x200 stays as it is, while a kept 300x900 has its width raised to 640: the lower
    /// limits bind kept sizes, not asked ones.
    /// </summary>
    public static TheoryData<int?, int?, int?, int?, int?, int?> Openings() => new()
    {
        // The command line wins, as given: it is for trying shapes.
        { 800, 800, 1600, 900, 800, 800 },
        { 320, 200, null, null, 320, 200 },

        // The kept size, kept sane.
        { null, null, 1600, 900, 1600, 900 },
        { null, null, 300, 900, 640, 900 },
        { null, null, 1000, 100, 1000, 360 },
        { null, null, 99_999, 720, 16384, 720 },

        // Nothing asked for and nothing kept: the usual size.
        { null, null, null, null, null, null },
    };

    [Theory]
    [MemberData(nameof(Openings))]
    public void The_window_opens_at_the_command_line_s_size_else_the_kept_one_kept_sane(int? askedWidth, int? askedHeight, int? keptWidth, int? keptHeight, int? width, int? height)
    {
        // Kept sizes go in before the launch is opened. No save call follows, so the test relies
        // on SetInt to reach the file by itself.
        if (keptWidth is { } kw && keptHeight is { } kh)
        {
            var store = Store();
            store.SetInt(WindowMemory.WidthKey, kw);
            store.SetInt(WindowMemory.HeightKey, kh);
        }

        var launch = new LaunchOptions { DataDirectory = _folder.FullName, WindowSize = askedWidth is { } aw && askedHeight is { } ah ? new WindowSize(aw, ah) : null };
        using var game = GameLaunch.Open(launch, logToConsole: false);

        var shape = game.Shape(new WindowRunOptions());

        // A null expectation stands for the default, so the last row follows the constants if they
        // change.
        Assert.Equal((width ?? WindowRunOptions.DefaultWidth, height ?? WindowRunOptions.DefaultHeight), (shape.Width, shape.Height));
    }

    [WindowTheory]
    [InlineData(null, 1000, 600)]
    [InlineData("800x800", 800, 800)]
    public void A_window_run_opens_at_the_kept_size_unless_the_command_line_gives_one(string? asked, int width, int height)
    {
        var store = Store();
        store.SetInt(WindowMemory.WidthKey, 1000);
        store.SetInt(WindowMemory.HeightKey, 600);
        var picture = Path.Combine(_folder.FullName, "shot.png");
        using var output = new StringWriter();
        using var error = new StringWriter();
        // An empty array spreads to nothing, so the option is absent from the arguments instead of
        // present without a value.
        string[] size = asked is null ? [] : ["--window-size", asked];

        var exit = Cli.CadenceCommandLine.Run(["screenshot", picture, "--screen", "LoadingPanel", "--after", "0.2", .. size, "--data-dir", _folder.FullName], output, error);

        Assert.True(exit == 0, error.ToString());
        // The picture's pixel size stands for the window's size.
        using var bitmap = SkiaSharp.SKBitmap.Decode(picture);
        Assert.Equal((width, height), (bitmap.Width, bitmap.Height));
    }

    /// <summary>
    /// The last row shows which limit wins when they conflict: on a 600x300 monitor, 1000x700 ends
    /// at 640x360, larger than the monitor.
    /// </summary>
    [Theory]
    [InlineData(800, 600, 1920, 1080, 800, 600)]
    [InlineData(2560, 1440, 1920, 1080, 1920, 1080)]
    [InlineData(500, 300, 1920, 1080, 640, 360)]
    [InlineData(1000, 700, 600, 300, 640, 360)]
    public void Sizes_are_at_least_the_smallest_and_at_most_the_monitor(int width, int height, int monitorWidth, int monitorHeight, int expectedWidth, int expectedHeight) =>
        Assert.Equal(new PixelSize(expectedWidth, expectedHeight), WindowMemory.Clamp(new PixelSize(width, height), new PixelSize(monitorWidth, monitorHeight)));

    [Theory]
    [InlineData(true, 1920, 1080)]
    [InlineData(false, 2400, 1500)]
    public void A_kept_size_larger_than_the_monitor_shrinks_to_it_but_not_a_command_line_size(bool fitToMonitor, int width, int height)
    {
        var host = Game();
        // Larger than the 1920x1080 monitor both ways, and set before Attach. No frame runs
        // afterwards, so Attach itself has to do the shrinking.
        host.Window.Resize(new PixelSize(2400, 1500));

        WindowMemory.Attach(host.Runtime, fitToMonitor);

        Assert.Equal(new PixelSize(width, height), host.Window.WindowedSize);
    }

    [Fact]
    public void A_resized_window_is_kept_once_it_settles_and_the_next_start_opens_at_it()
    {
        var host = Game();
        WindowMemory.Attach(host.Runtime, fitToMonitor: true);
        // A second without any resize must leave the store empty: merely opening a window keeps no
        // size.
        host.RunFrames(60, Frame);
        Assert.Null(WindowMemory.Read(Store()));

        // A drag: a new size every frame, then it stays put.
        for (var width = 1300; width <= 1500; width += 20)
        {
            host.Window.Resize(new PixelSize(width, 800));
            host.Step(Frame);
        }

        // Half the settling time is too short to keep the size. The next call brings the total to
        // one and a half times, past the limit, and only the last width of the drag may be found.
        host.RunFor((float)WindowMemory.SettleSeconds / 2, Frame);
        Assert.Null(WindowMemory.Read(Store()));
        host.RunFor((float)WindowMemory.SettleSeconds, Frame);
        Assert.Equal(new PixelSize(1500, 800), WindowMemory.Read(Store()));

        using var next = GameLaunch.Open(new LaunchOptions { DataDirectory = _folder.FullName }, logToConsole: false);
        Assert.Equal((1500, 800), (next.Shape(new WindowRunOptions()).Width, next.Shape(new WindowRunOptions()).Height));
    }

    [Fact]
    public void Full_screen_chosen_on_the_page_or_with_F11_is_put_back_at_the_next_start_and_its_size_is_not_kept()
    {
        var first = Game();
        WindowMemory.Attach(first.Runtime, fitToMonitor: true);
        // The call names no host; the assertion after one simulated second shows that the choice
        // reached the first window.
        WindowChoices.Current.SetFullscreen(true);
        first.RunFor(1, Frame);
        Assert.True(first.Window.IsFullscreen);

        var second = Game();
        WindowMemory.Attach(second.Runtime, fitToMonitor: true);
        // Checked with no frame run, so full screen has to be put back during Attach.
        Assert.True(second.Window.IsFullscreen);

        // F11 takes the window back; that is kept too.
        second.Window.SetFullscreen(false);
        // Gives the change time to be kept before the third host reads the folder.
        second.RunFor(1, Frame);

        var third = Game();
        WindowMemory.Attach(third.Runtime, fitToMonitor: true);
        Assert.False(third.Window.IsFullscreen);
        Assert.Null(WindowMemory.Read(Store()));
    }
}
