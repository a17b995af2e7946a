/*
 * Exercises RaylibAudioOutput without real sound hardware. A FakeDevice stands in for the card,
 * and the tests call its feed's Fill with made-up timestamps, so what would be the device thread
 * runs in step with the test. Where no device is present, stepping the headless host is what pulls
 * the mixer instead. Log lines and faults surface only once the host runs frames, so tests that
 * look for them step it after the callbacks. The heard-position tests compare the song position
 * the output reports with a timeline worked out by hand.
 */
using System.Diagnostics;
using Cadence.Engine.Audio;
using Cadence.Engine.Diagnostics;
using static Cadence.Engine.Raylib.Tests.Audio.AudioFixtures;

namespace Cadence.Engine.Raylib.Tests.Audio;

public sealed class RaylibAudioOutputTests : IDisposable
{
    /// <summary>
    /// Log is static and outlives a test, so the sink is added in the constructor and taken out
    /// again in Dispose; left in place, it would go on collecting messages from later tests.
    /// </summary>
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
        // Two seconds here and three frames of 0.5 s below make 3.5 s of unscaled time. At a time
        // scale of 0.25 the scaled clock reads only 0.875 s, while the music must still have
        // advanced 3.5 s.
        _host.RunFor(2);
        toolkit.Register(new AudioItem("long", Tone()));
        // Queued between frames, so the sounds can only become active if the frames that follow
        // apply them. The count of ten further down also shows that repeated plays of one item
        // overlap rather than replace each other.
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
        // The mixer advances in whole sample frames, so the position may miss the exact product by
        // up to 1024 of them either way.
        Assert.InRange(mixer.MusicPosition, (long)(3.5 * Rate) - 1024, (long)(3.5 * Rate) + 1024);

        // What the game queued was applied on the game thread, not left waiting for a device.
        Assert.True(mixer.IsMusicPlaying);
        Assert.Equal(10, mixer.ActiveSoundCount);

        // Stopping has to cut the per-frame pull too: another 1.5 s of frames must leave the
        // position where it was.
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
        // Taken while the output is running, so the same feed can be examined after the output has
        // been disposed.
        var feed = device.Feed!;
        using var second = new RaylibAudioOutput(_host.Runtime, new FakeDevice(present: true));

        Assert.True(first.HasDevice);
        // Only one output may run at a time. The refused Start must leave the second output
        // usable, because it is started for real once the first has let go.
        Assert.Throws<InvalidOperationException>(() => second.Start(mixer));

        first.Dispose();
        // Stop after Dispose must do nothing more; the device's close count below stays at one.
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

        // Ten floats cannot hold 360 stereo frames, which need 720, so Fill fails with an
        // ArgumentException. It is caught and kept for the game thread, not thrown back to the
        // caller.
        device.Feed!.Fill(new float[10], 360, 1);
        _host.RunFrames(2);
        // A second fault of the same kind adds to the counter but writes no second error line, so
        // a device failing on each callback cannot flood the log.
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
        // Shares the timeline variable with the enclosing test, so a second call carries on where
        // the first ended. One second comes to 134 callbacks, as 1000 / 7.5 is 133.3 and the loop
        // rounds up.
        void Callbacks(double seconds)
        {
            for (var i = 0; i < seconds * 1000 / 7.5; i++)
            {
                device.Feed!.Fill(buffer, 360, now += Ticks(7.5));
            }
        }

        // Stops about 0.1 s short of the reporting threshold, where running frames must log
        // nothing yet. The next second of callbacks crosses it.
        Callbacks(RaylibAudioOutput.ReportAfterSeconds - 0.1);
        _host.RunFrames(2);
        Assert.DoesNotContain(_log.Messages(LogType.Log), m => m.StartsWith("Audio:", StringComparison.Ordinal));

        Callbacks(1);
        // Several frames run past the threshold, so a report repeated each frame would fail the
        // Single check below.
        _host.RunFrames(5);

