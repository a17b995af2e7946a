/*
 * Tests how clips behave while their samples are still arriving. An AudioClipFiller appends frames
 * to its clip, and the mixer plays what is ready; its WaitsForDecoding flag decides whether a mix
 * waits for missing frames or plays silence in their place. Most tests feed the filler by hand to
 * control exactly how far decoding has come, while one uses real compressed clips to see when
 * decoding starts. The last few check the clip and filler alone: counting, completion, failure and
 * refused appends.
 */
using Cadence.Engine.Audio;

namespace Cadence.Engine.Tests.Audio;

/// <summary>Clips that are still being decoded while they play.</summary>
public sealed class FillingClipTests : AudioTest
{
    [Fact]
    public void Music_playing_ahead_of_its_decoding_is_silent_there_and_keeps_its_time()
    {
        // As a sound card plays it: it never waits.
        Audio.Mixer.WaitsForDecoding = false;
        var source = Ramp(4_000).Samples.ToArray();
        var filler = new AudioClipFiller("song", Rate, 1, source.Length);
        filler.Append(source.AsSpan(0, 1_000));
        Add("song", filler.Clip, category: AudioCategories.Music);

        Audio.PlayMusic("song");
        // Only 1,000 of these 2,000 frames are ready, so the second half is silent while the
        // song's position still moves on to 2,000.
        var first = LeftOf(MixNow(2_000));
        var positionWhileBehind = Audio.MusicPosition;
        // Makes 3,500 frames ready. Those from 1,000 to 2,000 come too late and are never heard:
        // the next mix goes on at 2,000, where the song would be had nothing been missing.
        filler.Append(source.AsSpan(1_000, 2_500));
        var second = LeftOf(MixNow(1_500));
        filler.Append(source.AsSpan(3_500));
        // Runs 100 frames past the song's end, which gives silence and ends the music.
        var third = LeftOf(MixNow(600));

        Assert.Equal(source[..1_000], first[..1_000]);
        Assert.All(first[1_000..], s => Assert.Equal(0f, s));
        Assert.Equal(2_000, positionWhileBehind);
        Assert.Equal(source[2_000..3_500], second);
        Assert.Equal(source[3_500..], third[..500]);
        Assert.All(third[500..], s => Assert.Equal(0f, s));
        Assert.False(Audio.Mixer.IsMusicPlaying);
    }

    [Fact]
    public async Task The_headless_output_waits_for_a_song_still_being_decoded_so_its_recording_holds_the_song()
    {
        var source = Ramp(Rate).Samples.ToArray();
        var filler = new AudioClipFiller("song", Rate, 1, source.Length);
        filler.Append(source.AsSpan(0, 100));
        Add("song", filler.Clip, category: AudioCategories.Music);
        // The rest must be appended on another thread, because the mix inside RunFor holds this
        // one while it waits for frames.
        var decoding = Task.Run(() =>
        {
            for (var at = 100; at < source.Length; at += 500)
            {
                // The last piece is shorter: after 95 pieces of 500 only 400 frames are left, and
                // a full piece would reach past the array.
                filler.Append(source.AsSpan(at, Math.Min(500, source.Length - at)));
            }
        });

        Audio.PlayMusic("song");
        Host.RunFor(0.5f);
        // Brings out any exception thrown by an append.
        await decoding;

        var heard = RecordedLeft();
        // Skips the silence recorded before the song. This relies on the ramp's first sample not
        // being zero, or the comparison below would be off by a frame.
        var start = Array.FindIndex(heard, s => s != 0f);
        Assert.True(Audio.Mixer.WaitsForDecoding);
        Assert.True(start >= 0);
        Assert.Equal(source[..(heard.Length - start)], heard[start..]);
    }

    // Nothing fills the rest of this song: a mix that waited for it would never return.
    [Fact]
    public void Unrecorded_the_headless_output_runs_ahead_of_a_song_still_being_decoded_and_keeps_its_time()
    {
        Output.StopRecording();
        var filler = new AudioClipFiller("song", Rate, 1, Rate * 10);
        filler.Append(new float[100]);
        Add("song", filler.Clip, category: AudioCategories.Music);

        Audio.PlayMusic("song");
        // Ninety frames at ninety per second are one second of a ten-second song, so the music is
        // still playing when its position is read.
        Host.RunFrames(90);

        Assert.False(Audio.Mixer.WaitsForDecoding);
        Assert.Equal(Rate, Output.FramesPulled);
        Assert.Equal(Rate, Audio.MusicPosition);
        Assert.Equal(100, filler.Clip.FramesReady);
    }

    public static TheoryData<string, bool, bool> Recordings => new()
    {
        // what the output does, whether its mix waits for decoding, whether anyone hears it
        { "records to memory", true, true },
        { "records to a file", true, true },
        { "stopped recording", false, false },
        { "records nothing", false, false },
        { "stopped", false, true },
    };

