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
    /// <summary>The variable through which the sound server's client library is asked for its buffering.</summary>
    public const string LatencyVariable = "PULSE_LATENCY_MSEC";

    private static readonly Lock s_deviceLock = new();
    private static DeviceFeed? s_feed;
    private static bool s_deviceStarted;

    private AudioStream _stream;
    private bool _deviceOpen;

    /// <summary>Whether the sound server's latency was set here (the user had not set it).</summary>
    public bool LatencyRequested { get; private set; }

    public bool Open(int sampleRate, DeviceFeed feed)
    {
        ArgumentNullException.ThrowIfNull(feed);
        Close();

        LatencyRequested = ProcessAudioEnvironment.LatencyRequested;
        if (!OpenProcessDevice())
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
        Volatile.Write(ref s_feed, null);
    }

    // The sound card stays open from its first use to the end of the process. Closing it and opening
    // a window afterwards sometimes brought the process down inside the native libraries, and a game
    // never needs it closed early: its window and its sound live and end together.
    private static bool OpenProcessDevice()
    {
        lock (s_deviceLock)
        {
            if (!s_deviceStarted)
            {
                RL.InitAudioDevice();
                if (!RL.IsAudioDeviceReady())
                {
                    return false;
                }

                s_deviceStarted = true;
                AppDomain.CurrentDomain.ProcessExit += static (_, _) => CloseProcessDevice();
            }

            return true;
        }
    }

    private static void CloseProcessDevice()
    {
        lock (s_deviceLock)
        {
            if (s_deviceStarted)
            {
                s_deviceStarted = false;
                Volatile.Write(ref s_feed, null);
                RL.CloseAudioDevice();
            }
        }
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
