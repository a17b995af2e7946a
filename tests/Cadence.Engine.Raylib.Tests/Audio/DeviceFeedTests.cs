/*
 * Plays the part of the sound card by calling DeviceFeed.Fill directly, with a SoftwareMixer
 * behind it. The tests follow the feed through normal mixing, a mixer that throws, and closing
 * while another thread keeps calling. Buffers are interleaved stereo, so each frame takes two
 * floats.
 */
using Cadence.Engine.Audio;
using static Cadence.Engine.Raylib.Tests.Audio.AudioFixtures;

namespace Cadence.Engine.Raylib.Tests.Audio;

public sealed class DeviceFeedTests
{
    [Fact]
    public void A_callback_mixes_straight_into_the_device_buffer_and_is_logged()
    {
        _ = new HeadlessHost(Options);
        var mixer = new SoftwareMixer(Rate);
        PlayingMusic(mixer);
        var feed = new DeviceFeed(mixer);
        var buffer = new float[360 * 2];

        feed.Fill(buffer, 360, timestamp: 10);
        feed.Fill(buffer, 360, timestamp: 10 + Ticks(7.5));

        // Two callbacks of 360 frames: the position counts frames, not the 1,440 floats written.
        Assert.Equal(720, mixer.MusicPosition);
        // The tone peaks at 0.25, so a sample above 0.1 shows that music reached the buffer.
        Assert.Contains(buffer, s => Math.Abs(s) > 0.1f);
        Assert.Equal(2, feed.Callbacks.Callbacks);
        Assert.Equal(0, feed.Faults);
    }

    [Fact]
    public void A_failing_mix_plays_silence_counts_every_failure_and_keeps_the_first()
    {
        _ = new HeadlessHost(Options);
        var mixer = new SoftwareMixer(Rate);
        PlayingMusic(mixer);
        var feed = new DeviceFeed(mixer);

        // The device claiming more frames than its buffer holds makes the mixer throw.
        var buffer = new float[100];
        // Filled with sound first, so the zeros checked below must have been written by the feed.
        Array.Fill(buffer, 0.5f);
        // 360 stereo frames need 720 floats, and the buffer has 100. The exception must not leave
        // Fill, since a device callback has no caller to handle it.
        feed.Fill(buffer, 360, 1);
        var first = feed.FirstFault;
        feed.Fill(buffer, 360, 2);

        Assert.All(buffer, s => Assert.Equal(0f, s));
        Assert.Equal(2, feed.Faults);
        Assert.IsType<ArgumentException>(first);
        // The second failure raises the count but must not replace the stored exception.
        Assert.Same(first, feed.FirstFault);

        // A good callback afterwards plays again.
        var good = new float[720];
        feed.Fill(good, 360, 3);
        Assert.Contains(good, s => Math.Abs(s) > 0.1f);
    }

    [Fact]
    public void Once_closed_no_callback_reaches_the_mixer_even_one_racing_the_close()
    {
        _ = new HeadlessHost(Options);
        var mixer = new SoftwareMixer(Rate);
        var toolkit = new AudioToolkit(mixer, Preferences.Store);
        toolkit.Register(new AudioItem("music", Tone(1), category: AudioCategories.Music));
        var feed = new DeviceFeed(mixer);
        var calls = 0;
        var stop = false;
        var device = new Thread(() =>
        {
            var buffer = new float[256 * 2];
            while (!Volatile.Read(ref stop))
            {
                // The counter also serves as a rising timestamp, and lets the test see that
                // callbacks keep coming.
                feed.Fill(buffer, 256, Interlocked.Increment(ref calls));
            }
        });
        device.Start();
        // Makes sure the device thread is well under way, so that the close really overlaps
        // running callbacks.
        SpinWait.SpinUntil(() => Volatile.Read(ref calls) > 100);

        feed.Close();
        // Must follow the close: music started earlier could have been mixed properly, and the
        // checks below would prove nothing.
        toolkit.PlayMusic("music");
        var callsAtClose = Volatile.Read(ref calls);
        // Gives the closed feed about a hundred more callbacks, each of which would move the music
        // if it reached the mixer.
        SpinWait.SpinUntil(() => Volatile.Read(ref calls) > callsAtClose + 100);
        Volatile.Write(ref stop, true);
        device.Join();

        // The music was queued after the close: had any callback mixed since, it would have started.
        Assert.True(feed.IsClosed);
        Assert.False(mixer.IsMusicPlaying);
        Assert.Equal(0, mixer.MusicPosition);
        var silence = new float[64];
        // Starts from full-scale samples to show that a closed feed still clears the buffer rather
        // than leaving it untouched.
        Array.Fill(silence, 1f);
        feed.Fill(silence, 32, 0);
        Assert.All(silence, s => Assert.Equal(0f, s));
    }
}
