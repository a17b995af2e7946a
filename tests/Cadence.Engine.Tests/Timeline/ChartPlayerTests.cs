/*
 * Checks how ChartPlayer turns passing time into event reports. A Rig builds a host and a player
 * on one track, then logs each report with its frame number; tests drive time by stepping the host
 * and compare the log with positions worked out by hand. Play comes before the stepping, and the
 * later tests vary the clock with a start position, a pause, a stop or an outside position source.
 */
using Cadence.Engine.Scenes;
using Cadence.Engine.Timeline;

namespace Cadence.Engine.Tests.Timeline;

public sealed class ChartPlayerTests
{
    private const int SampleRate = 48000;
    private const float Frame = 1f / 90f;

    /// <summary>A player on a fresh host, playing one track whose events carry their index as the payload.</summary>
    private sealed class Rig
    {
        public Rig(params double[] startsInSeconds)
        {
            Host = TestHost.Create();
            var events = new List<ChartEvent>();
            for (var i = 0; i < startsInSeconds.Length; i++)
            {
                // Rounded, not truncated: 5600.0 / 48000 * 48000 may land just under 5600, and a
                // cast alone would then lose a sample.
                events.Add(new ChartEvent((long)Math.Round(startsInSeconds[i] * SampleRate), ChartPayload.FromInt(i)));
            }

            Player = new Node("music").AddComponent<ChartPlayer>();
            // The track named other comes first and has an event at 0, so playing the wrong track
            // would show up in the log.
            Player.Chart = new Chart(SampleRate, [new ChartTrack("other", [new ChartEvent(0)]), new ChartTrack("music1", events)]);
            Player.TrackId = "music1";
            Player.EventReached += e => Reached.Add((e.IntValue, Time.FrameCount));
        }

        public HeadlessHost Host { get; }

        public ChartPlayer Player { get; }

        /// <summary>Each reported event's payload and the frame it was reported in.</summary>
        public List<(int Event, long Frame)> Reached { get; } = [];

        public int[] ReachedEvents => [.. Reached.Select(r => r.Event)];
    }

    [Fact]
    public void Events_are_reported_once_each_in_order_in_the_frame_that_passes_them()
    {
        // At 90 frames a second, 5600 samples is frame 10.5, 53600 samples frame 100.5.
        var rig = new Rig(0, 5600.0 / SampleRate, 5600.0 / SampleRate, 53600.0 / SampleRate);
        rig.Player.Play();

        rig.Host.RunFrames(300, Frame);

        // The event at 0 falls in frame 1, and one at 10.5 frames is passed during frame 11.
        Assert.Equal([(0, 1L), (1, 11L), (2, 11L), (3, 101L)], rig.Reached);
        Assert.Equal(300 * (double)Frame, rig.Player.Position, 6);
    }

    [Fact]
    public void A_long_frame_reports_every_event_it_passes_in_order()
    {
        var rig = new Rig(0.1, 0.2, 0.3, 1.5);
        rig.Player.Play();

        rig.Host.Step(1f);
        Assert.Equal([0, 1, 2], rig.ReachedEvents);

        rig.Host.Step(1f);
        Assert.Equal([0, 1, 2, 3], rig.ReachedEvents);
    }

    [Fact]
    public void Play_from_a_start_position_skips_earlier_events_and_reports_one_right_at_it()
    {
        var rig = new Rig(0.25, 0.5, 0.75);
        rig.Player.StartPosition = 0.5;
        rig.Player.Play();
        // Play moves the position at once, before a frame has run.
        Assert.Equal(0.5, rig.Player.Position);

        rig.Host.RunFor(1f, Frame);

        Assert.Equal([1, 2], rig.ReachedEvents);
        Assert.Equal(1L, rig.Reached[0].Frame);
    }

    [Fact]
    public void Pause_freezes_the_position_and_resume_carries_on_from_it()
    {
        var rig = new Rig(0.5);
        rig.Player.Play();
        rig.Host.RunFrames(10, Frame);

        rig.Player.Pause();
        var frozen = rig.Player.Position;
        rig.Host.RunFrames(90, Frame);
        Assert.False(rig.Player.IsPlaying);
        Assert.True(rig.Player.IsPaused);
        Assert.Equal(frozen, rig.Player.Position);
        Assert.Empty(rig.Reached);

        rig.Player.Resume();
        rig.Host.RunFrames(90, Frame);

        // 0.5 s is frame 45 of play; ten were played before the pause and ninety were spent in it.
        Assert.Equal([(0, 10L + 90L + 35L)], rig.Reached);
    }

