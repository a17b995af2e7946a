using System.Runtime.InteropServices;

namespace Cadence.Engine.Raylib;

/// <summary>
/// The process environment as native libraries see it. .NET keeps its own copy of the environment,
/// so a variable set through <see cref="Environment"/> never reaches the sound server's client
/// library; these calls go to the C library itself.
/// </summary>
internal static partial class NativeEnvironment
{
    /// <summary>The variable's value as native code reads it, or null when unset (or not on a Unix-like system).</summary>
    public static string? Get(string name)
    {
        if (!IsUnix)
        {
            return Environment.GetEnvironmentVariable(name);
        }

        var value = getenv(name);
        return value == IntPtr.Zero ? null : Marshal.PtrToStringUTF8(value);
    }

    /// <summary>Sets the variable for native code (and for .NET, so both agree).</summary>
    public static void Set(string name, string value)
    {
        Environment.SetEnvironmentVariable(name, value);
        if (IsUnix && setenv(name, value, 1) != 0)
        {
            throw new InvalidOperationException($"Could not set the environment variable {name} for native code.");
        }
    }

    /// <summary>Sets the variable only when the user has not; returns whether it was set here.</summary>
    public static bool SetIfUnset(string name, string value)
    {
        if (!string.IsNullOrEmpty(Get(name)))
        {
            return false;
        }

        Set(name, value);
        return true;
    }

    private static bool IsUnix => OperatingSystem.IsLinux() || OperatingSystem.IsFreeBSD() || OperatingSystem.IsMacOS();

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr getenv(string name);

    [LibraryImport("libc", StringMarshalling = StringMarshalling.Utf8)]
    private static partial int setenv(string name, string value, int overwrite);
}
