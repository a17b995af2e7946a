namespace Cadence.Engine.Raylib;

/// <summary>
/// Whether a window can be opened at all. On Linux a window needs a display server named in the
/// environment; without one the window library fails deep in native code, so the host asks first.
/// </summary>
internal static class DisplayCheck
{
    /// <summary>Why no window can be opened here, or null when a display is named (or the system always has one).</summary>
    public static string? MissingDisplay(Func<string, string?> environment, bool isLinux)
    {
        if (!isLinux)
        {
            return null;
        }

        return string.IsNullOrEmpty(environment("DISPLAY")) && string.IsNullOrEmpty(environment("WAYLAND_DISPLAY"))
            ? "no display: set DISPLAY or run under Xvfb"
            : null;
    }

    /// <summary>The same question for this process.</summary>
    public static string? MissingDisplay() =>
        MissingDisplay(Environment.GetEnvironmentVariable, OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD());
}