        var line = Assert.Single(_log.Messages(LogType.Log), m => m.StartsWith("Audio:", StringComparison.Ordinal));
        Assert.Contains("360 frames every 7.5 ms", line, StringComparison.Ordinal);
        Assert.Contains("about 8 ms", line, StringComparison.Ordinal);
    }

    // Each callback: milliseconds since the previous one and the frames it asked for. The music starts
    // with the first callback, which the device's latency figure takes as the moment playing began,
    // so a listener in step with that device hears the song's first sample at the first callback.
    public static TheoryData<string, (double Gap, int Frames)[], double, double> DevicePatterns => new()
    {
        // name, callbacks, milliseconds after the last callback that the game asks, how far the heard song lags real time (ms)
        { "steady, asked just after a callback", Repeat(40, (7.5, 360)), 0.5, 0 },
        { "steady, asked just before the next", Repeat(40, (7.5, 360)), 7.0, 0 },
        { "a queue built up at the start is still ahead of the speaker", [(0, 360), (0.01, 360), (0.01, 360), .. Repeat(40, (7.5, 360))], 3, 0 },
        { "one wake-up split over two callbacks", Repeat(40, (18.7, 512), (0.05, 388)), 9, 0 },
        { "a late wake-up: the device ran dry and the song fell behind", [.. Repeat(20, (7.5, 360)), (40, 360), .. Repeat(20, (7.5, 360))], 1, 32.5 },
        { "ran dry twice", [.. Repeat(20, (7.5, 360)), (60, 360), .. Repeat(10, (7.5, 360)), (60, 360), .. Repeat(30, (7.5, 360))], 1, 105 },
        { "asked while the device is still silent", Repeat(20, (7.5, 360)), 50, 42.5 },
    };

    /// <summary>
    /// The expected lags are the silent gaps. 360 frames last 7.5 ms, so a 40 ms gap leaves 40 -
    /// 7.5 = 32.5 ms of silence, and two 60 ms gaps leave 2 x 52.5 = 105 ms. Asking 50 ms after the
    /// last callback finds the device 42.5 ms into silence. In the split wake-up, 512 + 388 = 900
    /// frames last 18.75 ms, just the sum of its two gaps, so nothing is lost.
    /// </summary>
    [Theory]
    [MemberData(nameof(DevicePatterns))]
    public void On_the_sound_card_the_heard_position_is_the_mix_less_what_is_queued_and_a_device_that_ran_dry_shows_as_lag(string name, (double Gap, int Frames)[] callbacks, double askedAfterMs, double lagMs)
    {
        var mixer = new SoftwareMixer(Rate);
        var toolkit = new AudioToolkit(mixer, Preferences.Store);
        toolkit.Register(new AudioItem("music", Tone(), category: AudioCategories.Music));
        var song = toolkit.PlayMusic("music");
        var device = new FakeDevice(present: true);
        long now = 5_000_000;
        // The output reads the present from this variable through the delegate, so the moment of
        // asking is exact and real time spent in the test does not count.
        using var output = new RaylibAudioOutput(_host.Runtime, device, () => now);
        output.Start(mixer);
        Assert.False(output.TryGetHeardMusicPosition(song, out _), $"{name}: heard before the device asked for any audio");

        var buffer = new float[1024 * 2];
        long? first = null;
        foreach (var (gap, frames) in callbacks)
        {
            now += Ticks(gap);
            // Set after the first gap is added, so it holds the time of the first callback, when
            // the song's first sample is heard.
            first ??= now;
            device.Feed!.Fill(buffer, frames, now);
        }

        now += Ticks(askedAfterMs);
        Assert.True(output.TryGetHeardMusicPosition(song, out var heard), name);
        // The toolkit gets its answer from the output through the mixer, so both must agree to the
        // last bit at the same simulated moment.
        Assert.True(toolkit.TryGetHeardMusicPosition(song, out var throughToolkit) && throughToolkit == heard, $"{name}: the toolkit asks the output");

        // The position is the one heard when the frame asking is shown.
        var shown = now + Ticks(output.DisplayLeadSeconds * 1000);
        // Real time since the first callback, up to when the frame is shown, less the song time
        // heard. The display lead has to be added because the reported position already looks that
        // far ahead.
        var lag = ((shown - first!.Value) * 1000.0 / Stopwatch.Frequency) - (heard * 1000);
        Assert.True(Math.Abs(lag - lagMs) < 0.05, $"{name}: the heard song lags real time by {lag:0.000} ms");
    }

    [Fact]
    public void On_the_sound_card_paused_or_another_handles_music_is_not_heard()
    {
        var mixer = new SoftwareMixer(Rate);
        var toolkit = new AudioToolkit(mixer, Preferences.Store);
        toolkit.Register(new AudioItem("music", Tone(), category: AudioCategories.Music));
        var song = toolkit.PlayMusic("music");
        var device = new FakeDevice(present: true);
        long now = 0;
        using var output = new RaylibAudioOutput(_host.Runtime, device, () => now);
        output.Start(mixer);
        var buffer = new float[360 * 2];
        device.Feed!.Fill(buffer, 360, now += Ticks(7.5));
        Assert.True(output.TryGetHeardMusicPosition(song, out _));
        // Music is playing, but under another handle; the position belongs to one particular song,
        // not to whatever is in the music slot.
        Assert.False(output.TryGetHeardMusicPosition(new SoundHandle(song.Id + 1), out _));

        toolkit.PauseMusic();
        // One more callback runs after the pause, so the mixer has mixed with the pause in force
        // before the position is asked for.
        device.Feed!.Fill(buffer, 360, now += Ticks(7.5));

        Assert.False(output.TryGetHeardMusicPosition(song, out _));
        output.Stop();
        // Stop also detaches the output from the mixer. The toolkit then has nothing to ask and
        // reports failure rather than a stale position.
        Assert.Null(mixer.Output);
        Assert.False(toolkit.TryGetHeardMusicPosition(song, out _));
    }

    [Fact]
    public void Without_a_device_the_heard_position_follows_unscaled_time_with_nothing_queued()
    {
        var mixer = new SoftwareMixer(Rate);
        var toolkit = new AudioToolkit(mixer, Preferences.Store);
        toolkit.Register(new AudioItem("music", Tone(), category: AudioCategories.Music));
        using var output = new RaylibAudioOutput(_host.Runtime, new FakeDevice(present: false));
        _host.Runtime.Clock.TimeScale = 0.5f;
        output.Start(mixer);
        // Frames may have moved the clock before this, so the song's position is compared with
        // time since this point, not with the clock's absolute value.
        var started = _host.Runtime.Clock.UnscaledTime;
        var song = toolkit.PlayMusic("music");

        // Uneven steps, checked one by one, so an error in a single frame cannot cancel out over
        // the run. After all four, the position should be about 0.1409 s despite the halved time
        // scale.
        foreach (var delta in new[] { 1f / 60f, 0.1f, 1f / 144f, 0.0173f })
        {
            _host.Step(delta);
            Assert.True(output.TryGetHeardMusicPosition(song, out var heard));
            Assert.Equal(_host.Runtime.Clock.UnscaledTime - started, heard, 4);
        }
    }
}
