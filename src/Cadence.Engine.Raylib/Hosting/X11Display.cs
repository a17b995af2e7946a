using System.Runtime.InteropServices;

namespace Cadence.Engine.Raylib;

/// <summary>
/// Makes sure the X display can be reached before the window library is asked for a window, and then
/// keeps one connection to it open for the rest of the process.
/// </summary>
/// <remarks>
/// The window library goes on after it failed to reach the display and crashes the process in its
/// first drawing call, so a display that cannot be opened has to be found out first. An X server
/// that loses its last client resets itself and refuses connections for a moment: a test run that
/// closes a window and opens the next, or a display that was just started, would hit that moment now
/// and then. Opening is retried for a short while, and the connection held afterwards means our own
/// windows closing never leave the server without a client.
/// </remarks>
internal static partial class X11Display
{
    private const string Library = "libX11.so.6";

    private static readonly Dictionary<string, nint> s_held = new(StringComparer.Ordinal);
    private static readonly Lock s_lock = new();

    /// <summary>Tries this long in all before a display is given up as unreachable.</summary>
    public static readonly TimeSpan DefaultPatience = TimeSpan.FromSeconds(3);

    private static readonly TimeSpan s_retryDelay = TimeSpan.FromMilliseconds(50);

    /// <summary>
    /// Reaches the display the window library will use (native <c>DISPLAY</c>) and holds a connection
    /// to it. Returns why it cannot be reached, or null when it can or there is nothing to check
    /// (no X display named, or no X library to ask).
    /// </summary>
    public static string? Hold() => Hold(NativeEnvironment.Get("DISPLAY"), DefaultPatience);

    /// <summary>As <see cref="Hold()"/>, for the display <paramref name="name"/>, trying for up to <paramref name="patience"/>.</summary>
    public static string? Hold(string? name, TimeSpan patience)
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD() || string.IsNullOrEmpty(name))
        {
            return null;
        }

        lock (s_lock)
        {
            if (s_held.ContainsKey(name))
            {
                return null;
            }

            var deadline = Environment.TickCount64 + (long)patience.TotalMilliseconds;
            while (true)
            {
                nint display;
                try
                {
                    display = XOpenDisplay(name);
                }
                catch (Exception exception) when (exception is DllNotFoundException or EntryPointNotFoundException)
                {
                    // Without the X library the window library cannot use X either; let it report that.
                    return null;
                }

                if (display != 0)
                {
                    s_held[name] = display;
                    return null;
                }

                if (Environment.TickCount64 >= deadline)
                {
                    return $"the X display \"{name}\" could not be opened (is its server running, and may this user connect to it?)";
                }

                Thread.Sleep(s_retryDelay);
            }
        }
    }

    [LibraryImport(Library, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);
}
