/*
 * Checks what the audio toolkit makes audible, by comparing mixed samples with values worked out
 * from the clips. Sound is taken in two ways: Host.RunFrames lets the headless output pull and
 * record as a game would, while MixNow asks the mixer directly for an exact number of frames.
 * Constant clips show volumes and sums, and ramp clips, whose samples all differ, show positions.
 * Buffers from MixNow are interleaved stereo, so frame n starts at index 2n, while RecordedLeft
 * has one value per frame.
 */
using Cadence.Engine.Audio;

namespace Cadence.Engine.Tests.Audio;

public sealed class AudioToolkitTests : AudioTest
{
    [Fact]
    public void Paused_music_resumes_from_the_very_sample_it_stopped_at()
    {
        // No sample of the ramp is 0, so every zero in the recording belongs to the pause. The
        // eight playing frames take about 4,270 samples, so the clip does not run out.
        var clip = Ramp(8_000);
        Add("song", clip, category: AudioCategories.Music);

        Audio.PlayMusic("song");
        Host.RunFrames(4);
        var pausedAt = Audio.MusicPosition;
        Audio.PauseMusic();
        Host.RunFrames(3);
        Assert.Equal(pausedAt, Audio.MusicPosition);
        Assert.True(Audio.Mixer.IsMusicPaused);
        Audio.ResumeMusic();
        Host.RunFrames(4);

        var left = RecordedLeft();
        var silent = Array.FindAll(left, s => s == 0f);
        var heard = Array.FindAll(left, s => s != 0f);
        Assert.Equal(Output.FramesPulled, left.Length);
        Assert.Equal(Audio.MusicPosition, heard.Length);
        // The heard samples joined together must be the clip's own beginning, which fails if
        // pausing skips or repeats even one.
        Assert.Equal(clip.Samples[..heard.Length].ToArray(), heard);
        // Three paused host frames are 1,600 samples, or 533⅓ each, so rounding to whole samples
        // can shift the count by one.
        Assert.InRange(silent.Length, 1599, 1601);
    }

    [Fact]
    public void Playing_music_replaces_the_current_music_and_starts_it_from_the_top()
    {
        Add("menu", Constant(0.25f, Rate), category: AudioCategories.Music);
        Add("level", Ramp(Rate), category: AudioCategories.Music);

        Audio.PlayMusic("menu");
        Host.RunFrames(2);
        // Marks where the change falls in the recording: everything before it must be the old
        // track, and everything from it on the ramp from its first sample, with no gap between.
        var before = Output.FramesPulled;
        Audio.PlayMusic("level");
        Host.RunFrames(2);

        var after = RecordedLeft()[(int)before..];
        Assert.All(RecordedLeft()[..(int)before], s => Assert.Equal(0.25f, s));
        Assert.Equal(Ramp(Rate).Samples[..after.Length].ToArray(), after);
        Assert.Equal(after.Length, Audio.MusicPosition);
    }

    [Fact]
    public void Stopped_music_is_silent_and_a_looping_track_runs_on_into_its_start()
    {
        Add("short", Ramp(100), category: AudioCategories.Music, loop: true);

        Audio.PlayMusic("short");
        // 250 frames of a 100-frame loop are two passes and a half. Frame 100 repeats frame 0,
        // frame 199 repeats frame 99, and the position is reported within the clip, as 50.
        var looped = MixNow(250);
        var position = Audio.MusicPosition;
        Audio.StopMusic();
        var stopped = MixNow(50);

        Assert.Equal(looped[0], looped[200]);
        Assert.Equal(looped[99 * 2], looped[199 * 2]);
        Assert.Equal(50, position);
        Assert.Equal(0, Audio.MusicPosition);
        Assert.All(stopped, s => Assert.Equal(0f, s));
        Assert.False(Audio.Mixer.IsMusicPlaying);
    }

