using Cadence.Engine.Audio;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Tests.Audio;

/// <summary>The mixer holds the music to the schedule the game gives it, block by block, on a clock the test moves.</summary>
public sealed class MusicSyncTests : IDisposable
{
    private const int Rate = 48_000;
    private const int Block = 360;
    private const int SongFrames = Rate * 20;

    private readonly HeadlessHost _host = new(new RuntimeOptions { RethrowExceptions = true, RandomSeed = 1 });
    private readonly SoftwareMixer _mixer = new(Rate);
    private readonly ClockOutput _output = new();
    private readonly AudioToolkit _audio;
    private readonly float[] _buffer = new float[Block * 2];
    private readonly SoundHandle _song;

    public MusicSyncTests()
    {
        _audio = new AudioToolkit(_mixer, Preferences.Store);
        _mixer.Attach(_output);

        // Every sample tells its own frame: value = (frame + 1) / SongFrames / 2.
        var samples = new float[SongFrames];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = 0.5f * (i + 1) / SongFrames;
        }

        _audio.Register(new AudioItem("song", new AudioClip("ramp", Rate, 1, samples), category: AudioCategories.Music));
        _song = _audio.PlayMusic("song");
    }

    [Theory]
    [InlineData(0.005, 0, 240)]
    [InlineData(0.0001, 0, 5)]
    [InlineData(-0.250, 12_000, 0)]
    public void The_first_block_places_the_song_on_its_schedule_to_the_sample(double dueIn, int firstFrame, int silentFrames)
    {
        Sync(-dueIn, at: 1.0);

        Mix(heardAt: 1.0);

        Assert.Equal(silentFrames, Array.FindIndex(Left(), s => s != 0));
        Assert.Equal(firstFrame, FrameOf(Left()[silentFrames]));
    }

    [Fact]
    public void On_schedule_the_song_plays_sample_for_sample_untouched()
    {
        Sync(2.0, at: 0);
        for (var i = 0; i < 400; i++)
        {
            Mix(heardAt: i * Block / (double)Rate);
            var left = Left();
            for (var f = 0; f < Block; f++)
            {
                Assert.Equal(2 * Rate + (i * Block) + f, FrameOf(left[f]));
            }
        }
    }

    [Theory]
    [InlineData(0.040, true)]
    [InlineData(0.016, true)]
    [InlineData(-0.030, true)]
    [InlineData(0.010, false)]
    [InlineData(-0.014, false)]
    public void More_than_fifteen_ms_off_the_song_jumps_back_onto_its_schedule_at_once(double lost, bool jumps)
    {
        Sync(1.0, at: 0);
        Mix(heardAt: 0);

        // The game's clock moved on by more than the device played, with no gap in the blocks: a stall the queue hid.
        var heardAt = Block / (double)Rate;
        Sync(1.0 + heardAt + lost, at: heardAt);
        Mix(heardAt);

        var natural = Rate + Block;
        var expected = jumps ? natural + (int)Math.Round(lost * Rate) : natural;
        Assert.InRange(FrameOf(Left()[0]), expected - 1, expected + 1);
    }

    [Fact]
    public void Readings_of_the_device_clock_that_jitter_leave_the_song_untouched()
    {
        // A callback's reading of when its block is heard wobbles by up to a millisecond with the
        // thread's wake-up, though the blocks follow each other without a gap.
        var jitter = new Random(3);
        Sync(2.0, at: 0);
        Mix(heardAt: 0);
        var previous = FrameOf(Left()[Block - 1]);
        var untouched = 0;
        for (var i = 1; i < 800; i++)
        {
            Mix(heardAt: (i * Block / (double)Rate) + ((jitter.NextDouble() - 0.5) * 0.0016));
            var left = Left();
            untouched += FrameOf(left[0]) == previous + 1 && FrameOf(left[Block - 1]) == previous + Block ? 1 : 0;
            previous = FrameOf(left[Block - 1]);
        }

        Assert.True(untouched >= 790, $"only {untouched} of 799 blocks played the song sample for sample");
        Assert.InRange(FrameOf(Left()[0]) - ((2 * Rate) + (799 * Block)), -48, 48);
    }

    [Fact]
    public void A_gap_heard_before_a_block_places_even_a_small_lag_exactly()
    {
        Sync(1.0, at: 0);
        Mix(heardAt: 0);

        // The device ran dry for 4 ms: nothing is heard then, so the song goes on where it is due.
        var heardAt = (Block / (double)Rate) + 0.004;
        Mix(heardAt);

        Assert.Equal(Rate + (int)Math.Round(heardAt * Rate), FrameOf(Left()[0]));
    }

    [Theory]
    [InlineData(0.004)]
    [InlineData(-0.004)]
    public void A_small_error_is_trimmed_away_at_no_more_than_a_fifth_of_a_percent(double error)
    {
        Sync(1.0 + error, at: 0);
        Mix(heardAt: 0);
        Sync(1.0, at: 0);
        var previous = FrameOf(Left()[Block - 1]);
        for (var i = 1; i < 800; i++)
        {
            Mix(heardAt: i * Block / (double)Rate);
            var left = Left();
            var first = FrameOf(left[0]);
            Assert.InRange(first - previous, 0, 2);
            Assert.InRange(FrameOf(left[Block - 1]) - first, ((Block - 1) * 0.998) - 1, ((Block - 1) * 1.002) + 1);
            previous = FrameOf(left[Block - 1]);
        }

        // Six seconds on, the song is within a quarter of a millisecond of its schedule.
        Assert.InRange(FrameOf(Left()[0]) - (Rate + (799 * Block)), -13, 13);
    }

    [Fact]
    public void A_pause_forgets_the_schedule_and_a_resume_is_placed_on_the_next_one()
    {
        Sync(1.0, at: 0);
        Mix(heardAt: 0);
        _audio.PauseMusic();
        Mix(heardAt: Block / (double)Rate);

        // Three seconds of halt, then the level goes on from where the song stopped, at a later time.
        _output.Now = 3.0;
        Sync(1.0 + (Block / (double)Rate), at: 3.0);
        Mix(heardAt: 3.0);
        Assert.All(Left(), s => Assert.Equal(0f, s));

        _audio.ResumeMusic();
        Sync(1.0 + (Block / (double)Rate) - 0.002, at: 3.0);
        Mix(heardAt: 3.0);

        // It stopped a little late (the pause came a block after its moment), so it goes back that little.
        Assert.Equal(Rate + Block - 96, FrameOf(Left()[0]));
    }

    public void Dispose() => _output.Dispose();

    private void Sync(double songSeconds, double at)
    {
        _output.Now = at;
        _audio.SyncMusic(_song, songSeconds);
    }

    private void Mix(double heardAt) => _mixer.Mix(_buffer, Block, heardAt);

    private float[] Left()
    {
        var left = new float[Block];
        for (var i = 0; i < Block; i++)
        {
            left[i] = _buffer[i * 2];
        }

        return left;
    }

    private static int FrameOf(float sample) => (int)Math.Round((sample * 2 * SongFrames) - 1);

    /// <summary>An output whose clock the test sets; it plays nothing by itself.</summary>
    private sealed class ClockOutput : IAudioOutput
    {
        public double Now { get; set; }

        public SoftwareMixer? Mixer => null;

        public double ClockSeconds => Now;

        public void Start(SoftwareMixer mixer)
        {
        }

        public void Stop()
        {
        }

        public void Dispose()
        {
        }

        public bool TryGetHeardMusicPosition(SoundHandle music, out double seconds)
        {
            seconds = 0;
            return false;
        }
    }
}
