using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Cadence.Engine.Raylib;

/// <summary>
/// The window library's audio device with one float stereo stream whose callback mixes straight into
/// the device's buffer. The callback is a static native entry point, so it finds the feed through a
/// static field: one device is open at a time.
/// </summary>
internal sealed unsafe class RaylibAudioDevice : IAudioDevice
{
    /// <summary>The sound server's client buffering asked for when the user has not chosen any.</summary>
    public const string LatencyVariable = "PULSE_LATENCY_MSEC";

    public const string DefaultLatencyMs = "10";

    private static DeviceFeed? s_feed;

    private AudioStream _stream;
    private bool _deviceOpen;

    /// <summary>The client buffering asked of the sound server unless the user chose one; null leaves the server's default.</summary>
    public string? RequestedLatencyMs { get; init; } = DefaultLatencyMs;

    /// <summary>Whether the sound server's latency was set here (the user had not set it).</summary>
    public bool LatencyRequested { get; private set; }

    public bool Open(int sampleRate, DeviceFeed feed)
    {
        ArgumentNullException.ThrowIfNull(feed);
        Close();

        // The server's default buffering gives periods near 19 ms; 10 ms asked for gives about 7.5 ms.
        // It is read when the device opens, so it has to be in the native environment by then.
        LatencyRequested = RequestedLatencyMs is { } latency && NativeEnvironment.SetIfUnset(LatencyVariable, latency);
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            return false;
        }

        _deviceOpen = true;
        Volatile.Write(ref s_feed, feed);
        _stream = RL.LoadAudioStream((uint)sampleRate, 32, 2);
        if (!RL.IsAudioStreamValid(_stream))
        {
            Close();
            return false;
        }

        RL.SetAudioStreamCallback(_stream, &OnDeviceWantsAudio);
        RL.PlayAudioStream(_stream);
        return true;
    }

    public void Close()
    {
        if (!_deviceOpen)
        {
            return;
        }

        _deviceOpen = false;
        if (RL.IsAudioStreamValid(_stream))
        {
            RL.StopAudioStream(_stream);
            RL.UnloadAudioStream(_stream);
        }

        _stream = default;
        RL.CloseAudioDevice();
        Volatile.Write(ref s_feed, null);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnDeviceWantsAudio(void* buffer, uint frames)
    {
        // Nothing may throw back into native code: a bad frame count is silence.
        var count = frames > int.MaxValue / 2 ? 0 : (int)frames;
        var samples = new Span<float>(buffer, count * 2);
        var feed = Volatile.Read(ref s_feed);
        if (feed is null)
        {
            samples.Clear();
            return;
        }

        feed.Fill(samples, count, Stopwatch.GetTimestamp());
    }
}
