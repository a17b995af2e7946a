using System.Runtime.CompilerServices;

namespace Cadence.Engine.Raylib;

/// <summary>
/// Asks the sound server for short buffers, once, as this library loads. The server's default
/// buffering gives periods near 19 ms; 10 ms asked for gives about 7.5 ms. The client library reads
/// the variable when a device opens, so it must be in the native environment by then, and changing
/// the native environment while native threads run (a sound server client's, the window system's)
/// is not safe: an earlier version set it at each device open and the next window sometimes failed
/// to open. Loading time is before any of those threads exist.
/// </summary>
internal static class ProcessAudioEnvironment
{
    /// <summary>The buffering asked for when the user has not chosen any, in milliseconds.</summary>
    public const string DefaultLatencyMs = "10";

    /// <summary>Whether the latency was set here (the user had not set it).</summary>
    public static bool LatencyRequested { get; private set; }

#pragma warning disable CA2255 // Setting the native environment has to happen before any native thread starts.
    [ModuleInitializer]
#pragma warning restore CA2255
    internal static void Initialize() =>
        LatencyRequested = NativeEnvironment.SetIfUnset(RaylibAudioDevice.LatencyVariable, DefaultLatencyMs);
}
