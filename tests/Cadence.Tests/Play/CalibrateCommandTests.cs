/*
 * Runs the calibrate command inside the test process and checks the JSON or error text it writes.
 * Calibrate.Start gives a run a temporary data directory and deletes it afterwards, while StartIn
 * leaves the directory to the caller, so that several runs can share one save. The Calibrate
 * object keeps the exit code and both outputs, and parses the JSON only when a test asks for it.
 * One test goes further: it feeds a suggested delay to PlayTappingBySound, where SoundTapper plays
 * a headless level by what is heard rather than by where the notes are.
 */
using System.Globalization;
using System.Text.Json;
using Cadence.Cli;
using Cadence.Engine;
using Cadence.Engine.Scenes;
using Cadence.Game.Audio;
using Cadence.Game.Frame;
using Cadence.Game.Gameplay.Level;
using Cadence.Hosting;
using Cadence.Play;

namespace Cadence.Tests.Play;

/// <summary><c>cadence calibrate --headless</c> with a biased autoplayer, over the real clicks and layout.</summary>
public sealed class CalibrateCommandTests
{
    /// <summary>
    /// Invariant formatting keeps the arguments the same on a machine of any culture: -30 is
    /// written with a plain hyphen, which some cultures would replace with another minus sign.
    /// </summary>
    private static string Id(double value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>
    /// Pairs of bias and seed. The late and the early bias each get five seeds, so the tolerance
    /// has to hold over different scatters and not for one lucky round.
    /// </summary>
    public static TheoryData<int, int> BiasesAndSeeds => new()
    {
        { 40, 0 }, { 40, 1 }, { 40, 2 }, { 40, 3 }, { 40, 4 },
        { -30, 0 }, { -30, 1 }, { -30, 2 }, { -30, 3 }, { -30, 4 },
        { 0, 5 }, { 90, 6 },
    };

    [Theory]
    [MemberData(nameof(BiasesAndSeeds))]
    public void A_human_tapping_late_by_the_bias_is_suggested_that_delay(int bias, int seed)
    {
        var run = Calibrate.Start("--headless", "--autoplay", "human", "--bias", Id(bias), "--seed", Id(seed), "--json");

        var suggestion = run.Json.GetProperty("suggestion").GetInt32();
        // A human's taps scatter, so the suggestion may miss the bias by 10: for a bias of 40,
        // anything from 30 to 50 passes, which the next check narrows to 30, 40 or 50.
        Assert.InRange(suggestion, bias - 10, bias + 10);
        // The remainder of a negative multiple is 0 as well (-30 % 10), so this holds for early
        // players too.
        Assert.Equal(0, suggestion % 10);
        // Each of the round's 24 taps is counted exactly once, as used or as rejected; at least
        // half must survive as used.
        Assert.Equal(24, run["used"] + run["rejected"]);
        Assert.InRange(run["used"], 12, 24);
        Assert.InRange(run.Json.GetProperty("spread").GetDouble(), 10, 40);
        var taps = run.Json.GetProperty("taps").EnumerateArray().ToList();
        Assert.Equal(24, taps.Count);
        // The flag on each tap has to agree with the total reported beside it.
        Assert.Equal(run["used"], taps.Count(t => t.GetProperty("used").GetBoolean()));
    }

    [Fact]
    public void The_same_seed_taps_the_same_round_and_another_seed_does_not()
    {
        // The seed is the only argument that varies, so a difference between two rounds can come
        // from nothing else.
        string[] Args(string seed) => ["--headless", "--autoplay", "human", "--bias", "40", "--seed", seed, "--json"];

        var first = Calibrate.Start(Args("3"));
        var again = Calibrate.Start(Args("3"));
        var other = Calibrate.Start(Args("4"));

        // The array is compared as its JSON text, so the order of the taps and every field of each
        // must repeat.
        Assert.Equal(first.Json.GetProperty("taps").ToString(), again.Json.GetProperty("taps").ToString());
        Assert.NotEqual(first.Json.GetProperty("taps").ToString(), other.Json.GetProperty("taps").ToString());
    }

    [Theory]
    [InlineData(40, 90)]
    [InlineData(-30, 90)]
    [InlineData(-30, 30)]
    [InlineData(0, 60)]
    public void A_perfectly_steady_player_gets_their_bias_to_within_a_frame(int bias, int fps)
    {
        var run = Calibrate.Start("--headless", "--autoplay", "perfect", "--bias", Id(bias), "--fps", Id(fps), "--json");

        // The suggestion must be exact although taps can only fall on frames: all 24 are used and
        // none is rejected.
        Assert.Equal((bias, 24, 0), (run.Json.GetProperty("suggestion").GetInt32(), run["used"], run["rejected"]));
        // 500 / fps is half a frame in milliseconds. At 30 fps that is 16.7, so a bias of -30
        // allows a median from -46.7 to -13.3.
        Assert.InRange(run.Json.GetProperty("median").GetDouble(), bias - (500.0 / fps), bias + (500.0 / fps));
    }

    [Fact]
    public void Without_taps_nothing_is_suggested_and_apply_leaves_the_delay_alone()
    {
        var run = Calibrate.Start("--headless", "--autoplay", "miss", "--apply", "--json");

        // The property is present but null, so its kind is checked; reading it as a number would
        // throw.
        Assert.Equal(JsonValueKind.Null, run.Json.GetProperty("suggestion").ValueKind);
        Assert.Equal((0, 0, 0, 0), (run["used"], run["rejected"], run["delayBefore"], run["delayAfter"]));
        Assert.False(run.Json.GetProperty("applied").GetBoolean());
    }

    [Fact]
    public void Apply_saves_the_suggestion_as_the_delay_and_cancel_keeps_the_saved_one()
    {
        // All three runs share this directory, because each must find the delay the one before it
        // left. Calibrate.Start would delete the save between them.
        var data = Directory.CreateTempSubdirectory("cadence-calibrate-");
        try
        {
            var applied = Calibrate.StartIn(data.FullName, "--headless", "--autoplay", "perfect", "--bias", "40", "--apply", "--json");
            Assert.Equal((0, 40), (applied["delayBefore"], applied["delayAfter"]));
            Assert.True(applied.Json.GetProperty("applied").GetBoolean());

            // A new run reads the delay back from the save file, so it reached the disk.
            var cancelled = Calibrate.StartIn(data.FullName, "--headless", "--autoplay", "perfect", "--bias", "-30", "--json");
            Assert.Equal((-30, 40, 40), (cancelled.Json.GetProperty("suggestion").GetInt32(), cancelled["delayBefore"], cancelled["delayAfter"]));
            Assert.False(cancelled.Json.GetProperty("applied").GetBoolean());

            // The setting becomes the suggestion, not the saved delay plus it.
            var again = Calibrate.StartIn(data.FullName, "--headless", "--autoplay", "perfect", "--bias", "-30", "--apply", "--json");
            // Adding the suggestion to the saved delay would have given 10 here instead of -30.
            Assert.Equal((40, -30), (again["delayBefore"], again["delayAfter"]));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    // A player who taps a steady time after (or before) the sound, calibrated, plays the level as one
    // who taps right on the sound: the delay cancels their bias. With the delay's sign turned round
    // the bias doubles instead, and no tap is Perfect.
    [Theory]
    [InlineData(40)]
    [InlineData(-30)]
    public void The_suggested_delay_makes_a_late_or_early_players_taps_land_in_a_level(int bias)
    {
        var calibration = Calibrate.Start("--headless", "--autoplay", "human", "--bias", Id(bias), "--seed", "1", "--json");
        var suggestion = calibration.Json.GetProperty("suggestion").GetInt32();

        // The baseline: no bias and no delay, which shows what this way of tapping scores at its
        // best.
        var onTheSound = PlayTappingBySound(0, 0);
        var calibrated = PlayTappingBySound(bias, suggestion);
        var backwards = PlayTappingBySound(bias, -suggestion);

        var notes = onTheSound.Notes;
        // The suggestion is a multiple of 10 and may be a little off the bias, so the Perfect
        // counts may differ by a tenth of the notes, rounded down: 10 for 105 notes.
        Assert.True(Math.Abs(calibrated.Perfect - onTheSound.Perfect) <= notes / 10, $"delay {suggestion}: {calibrated.Perfect} perfect, on the sound {onTheSound.Perfect} of {notes}");
        Assert.Equal((0, 0), (calibrated.Miss, calibrated.EmptyTaps));
        Assert.True(backwards.Perfect == 0, $"delay {-suggestion}: {backwards.Perfect} of {notes} perfect");
        Assert.True(backwards.Score < calibrated.Score, $"delay {-suggestion} scored {backwards.Score}, {suggestion} scored {calibrated.Score}");
    }

    [Theory]
    [InlineData("--headless", "needs --autoplay")]
    [InlineData("--headless --autoplay human --screenshot x.png", "--screenshot needs the window")]
    [InlineData("--autoplay human --apply", "--apply is for a headless round")]
    [InlineData("--headless --autoplay human --bias 400", "--bias must be between")]
    [InlineData("--headless --autoplay human --fps 0", "--fps must be more than 0")]
    public void Options_that_cannot_go_together_are_one_clear_line(string args, string message)
    {
        var run = Calibrate.Start(args.Split(' '));

        Assert.Equal(CadenceCommandLine.UsageError, run.Exit);
        // Dropping empty entries removes the one after the final newline, so Single really counts
        // printed lines.
        var line = Assert.Single(run.Error.Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.StartsWith("cadence: ", line, StringComparison.Ordinal);
        Assert.Contains(message, line, StringComparison.Ordinal);
    }

    /// <summary>
    /// Plays one level on a data directory of its own, so no saved delay gets in and only delayMs,
    /// passed as an option, shifts the notes.
    /// </summary>
    private static PlayResult PlayTappingBySound(int biasMs, int delayMs)
    {
        var data = Directory.CreateTempSubdirectory("cadence-calibrated-play-");
        try
        {
            // "miss" only gets the player past the guide; the taps are the sound tapper's.
            var options = new PlayOptions { Song = 3, Autoplay = AutoplayMode.Miss, Group = "B", DelayMilliseconds = delayMs };
            return HeadlessPlay.Run(new LaunchOptions { DataDirectory = data.FullName }, options, prepare: (host, session) =>
                host.Runtime.AddFrameStep(FrameStage.EarlyUpdate, new SoundTapper(session, biasMs / 1000.0)));
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    /// <summary>Taps each regular note a fixed time after its onset is heard, whatever the notes on screen do.</summary>
    private sealed class SoundTapper(PlaySession session, double biasSeconds) : IFrameStep
    {
        /// <summary>
        /// Index of the first note not yet tapped or skipped. It only moves forward, so a note is
        /// tapped at most once.
        /// </summary>
        private int _next;

        public void Step()
        {
            // Nothing is tapped until the level has started and the song has a heard position; a
            // null position means waiting for a later frame.
            if (session.Level is not { isStartGame: true } level || AudioManager.Instance.HeardMusicTime(level.clockDrift.Song) is not { } heard)
            {
                return;
            }

            var notes = level.chartNotes;
            // Notes of other types are passed over without a tap.
            while (_next < notes.Count && notes[_next].type != AttackItemData.RegularType)
            {
                _next++;
            }

            // Subtracting musicPlayDelay turns the hit time into a position in the song. For a hit
            // at 10.0 s, a play delay of 2.0 and a bias of 0.04, the target is 8.04. With 0.010 s
            // frames the tap goes out once 8.035 is heard: half a frame of allowance centres the
            // error on the target instead of making every tap late.
            if (_next < notes.Count && heard >= notes[_next].hitTime - level.musicPlayDelay + biasSeconds - (Time.DeltaTime * 0.5))
            {
                // One Step taps at most one note, so a second note already due waits for the next
                // frame.
                _next++;
                EventCenter.Broadcast(GameEvent.OnGamePointerDown);
                EventCenter.Broadcast(GameEvent.OnGamePointerUp);
            }
        }
    }

    /// <summary>One <c>cadence calibrate</c> in this process, with what it printed.</summary>
    private sealed class Calibrate(int exit, string output, string error)
    {
        public int Exit { get; } = exit;

        public string Error { get; } = error;

        public JsonElement Json
        {
            // A failed run stops here with its error text as the message. Otherwise the last
            // non-empty line is parsed, so anything printed before it is ignored. The element
            // reads from its document, which therefore must not be disposed here.
            get
            {
                Assert.True(Exit == 0, Error);
                var last = output.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries)[^1];
                return JsonDocument.Parse(last).RootElement;
            }
        }

        /// <summary>
        /// For whole numbers only: a missing key, a null or a fraction throws, so such properties
        /// are read through Json.
        /// </summary>
        public int this[string key] => Json.GetProperty(key).GetInt32();

        public static Calibrate Start(params string[] args)
        {
            var data = Directory.CreateTempSubdirectory("cadence-calibrate-");
            try
            {
                return StartIn(data.FullName, args);
            }
            finally
            {
                data.Delete(recursive: true);
            }
        }

        public static Calibrate StartIn(string dataDirectory, params string[] args)
        {
            using var output = new StringWriter();
            using var error = new StringWriter();
            // The writers catch what the command prints, and their text is copied out before they
            // are disposed.
            var exit = CadenceCommandLine.Run(["calibrate", .. args, "--data-dir", dataDirectory], output, error);
            return new Calibrate(exit, output.ToString(), error.ToString());
        }
    }
}