    [Fact]
    public void Overlapping_sounds_add_up_and_stop_one_by_one_or_all_at_once()
    {
        Add("tap", Constant(0.1f, Rate));
        Add("clap", Constant(0.2f, Rate, channels: 2));

        // The handle names this one voice, so stopping it leaves both claps running. The sums are
        // 0.1 + 0.2 + 0.2 = 0.5, then 0.4. The mono tap counts fully in both channels.
        var tap = Audio.PlaySound("tap");
        Audio.PlaySound("clap");
        Audio.PlaySound("clap");
        var together = MixNow(64);
        Audio.StopSound(tap);
        var withoutTap = MixNow(64);
        Audio.StopAllSounds();
        var none = MixNow(64);

        Assert.All(together, s => Assert.Equal(0.5f, s, 6));
        Assert.All(withoutTap, s => Assert.Equal(0.4f, s, 6));
        Assert.All(none, s => Assert.Equal(0f, s));
        Assert.Equal(0, Audio.Mixer.ActiveSoundCount);
    }

    [Fact]
    public void A_sound_ends_by_itself_when_its_clip_runs_out()
    {
        Add("blip", Constant(0.3f, 10));

        Audio.PlaySound("blip");
        var mixed = MixNow(16);

        // Ten frames are twenty values in the stereo buffer. The sound ends inside the block, the
        // rest is silence, and its voice is gone without a call to stop it.
        Assert.All(mixed[..20], s => Assert.Equal(0.3f, s));
        Assert.All(mixed[20..], s => Assert.Equal(0f, s));
        Assert.Equal(0, Audio.Mixer.ActiveSoundCount);
    }

    [Fact]
    public void Category_and_item_volumes_scale_their_own_audio_only()
    {
        Add("song", Constant(0.8f, Rate), volume: 0.5f, category: AudioCategories.Music);
        Add("hit", Constant(0.4f, Rate), volume: 0.5f);
        Audio.MusicVolume = 0.5f;
        Audio.SoundVolume = 0.25f;

        Audio.PlayMusic("song");
        var music = MixNow(8);
        // Music is stopped before the sound starts, so each buffer holds one source. The results
        // are 0.8 × 0.5 × 0.5 = 0.2 and 0.4 × 0.5 × 0.25 = 0.05.
        Audio.StopMusic();
        Audio.PlaySound("hit");
        var sound = MixNow(8);

        Assert.All(music, s => Assert.Equal(0.8f * 0.5f * 0.5f, s, 6));
        Assert.All(sound, s => Assert.Equal(0.4f * 0.5f * 0.25f, s, 6));
    }

    [Fact]
    public void Muting_fades_the_whole_output_out_over_one_block_and_back_while_the_music_runs_on_and_the_volumes_stay()
    {
        Add("song", Constant(0.5f, Rate), category: AudioCategories.Music);
        Add("hit", Constant(0.25f, Rate));
        Audio.PlayMusic("song");
        Audio.PlaySound("hit");
        // Brings the mixer to its full level of 0.5 + 0.25 = 0.75 before muting, so the fade has a
        // known start.
        MixNow(16);

        Audio.SetMuted(true);
        // The fade spans one mixed block, whatever its size. With 64 frames each step is 0.75 /
        // 64, about 0.012, so the first sample is still above 0.7 and the last is 0.
        var fading = MixNow(64);
        var position = Audio.MusicPosition;
        var silent = MixNow(64);
        Assert.True(Audio.IsMuted);
        // The music moved on by 64 frames during the silent block: muting hides the output and
        // does not pause it.
        Assert.Equal(position + 64, Audio.MusicPosition);
        Audio.SetMuted(false);
        var back = MixNow(64);
        var whole = MixNow(16);

        // A ramp, not a step: each sample at most one 64th of the full level below the last.
        Assert.True(fading[0] > 0.7f && fading[^1] == 0f, $"{fading[0]} … {fading[^1]}");
        Assert.All(fading.Zip(fading.Skip(1)), pair => Assert.InRange(pair.First - pair.Second, 0f, (0.75f / 64) + 1e-6f));
        Assert.All(silent, sample => Assert.Equal(0f, sample));
        Assert.True(back[0] < 0.05f && back[^1] > 0.7f, $"{back[0]} … {back[^1]}");
        Assert.All(whole, sample => Assert.Equal(0.75f, sample, 5));
        Assert.Equal(1f, Audio.MusicVolume);
        Assert.Equal(1f, Audio.SoundVolume);
        Assert.False(Audio.IsMuted);
    }