    /// <summary>
    /// A second output is started on the mixer that the test's own output uses, so each call must
    /// set the mixer's flags anew. "records nothing" has no case in the switch, as only Start
    /// should have run by then.
    /// </summary>
    [Theory]
    [MemberData(nameof(Recordings))]
    public void The_headless_output_waits_for_decoding_only_while_it_records(string state, bool waits, bool heard)
    {
        var output = new HeadlessAudioOutput(Host.Runtime);
        output.Start(Audio.Mixer);
        switch (state)
        {
            case "records to memory":
                output.RecordToMemory();
                break;
            case "records to a file":
                output.Record(Path.Combine(Folder, "take.wav"));
                break;
            case "stopped recording":
                output.RecordToMemory();
                output.StopRecording();
                break;
            case "stopped":
                output.RecordToMemory();
                output.Stop();
                break;
        }

        Assert.Equal((waits, heard), (Audio.Mixer.WaitsForDecoding, Audio.Mixer.IsHeard));
        output.Dispose();
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_song_starts_decoding_when_it_starts_playing_only_where_the_mix_is_heard(bool recording)
    {
        if (!recording)
        {
            Output.StopRecording();
        }

        var file = CompressedAudio.Encode(Ramp(Rate / 2).Samples, Rate, 1);
        var song = CompressedAudio.Decode(file, "song");
        var sound = CompressedAudio.Decode(file, "sound");
        Add("song", song, category: AudioCategories.Music);
        Add("sound", sound);

        Audio.PlayMusic("song");
        Audio.PlaySound("sound");
        Host.RunFrames(30);
        // Both values are taken before Completion is touched, since asking for it starts the
        // decoding. Thirty frames are a third of a second, 16,000 audio frames, so the song of
        // 24,000 has not ended and its position equals all that was pulled.
        var waiting = (song.IsWaitingToFill, sound.IsWaitingToFill);
        var position = Audio.MusicPosition;
        await song.Completion;
        await sound.Completion;

        Assert.Equal((!recording, !recording), waiting);
        Assert.Equal(Output.FramesPulled, position);
    }

    [Fact]
    public async Task A_filling_clip_counts_its_ready_frames_and_completes_with_the_last_one()
    {
        var filler = new AudioClipFiller("song", Rate, 2, 3);
        var clip = filler.Clip;

        Assert.Equal((3, 0, false, false), (clip.FrameCount, clip.FramesReady, clip.IsComplete, clip.Completion.IsCompleted));
        filler.Append([0.1f, 0.2f, 0.3f, 0.4f]);
        Assert.Equal((2, 1), (clip.FramesReady, filler.FramesLeft));
        // Half a stereo frame is refused, and so are two frames where one is left. Neither may
        // store anything, or the last append and the samples checked at the end would not fit.
        Assert.Throws<ArgumentException>(() => filler.Append([0.5f]));
        Assert.Throws<ArgumentException>(() => filler.Append([0.5f, 0.6f, 0.7f, 0.8f]));
        filler.Append([0.5f, 0.6f]);
        await clip.Completion;

        Assert.True(clip.IsComplete);
        Assert.Equal([0.1f, 0.2f, 0.3f, 0.4f, 0.5f, 0.6f], clip.Samples.ToArray());
    }

    [Fact]
    public async Task A_clip_that_stops_filling_faults_its_completion_and_takes_no_more()
    {
        var filler = new AudioClipFiller("song", Rate, 1, 10);
        filler.Append([0.5f, 0.5f]);

        filler.Fail(new InvalidDataException("damaged"));

        // The fault carries the exception given to Fail. Frames appended earlier stay ready, but
        // further appends are refused.
        Assert.Equal("damaged", (await Assert.ThrowsAsync<InvalidDataException>(() => filler.Clip.Completion)).Message);
        Assert.Throws<InvalidOperationException>(() => filler.Append([0.5f]));
        Assert.Equal(2, filler.Clip.FramesReady);
    }

    [Fact]
    public void A_clip_made_whole_is_complete_from_the_start()
    {
        var clip = Constant(0.5f, 10);

        Assert.True(clip.IsComplete);
        Assert.Equal(10, clip.FramesReady);
        // Awaiting such a clip returns at once, so callers need not tell it from a filled one.
        Assert.True(clip.Completion.IsCompletedSuccessfully);
    }

    /// <summary>
    /// Takes every other sample of an interleaved mix: left 1, right 2, left 3, right 4 becomes 1,
    /// 3.
    /// </summary>
    private static float[] LeftOf(float[] stereo)
    {
        var left = new float[stereo.Length / 2];
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = stereo[i * 2];
        }

        return left;
    }
}
