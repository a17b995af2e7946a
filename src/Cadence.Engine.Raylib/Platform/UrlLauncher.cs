using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Cadence.Engine.Raylib;

/// <summary>How each desktop system opens an address in the user's browser or mail program.</summary>
public static class UrlLauncher
{
    /// <summary>
    /// The process that opens <paramref name="address"/> on <paramref name="system"/>. The address is
    /// always one argument of its own, never part of a command line a shell would read.
    /// </summary>
    public static ProcessStartInfo CreateStartInfo(Uri address, OSPlatform system)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (system == OSPlatform.Windows)
        {
            // The shell's own "open" verb for an address; no command interpreter is involved.
            return new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true };
        }

        var info = new ProcessStartInfo(system == OSPlatform.OSX ? "open" : "xdg-open")
        {
            UseShellExecute = false,
            RedirectStandardOutput = false,
            RedirectStandardError = false,
        };
        info.ArgumentList.Add(address.AbsoluteUri);
        return info;
    }

    /// <summary>The desktop system this process runs on.</summary>
    public static OSPlatform CurrentSystem =>
        RuntimeInformation.IsOSPlatform(OSPlatform.Windows) ? OSPlatform.Windows
        : RuntimeInformation.IsOSPlatform(OSPlatform.OSX) ? OSPlatform.OSX
        : OSPlatform.Linux;
}