    [Fact]
    public void Category_volumes_are_saved_and_read_back_by_the_next_game()
    {
        Audio.SetVolume(AudioCategories.Music, 0.3f);
        // Volumes stop at 1, so it is 1 and not 2 that must be saved and read back.
        Audio.SoundVolume = 2f;

        // The new host uses the same data folder, so the second toolkit can only know the volumes
        // from what the first one saved.
        NewHost();
        var next = new AudioToolkit(Rate, Preferences.Store);
        // A clip of constant 1 makes each mixed sample equal to the music volume itself.
        next.Register(new AudioItem("song", Constant(1f, 8), category: AudioCategories.Music));
        next.PlayMusic("song");
        var buffer = new float[8];
        next.Mixer.Mix(buffer, 4);

        Assert.Equal(0.3f, next.MusicVolume);
        Assert.Equal(1f, next.SoundVolume);
        Assert.Equal(0.3f, Preferences.GetFloat("AudioVolume.Music"));
        Assert.Equal(1f, Preferences.GetFloat("AudioVolume.Sound"));
        Assert.All(buffer, s => Assert.Equal(0.3f, s));
    }

    [Fact]
    public void Unknown_ids_warn_once_each_and_change_nothing()
    {
        Add("song", Constant(0.2f, Rate), category: AudioCategories.Music);
        Audio.PlayMusic("song");

        // The same unknown id is asked for as music and then as a sound, yet it warns once, so the
        // memory of warned ids spans both calls. The collection check below allows exactly two
        // warnings.
        Audio.PlayMusic("nope");
        var handle = Audio.PlaySound("nope");
        Audio.PlaySound("missing");
        var mixed = MixNow(16);

        Assert.False(handle.IsValid);
        Assert.All(mixed, s => Assert.Equal(0.2f, s));
        Assert.Equal(0, Audio.Mixer.ActiveSoundCount);
        Assert.Collection(
            Warnings,
            w => Assert.Contains("'nope'", w, StringComparison.Ordinal),
            w => Assert.Contains("'missing'", w, StringComparison.Ordinal));
    }

