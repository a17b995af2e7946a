/*
 * Plays music through the machine's own sound device and checks that its thread pulls the mixer at
 * real-time speed. The test waits for the first audio to be mixed, sleeps for a second, then
 * compares the song's progress with a stopwatch. Statistics must be read before Stop, which resets
 * them.
 */
using System.Diagnostics;
using System.Globalization;
using Cadence.Engine.Audio;
using Cadence.Engine.Diagnostics;
using Xunit.Abstractions;
using static Cadence.Engine.Raylib.Tests.Audio.AudioFixtures;

namespace Cadence.Engine.Raylib.Tests.Audio;

/// <summary>
/// The one place the real sound card is driven. A device takes up to a couple of seconds to start, so
/// these wait on real time, briefly, and there are few of them.
/// </summary>
public sealed class SoundDeviceTests(ITestOutputHelper output) : IDisposable
{
    /// <summary>
    /// The class has a primary constructor and so no body to register the sink in; the initializer
    /// calls a helper that creates and registers it in one step.
    /// </summary>
    private readonly MemoryLogSink _log = AddedSink();

    public void Dispose() => Log.RemoveSink(_log);

    [SoundDeviceFact]
    public void The_device_thread_pulls_the_mixer_in_real_time_in_short_periods_and_stops_cleanly()
    {
        var host = new HeadlessHost(Options);
        var mixer = new SoftwareMixer(Rate);
        var toolkit = PlayingMusic(mixer);
        using var audio = new RaylibAudioOutput(host.Runtime);

        audio.Start(mixer);
        Assert.True(audio.HasDevice, string.Join(Environment.NewLine, _log.Messages(LogType.Warning)));
        // Timing begins only once the position has moved, so the device's start-up time does not
        // count against the real-time comparison below.
        Assert.True(SpinWait.SpinUntil(() => mixer.MusicPosition > 0, TimeSpan.FromSeconds(4)), "the device never asked for audio");
        var started = Stopwatch.GetTimestamp();
        var startPosition = toolkit.MusicPosition;

        // The game thread is blocked meanwhile: the device keeps playing on its own thread.
        Thread.Sleep(1000);

        // The position counts sample frames; dividing by the rate gives seconds to set against the
        // stopwatch.
        var playedSeconds = (toolkit.MusicPosition - startPosition) / (double)Rate;
        var realSeconds = Stopwatch.GetElapsedTime(started).TotalSeconds;
        var stats = audio.Statistics;
        output.WriteLine($"{stats}; {LatencyVariable} = {RequestedLatency ?? "(unset)"}");

        Assert.InRange(playedSeconds, realSeconds - 0.15, realSeconds + 0.15);
        Assert.True(stats.Periods > 20, stats.ToString());
        Assert.Equal(0, stats.Faults);
        Assert.InRange(stats.EstimatedLatencyMs, 0.1, 250);
        // The short period is required only when a latency of 15 ms or less was requested. With
        // "10" the median must be at most 20 ms; with "40", an unset variable or text that is no
        // number, the figures are only printed.
        if (RequestedLatency is { } latency && double.TryParse(latency, CultureInfo.InvariantCulture, out var ms) && ms <= 15)
        {
            Assert.True(stats.MedianPeriodMs <= 20, stats.ToString());
        }
        else
        {
            output.WriteLine("The server's buffering was chosen outside the game, so the period is only reported.");
        }

        audio.Stop();
        var stoppedAt = mixer.MusicPosition;
        // Long enough for several short periods to pass, so a device thread still pulling would
        // move the position.
        Thread.Sleep(100);
        Assert.Equal(stoppedAt, mixer.MusicPosition);
        Assert.Equal(default, audio.Statistics);
    }

    private static string LatencyVariable => RaylibAudioDevice.LatencyVariable;

    private static string? RequestedLatency => NativeEnvironment.Get(LatencyVariable);

    private static MemoryLogSink AddedSink()
    {
        var sink = new MemoryLogSink();
        Log.AddSink(sink);
        return sink;
    }
}