    [Fact]
    public void Stop_rewinds_so_the_next_play_reports_every_event_again()
    {
        var rig = new Rig(0.1, 0.2);
        rig.Player.Play();
        rig.Host.RunFor(0.5f, Frame);

        rig.Player.Stop();
        Assert.False(rig.Player.IsPlaying);
        Assert.Equal(0, rig.Player.Position);
        // No report may come while stopped, and the Resume below must not restart a stopped
        // player; only Play does.
        rig.Host.RunFor(0.5f, Frame);
        Assert.Equal([0, 1], rig.ReachedEvents);

        rig.Player.Resume();
        rig.Host.RunFor(0.5f, Frame);
        Assert.Equal([0, 1], rig.ReachedEvents);

        rig.Player.Play();
        rig.Host.RunFor(0.5f, Frame);
        Assert.Equal([0, 1, 0, 1], rig.ReachedEvents);
    }

    [Fact]
    public void A_position_source_replaces_the_frame_clock()
    {
        var rig = new Rig(0.5, 1.0, 2.0);
        var audio = 0.0;
        rig.Player.PositionSource = () => audio;
        rig.Player.Play();

        // 200 frames are about 2.2 s, enough to pass all three events had the frame clock still
        // counted.
        rig.Host.RunFrames(200, Frame);
        Assert.Equal(0, rig.Player.Position);
        Assert.Empty(rig.Reached);

        // Jumping the source to 1.0 passes 0.5 and lands right on 1.0, and both are reported in
        // that one step.
        audio = 1.0;
        rig.Host.Step(Frame);
        Assert.Equal(1.0, rig.Player.Position);
        Assert.Equal([0, 1], rig.ReachedEvents);

        // Going back (a seek, a loop) does not report the same events twice.
        audio = 0.2;
        rig.Host.Step(Frame);
        audio = 1.5;
        rig.Host.Step(Frame);
        Assert.Equal([0, 1], rig.ReachedEvents);
    }

    [Fact]
    public void A_listener_that_pauses_holds_back_the_rest_of_the_frame()
    {
        var rig = new Rig(0.1, 0.2, 0.3);
        // This listener is added after the Rig's own, so event 0 is logged before the pause takes
        // hold.
        rig.Player.EventReached += e =>
        {
            if (e.IntValue == 0)
            {
                rig.Player.Pause();
            }
        };
        rig.Player.Play();

        rig.Host.Step(1f);
        Assert.Equal([0], rig.ReachedEvents);

        rig.Player.Resume();
        // Events 1 and 2 were already passed in time by the long step, so a short one is enough to
        // release them.
        rig.Host.Step(Frame);
        Assert.Equal([0, 1, 2], rig.ReachedEvents);
    }

    [Fact]
    public void Play_started_during_a_frame_does_not_count_that_frame()
    {
        // Play is called in frame 1, which adds nothing; frames 2 and 3 bring the position to 2
        // frames, past the event at 1.5. Had frame 1 counted, the report would come in frame 2.
        var rig = new Rig(Frame * 1.5);
        var starter = new Node("starter").AddComponent<Starter>();
        starter.Player = rig.Player;

        rig.Host.Step(Frame);
        Assert.Equal(0, rig.Player.Position);

        rig.Host.RunFrames(2, Frame);
        Assert.Equal([(0, 3L)], rig.Reached);
    }

    private sealed class Starter : Component
    {
        public ChartPlayer? Player { get; set; }

        /// <summary>
        /// Runs during the host's first step, after the test has set Player; the null-forgiving
        /// operator relies on that order.
        /// </summary>
        protected override void Start() => Player!.Play();
    }

    [Fact]
    public void Play_without_the_track_says_which_track_is_missing()
    {
        var rig = new Rig(0.1);
        rig.Player.TrackId = "music9";

        var exception = Assert.Throws<InvalidOperationException>(rig.Player.Play);
        Assert.Contains("'music9'", exception.Message, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(0.5f, 0.5f)]
    [InlineData(-1f, 0f)]
    [InlineData(3f, 1f)]
    [InlineData(float.NaN, 0f)]
    public void Volume_stays_between_silent_and_full(float set, float expected)
    {
        // Out-of-range values are clamped to 0 to 1, and NaN, which fails every ordering
        // comparison, must come out silent.
        var rig = new Rig();
        rig.Player.Volume = set;
        Assert.Equal(expected, rig.Player.Volume);
    }
}