    [Fact]
    public void Items_of_an_unknown_category_are_refused()
    {
        // The item's constructor refuses the category, so such an item never gets as far as being
        // registered.
        var error = Assert.Throws<ArgumentException>(() => new AudioItem("x", Constant(0f, 1), category: "Voices"));

        Assert.Contains("'Voices'", error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_delay_waits_whole_output_frames_and_a_start_time_skips_into_the_clip()
    {
        Add("song", Ramp(Rate), category: AudioCategories.Music);
        Add("tick", Ramp(Rate));

        // At 48 kHz a delay of 0.001 s is 48 frames, or 96 values in the buffer, and a start of
        // 0.5 s is sample 24,000. The first audible value is thus at index 96, and the next
        // frame's left value at 98.
        Audio.PlayMusic("song", volume: 1f, delay: 0.001f, startTime: 0.5f);
        var music = MixNow(100);
        Audio.StopMusic();
        // A start of 0.25 s is sample 12,000, halved by the volume. With no delay it is heard in
        // the first frame.
        Audio.PlaySound("tick", volume: 0.5f, delay: 0f, startTime: 0.25f);
        var sound = MixNow(4);

        var ramp = Ramp(Rate).Samples;
        Assert.All(music[..96], s => Assert.Equal(0f, s));
        Assert.Equal(ramp[24_000], music[96]);
        Assert.Equal(ramp[24_001], music[98]);
        Assert.Equal(ramp[12_000] * 0.5f, sound[0], 6);
    }

    [Fact]
    public void Stopping_music_says_whether_there_was_any_and_fades_follow_their_length()
    {
        Add("song", Constant(0.5f, Rate), category: AudioCategories.Music);

        // Nothing has been played yet, so there is nothing to stop and the call says so.
        Assert.False(Audio.StopMusic());
        Audio.PlayMusic("song");
        Assert.Equal("song", Audio.CurrentMusicId);
        Audio.PauseMusic(fadeOut: 100f / Rate);
        // The 120 frames hold the 100-frame fade and 20 frames after it. Each step is 0.5 / 100 =
        // 0.005, so the first sample lies just under 0.5, frame 98 is almost silent, and
        // everything from frame 100 on is 0.
        var fadingOut = MixNow(120);
        Assert.True(Audio.IsMusicPaused);
        Audio.ResumeMusic(fadeIn: 100f / Rate);
        var fadingIn = MixNow(120);
        // A fade of 0 cuts at once, so the next block has no tail.
        var stopped = Audio.StopMusic(fadeOut: 0f);
        var after = MixNow(8);

        Assert.True(stopped);
        Assert.Null(Audio.CurrentMusicId);
        Assert.True(fadingOut[0] < 0.5f && fadingOut[0] > 0.49f);
        Assert.InRange(fadingOut[98 * 2], 0f, 0.02f);
        Assert.All(fadingOut[(100 * 2)..], s => Assert.Equal(0f, s));
        Assert.InRange(fadingIn[0], 0f, 0.02f);
        Assert.All(fadingIn[(100 * 2)..], s => Assert.Equal(0.5f, s));
        Assert.All(after, s => Assert.Equal(0f, s));
        Assert.False(Audio.Mixer.IsMusicPlaying);
    }

    [Fact]
    public void Pausing_one_category_holds_its_voices_and_leaves_the_other_playing()
    {
        Add("song", Constant(0.25f, Rate), category: AudioCategories.Music);
        Add("hum", Constant(0.5f, Rate));
        Audio.PlayMusic("song");
        Audio.PlaySound("hum");

        Audio.PauseAll(AudioCategories.Sound);
        var musicOnly = MixNow(8);
        // With no category given, the pause takes in music as well. The hum is then paused by two
        // calls, but the single ResumeAll frees both voices, which sum to 0.75 again.
        Audio.PauseAll();
        var nothing = MixNow(8);
        Audio.ResumeAll();
        var both = MixNow(8);

        Assert.All(musicOnly, s => Assert.Equal(0.25f, s));
        Assert.All(nothing, s => Assert.Equal(0f, s));
        Assert.All(both, s => Assert.Equal(0.75f, s, 6));
        Assert.False(Audio.IsMusicPaused);
    }

    [Fact]
    public void A_song_read_on_demand_is_read_when_first_played_and_let_go_when_other_music_replaces_it()
    {
        var reads = 0;
        // The item holds a function instead of a clip, and the counter shows when it runs: not on
        // Register, once on the first PlayMusic, and not again while the song is still the current
        // one.
        Audio.Register(new AudioItem("music3", () => { reads++; return Constant(0.1f, Rate); }, category: AudioCategories.Music));
        Audio.Register(new AudioItem("music5", () => Constant(0.2f, Rate), category: AudioCategories.Music));
        Audio.Register(new AudioItem("broken", () => throw new InvalidDataException("bad bytes"), category: AudioCategories.Music));

        Assert.False(Audio.GetItem("music3")!.IsLoaded);
        Audio.PlayMusic("music3");
        Audio.PlayMusic("music3");
        Assert.Equal(1, reads);
        Audio.PlayMusic("music5");
        var mixed = MixNow(4);
        // The function throws while the song is being loaded. The toolkit turns that into a logged
        // error and an invalid handle, and "music5" stays current, so a replacement must load
        // before the old music is given up.
        var broken = Audio.PlayMusic("broken");

        Assert.False(Audio.GetItem("music3")!.IsLoaded);
        Assert.All(mixed, s => Assert.Equal(0.2f, s));
        Assert.False(broken.IsValid);
        Assert.Equal("music5", Audio.CurrentMusicId);
        Assert.Contains(Logs.Messages(Cadence.Engine.Diagnostics.LogType.Error), m => m.Contains("'broken'", StringComparison.Ordinal) && m.Contains("bad bytes", StringComparison.Ordinal));
    }
}
