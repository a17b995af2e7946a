/*
 * Tests that the headless output pulls as much audio as the game clock advances, records what it
 * pulls, and stops cleanly. Host steps the game, each step makes the output pull from the mixer,
 * and the tests compare its frame counters with the clock or with the finished file.
 */
using Cadence.Engine.Audio;

namespace Cadence.Engine.Tests.Audio;

public sealed class HeadlessAudioOutputTests : AudioTest
{
    [Theory]
    [InlineData(1f / 90f)]
    [InlineData(1f / 60f)]
    [InlineData(1f / 144f)]
    [InlineData(0.0173f)]
    public void Every_frame_pulls_what_the_game_clock_moved_on_without_drifting(float delta)
    {
        for (var i = 0; i < 900; i++)
        {
            Host.Step(delta);
            // The total time is rounded, not each step. At 1/144 second a step is 333.33 frames;
            // rounding every step to 333 would lose 300 frames over 900 steps.
            var expected = (long)Math.Round(Host.Runtime.Clock.Time * Rate, MidpointRounding.AwayFromZero);
            Assert.Equal(expected, Output.FramesPulled);
        }

        Assert.Equal(Output.FramesPulled, Output.RecordedFrames);
    }

    [Fact]
    public void Nine_hundred_frames_at_ninety_per_second_are_exactly_ten_seconds_of_audio()
    {
        Output.StopRecording();

        Host.RunFrames(900);

        Assert.Equal(480_000, Output.FramesPulled);
    }

    [Fact]
    public void A_recording_to_file_gets_a_header_with_the_final_sizes_when_stopped()
    {
        var path = Path.Combine(Folder, "take.wav");
        Add("hum", Constant(0.5f, Rate, channels: 2), category: AudioCategories.Music);
        Output.Record(path);

        Audio.PlayMusic("hum");
        Host.RunFrames(10);
        // Read before Stop, which completes the file's header.
        var frames = Output.RecordedFrames;
        Output.Stop();

        var bytes = File.ReadAllBytes(path);
        var clip = AudioClip.FromWav(bytes, "take");
        // A stereo frame takes four bytes, two per sample.
        Assert.Equal(WavWriter.HeaderSize + (frames * 4), bytes.Length);
        // The RIFF size at byte 4 leaves out the first eight bytes of the file.
        Assert.Equal(bytes.Length - 8, BitConverter.ToInt32(bytes, 4));
        Assert.Equal(Rate, clip.SampleRate);
        Assert.Equal(2, clip.Channels);
        Assert.Equal(frames, clip.FrameCount);
        Assert.All(clip.Samples.ToArray(), s => Assert.Equal(0.5f, s));
    }

    [Fact]
    public void A_stopped_output_pulls_nothing_more()
    {
        Host.RunFrames(3);
        var pulled = Output.FramesPulled;
        Output.Stop();

        Host.RunFrames(3);

        Assert.Equal(pulled, Output.FramesPulled);
        Assert.Null(Output.Mixer);
    }
}
