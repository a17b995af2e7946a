using System.Diagnostics;
using Cadence.Engine.Audio;
using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Raylib;

/// <summary>
/// Plays a mixer through the sound card: the device's own thread calls the mixer straight into its
/// buffer whenever it wants more, so audio keeps flowing while a frame is slow. Without a sound card
/// the game runs silently and the mixer is pulled in real time on the game thread instead. Failures
/// inside the device's callback become silence and are reported on the game thread. One output can
/// be started at a time.
/// </summary>
public sealed class RaylibAudioOutput : IAudioOutput, IFrameStep
{
    public const string NoDeviceWarning = "Audio: no audio device is available; the game runs silently.";

    /// <summary>Seconds of callbacks measured before the device's period and latency are logged.</summary>
    public const double ReportAfterSeconds = 3;


    private static RaylibAudioOutput? s_started;

    private readonly Runtime _runtime;
    private readonly IAudioDevice _device;
    private readonly Func<long> _timestamp;
    private DeviceFeed? _feed;
    private SilentPull? _silent;
    private bool _faultReported;
    private bool _timingReported;

    /// <summary>An output on the window library's audio device, reporting into <paramref name="runtime"/>'s frames.</summary>
    public RaylibAudioOutput(Runtime runtime)
        : this(runtime, new RaylibAudioDevice())
    {
    }

    /// <param name="timestamp">Stopwatch time now, on the clock the device's callbacks are stamped with.</param>
    internal RaylibAudioOutput(Runtime runtime, IAudioDevice device, Func<long>? timestamp = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(device);
        _runtime = runtime;
        _device = device;
        _timestamp = timestamp ?? Stopwatch.GetTimestamp;
    }

    public SoftwareMixer? Mixer { get; private set; }

    /// <summary>Whether the sound card is pulling the mixer (false when stopped or running silently).</summary>
    public bool HasDevice => _feed is not null;

    /// <summary>How the device has been calling back since the last start; all zero without a device.</summary>
    public AudioOutputStatistics Statistics => _feed is { } feed ? feed.Callbacks.Summarize(feed.Faults) : default;

    /// <summary>
    /// Opens the sound card and starts playing <paramref name="mixer"/>. The device may take a moment
    /// (up to a couple of seconds) before it first asks for audio, so start it when the game launches.
    /// </summary>
    public void Start(SoftwareMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        if (s_started is not null && s_started != this)
        {
            throw new InvalidOperationException("An audio output is already playing; stop it before starting another.");
        }

        Stop();
        s_started = this;
        Mixer = mixer;
        _faultReported = false;
        _timingReported = false;
        var feed = new DeviceFeed(mixer);
        if (_device.Open(mixer.SampleRate, feed))
        {
            _feed = feed;
        }
        else
        {
            Log.Warning(NoDeviceWarning);
            _silent = new SilentPull(mixer, _runtime.Clock.UnscaledTime);
        }

        _runtime.AddFrameStep(FrameStage.PostLateUpdate, this);
        mixer.Attach(this);
    }

    /// <summary>Stops the callbacks, then releases the stream and the device. Safe when not started.</summary>
    public void Stop()
    {
        if (Mixer is null)
        {
            return;
        }

        _runtime.RemoveFrameStep(FrameStage.PostLateUpdate, this);

        // The gate first: once it is shut no callback is inside the mixer, whatever the device does next.
        _feed?.Close();
        try
        {
            _device.Close();
        }
        finally
        {
            _feed = null;
            _silent = null;
            Mixer.Detach(this);
            Mixer = null;
            if (s_started == this)
            {
                s_started = null;
            }
        }
    }

    public void Dispose() => Stop();

    /// <summary>
    /// On the sound card: where the latest callback left the music, less what of it is still queued
    /// ahead of the listener now (by the same per-callback figure the mixer places the music with),
    /// played on to the moment the current frame is shown, which is the moment the game's clock tells.
    /// A device that has not called back for longer than its queue lasts has run dry: the listener
    /// hears nothing newer than the last mix, however much time passes. Without a sound card nothing
    /// is queued and the mix follows unscaled time.
    /// </summary>
    public bool TryGetHeardMusicPosition(SoundHandle music, out double seconds)
    {
        seconds = 0;
        if (_silent is { } silent)
        {
            return silent.TryGetHeardMusicPosition(music, _runtime.Clock.UnscaledTime, out seconds);
        }

        if (_feed is not { } feed)
        {
            return false;
        }

        var fed = feed.LastFed;
        if (!fed.Music.IsPlayingAs(music))
        {
            return false;
        }

        // Heard now, then played on to the moment the frame is shown.
        var now = _timestamp() / (double)Stopwatch.Frequency;
        seconds = fed.Music.Seconds - Math.Max(0, fed.EndHeardAt - now) + (FrameShownSeconds(now) - now);
        return true;
    }

    /// <summary>
    /// On the sound card, the Stopwatch seconds (the clock its callbacks are stamped with) at which
    /// the current frame is shown; unscaled game time without one.
    /// </summary>
    public double ClockSeconds => _silent is not null
        ? _runtime.Clock.UnscaledTime
        : _feed is not null ? FrameShownSeconds(_timestamp() / (double)Stopwatch.Frequency) : double.NaN;

    // The moment the current frame is shown, on the callbacks' clock: the level's clock steps from one
    // frame's start to the next, and what a frame draws reaches the screen when the next one starts.
    // Placing the music against that moment, rather than against however far into the frame the game
    // has got, makes a note heard as it is seen reaching the character.
    private double FrameShownSeconds(double now)
    {
        var clock = _runtime.Clock;
        var intoFrame = clock.ReadRealTimeNow() - clock.RealtimeSinceStartup;
        return now - Math.Max(0, intoFrame) + DisplayLeadSeconds;
    }

    /// <summary>How long after a frame begins what it draws is shown: one frame at the runtime's target rate.</summary>
    internal double DisplayLeadSeconds => _runtime.TargetFrameRate > 0 ? 1.0 / _runtime.TargetFrameRate : 0;

    void IFrameStep.Step()
    {
        if (_silent is { } silent)
        {
            silent.Pull(_runtime.Clock.UnscaledTime);
            return;
        }

        if (_feed is not { } feed)
        {
            return;
        }

        ReportFirstFault(feed);
        ReportTimingOnce(feed);
    }

    private void ReportFirstFault(DeviceFeed feed)
    {
        if (!_faultReported && feed.FirstFault is { } fault)
        {
            _faultReported = true;
            Log.Error($"Audio: mixing failed on the sound card's thread, so silence plays where it failed (later failures are only counted in the statistics): {fault}");
        }
    }

    private void ReportTimingOnce(DeviceFeed feed)
    {
        if (_timingReported || feed.Callbacks.SpanTicks < ReportAfterSeconds * Stopwatch.Frequency)
        {
            return;
        }

        _timingReported = true;
        var stats = feed.Callbacks.Summarize(feed.Faults);
        Log.Info($"Audio: the sound card asks for {stats.FramesPerPeriod} frames every {stats.MedianPeriodMs:F1} ms (longest gap {stats.MaxPeriodMs:F1} ms); about {stats.EstimatedLatencyMs:F0} ms of audio is queued ahead of the speaker.");
    }
}
