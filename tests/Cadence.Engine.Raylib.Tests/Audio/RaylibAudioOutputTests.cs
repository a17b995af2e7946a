using Cadence.Engine.Audio;
using Cadence.Engine.Diagnostics;
using static Cadence.Engine.Raylib.Tests.Audio.AudioFixtures;

namespace Cadence.Engine.Raylib.Tests.Audio;

public sealed class RaylibAudioOutputTests : IDisposable
{
    private readonly MemoryLogSink _log = new();
    private readonly HeadlessHost _host = new(Options);

    public RaylibAudioOutputTests() => Log.AddSink(_log);

    public void Dispose() => Log.RemoveSink(_log);

    [Theory]
    [InlineData(1f)]
    [InlineData(0.25f)]
    public void Without_a_device_the_game_runs_silently_with_the_mixer_pulled_in_real_time(float timeScale)
    {
        var mixer = new SoftwareMixer(Rate);
        var toolkit = PlayingMusic(mixer);
        using var output = new RaylibAudioOutput(_host.Runtime, new FakeDevice(present: false));
        _host.Runtime.Clock.TimeScale = timeScale;

        output.Start(mixer);
        _host.RunFor(2);
        toolkit.Register(new AudioItem("long", Tone()));
        for (var i = 0; i < 10; i++)
        {
            toolkit.PlaySound("long");
        }

        _host.RunFrames(3, 0.5f);

        Assert.Equal(RaylibAudioOutput.NoDeviceWarning, Assert.Single(_log.Messages(LogType.Warning), m => m.StartsWith("Audio:", StringComparison.Ordinal)));
        Assert.False(output.HasDevice);
        Assert.Same(mixer, output.Mixer);
        Assert.Equal(default, output.Statistics);

        // The clock is the game's own; the music follows unscaled (real) time, as a sound card would play it.
        Assert.Equal(3.5, _host.Runtime.Clock.UnscaledTime, 3);
        Assert.Equal(3.5 * timeScale, _host.Runtime.Clock.Time, 3);
        Assert.InRange(mixer.MusicPosition, (long)(3.5 * Rate) - 1024, (long)(3.5 * Rate) + 1024);

        // What the game queued was applied on the game thread, not left waiting for a device.
        Assert.True(mixer.IsMusicPlaying);
        Assert.Equal(10, mixer.ActiveSoundCount);

        output.Stop();
        var position = mixer.MusicPosition;
        _host.RunFrames(3, 0.5f);
        Assert.Equal(position, mixer.MusicPosition);
    }

    [Fact]
    public void Stopping_closes_the_gate_before_the_device_and_lets_another_output_start()
    {
        var mixer = new SoftwareMixer(Rate);
        var device = new FakeDevice(present: true);
        var first = new RaylibAudioOutput(_host.Runtime, device);
        first.Start(mixer);
        var feed = device.Feed!;
        using var second = new RaylibAudioOutput(_host.Runtime, new FakeDevice(present: true));

        Assert.True(first.HasDevice);
        Assert.Throws<InvalidOperationException>(() => second.Start(mixer));

        first.Dispose();
        first.Stop();

        Assert.True(feed.IsClosed);
        Assert.Equal((1, 1), (device.Opens, device.Closes));
        Assert.Null(first.Mixer);
        Assert.False(first.HasDevice);
        second.Start(mixer);
        Assert.Same(mixer, second.Mixer);
    }

    [Fact]
    public void A_failure_on_the_device_thread_is_reported_once_on_the_game_thread_and_counted()
    {
        var mixer = new SoftwareMixer(Rate);
        var device = new FakeDevice(present: true);
        using var output = new RaylibAudioOutput(_host.Runtime, device);
        output.Start(mixer);

        device.Feed!.Fill(new float[10], 360, 1);
        _host.RunFrames(2);
        device.Feed!.Fill(new float[10], 360, 2);
        _host.RunFrames(2);

        var error = Assert.Single(_log.Messages(LogType.Error));
        Assert.Contains("ArgumentException", error, StringComparison.Ordinal);
        Assert.Equal(2, output.Statistics.Faults);
    }

    [Fact]
    public void The_measured_period_and_latency_are_logged_once_after_a_few_seconds_of_callbacks()
    {
        var mixer = new SoftwareMixer(Rate);
        var device = new FakeDevice(present: true);
        using var output = new RaylibAudioOutput(_host.Runtime, device);
        output.Start(mixer);
        var buffer = new float[360 * 2];
        long now = 0;
        void Callbacks(double seconds)
        {
            for (var i = 0; i < seconds * 1000 / 7.5; i++)
            {
                device.Feed!.Fill(buffer, 360, now += Ticks(7.5));
            }
        }

        Callbacks(RaylibAudioOutput.ReportAfterSeconds - 0.1);
        _host.RunFrames(2);
        Assert.DoesNotContain(_log.Messages(LogType.Log), m => m.StartsWith("Audio:", StringComparison.Ordinal));

        Callbacks(1);
        _host.RunFrames(5);

        var line = Assert.Single(_log.Messages(LogType.Log), m => m.StartsWith("Audio:", StringComparison.Ordinal));
        Assert.Contains("360 frames every 7.5 ms", line, StringComparison.Ordinal);
        Assert.Contains("about 8 ms", line, StringComparison.Ordinal);
    }
}
