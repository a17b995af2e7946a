/*
 * Checks X11Display.Hold through its return value, where null means no objection and a string
 * explains why the named display cannot be used.
 */
namespace Cadence.Engine.Raylib.Tests.Window;

public sealed class X11DisplayTests
{
    [Fact]
    public void A_display_nobody_serves_is_named_in_the_reason_instead_of_reaching_the_window_library()
    {
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        var reason = X11Display.Hold(":4242", TimeSpan.Zero);

        Assert.NotNull(reason);
        Assert.Contains("\":4242\"", reason, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    public void With_no_display_named_there_is_nothing_to_check(string? name) =>
        Assert.Null(X11Display.Hold(name, TimeSpan.Zero));

    /// <summary>
    /// The tuple is evaluated left to right, so the second call meets a display already held.
    /// </summary>
    [WindowFact]
    public void The_running_display_is_reached_and_held_once() =>
        Assert.Equal((null, null), (X11Display.Hold(), X11Display.Hold()));
}
