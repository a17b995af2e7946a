/*
 * Checks that a missing display on Linux is detected and reported as a readable error. One test
 * gives DisplayCheck made-up environment values; the other clears the process's real variables and
 * tries to open a window.
 */
using Cadence.Engine.Scenes;


namespace Cadence.Engine.Raylib.Tests.Platform;

public sealed class DisplayCheckTests
{
    /// <summary>
    /// Either variable is enough by itself, and an empty value counts as unset. Off Linux the check
    /// passes without looking for a display.
    /// </summary>
    [Theory]
    [InlineData(null, null, true, false)]
    [InlineData("", "", true, false)]
    [InlineData(":99", null, true, true)]
    [InlineData(null, "wayland-0", true, true)]
    [InlineData(null, null, false, true)]
    public void Linux_needs_a_display_named_in_the_environment(string? display, string? wayland, bool isLinux, bool available)
    {
        // A lookup handed to the check in place of the real environment, so these cases change
        // nothing for the process. Inside this method the name hides System.Environment.
        string? Environment(string name) => name switch
        {
            "DISPLAY" => display,
            "WAYLAND_DISPLAY" => wayland,
            _ => null,
        };

        var reason = DisplayCheck.MissingDisplay(Environment, isLinux);

        Assert.Equal(available, reason is null);
        if (!available)
        {
            Assert.Contains("set DISPLAY or run under Xvfb", reason, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Opening_a_window_without_a_display_fails_with_a_clear_exception_and_no_native_crash()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        // Environment variables belong to the whole process, so the old values are kept and put
        // back in the finally block even when an assertion fails.
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            // Setting a variable to null removes it.
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);

            var failure = Assert.Throws<WindowUnavailableException>(() => WindowHost.Run(new RuntimeOptions(), _ => { }));

            Assert.Equal("no display: set DISPLAY or run under Xvfb", failure.Message);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
    }
}
