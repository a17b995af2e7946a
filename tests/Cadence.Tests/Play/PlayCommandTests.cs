using System.Globalization;
using System.Text.Json;

namespace Cadence.Tests.Play;

/// <summary><c>cadence play --headless</c> with each autoplayer over the real songs, charts and layouts.</summary>
public sealed class PlayCommandTests
{
    public static TheoryData<int> Songs() => [.. Enumerable.Range(1, 12)];

    private static string Id(int value) => value.ToString(CultureInfo.InvariantCulture);

    [Theory]
    [MemberData(nameof(Songs))]
    public void Perfect_autoplay_hits_every_regular_note_perfect_and_tops_a_fresh_board(int song)
    {
        var run = PlayRun.Start("--headless", "--song", Id(song), "--autoplay", "perfect", "--ab", "B", "--json");

        var notes = run["notes"];
        Assert.True(notes > 0);
        Assert.Equal((notes, 0, 0, 0, 0, 0), (run["perfect"], run["great"], run["good"], run["ok"], run["miss"], run["emptyTaps"]));
        Assert.Equal(100 * notes * (notes + 1) / 2, run["score"]);
        Assert.Equal((notes, 1, song), (run["maxCombo"], run["rank"], run["song"]));
        Assert.False(run.Json.GetProperty("failed").GetBoolean());
    }

    // Coarse frames as well: the nearest frame is still well inside the perfect window.
    [Theory]
    [MemberData(nameof(Songs))]
    public void In_group_A_perfect_autoplay_lets_every_forbidden_note_pass(int song)
    {
        var run = PlayRun.Start("--headless", "--song", Id(song), "--autoplay", "perfect", "--ab", "A", "--fps", "30", "--json");

        Assert.False(run.Json.GetProperty("failed").GetBoolean());
        Assert.Equal((run["notes"], 0), (run["perfect"], run["emptyTaps"]));
    }

    [Theory]
    [InlineData(1)]
    [InlineData(12)]
    public void Miss_autoplay_scores_nothing_and_misses_every_note(int song)
    {
        var run = PlayRun.Start("--headless", "--song", Id(song), "--autoplay", "miss", "--ab", "A", "--json");

        Assert.Equal((0, run["notes"], 0, 0), (run["score"], run["miss"], run["perfect"] + run["great"] + run["good"] + run["ok"], run["maxCombo"]));
        Assert.False(run.Json.GetProperty("failed").GetBoolean());
    }

    [Fact]
    public void Human_autoplay_mixes_grades_plausibly_and_repeats_itself_with_the_same_seed()
    {
        string[] Args(string seed) => ["--headless", "--song", "6", "--autoplay", "human", "--seed", seed, "--ab", "A", "--json"];
        var first = PlayRun.Start(Args("7"));
        var again = PlayRun.Start(Args("7"));
        var other = PlayRun.Start(Args("8"));

        Assert.Equal(first.Outcome, again.Outcome);
        Assert.NotEqual(first["score"], other["score"]);

        // An error of 25 ms against a perfect window of 22 ms: most taps perfect, many not, few misses.
        var notes = first["notes"];
        var graded = first["perfect"] + first["great"] + first["good"] + first["ok"];
        Assert.Equal(notes, graded + first["miss"]);
        Assert.InRange(first["perfect"], notes / 2, notes * 9 / 10);
        Assert.True(first["great"] > 0 && first["good"] > 0, first.Output);
        Assert.InRange(first["miss"], 0, notes / 50);
        Assert.InRange(first["score"], 1, (100 * notes * (notes + 1) / 2) - 1);
        Assert.False(first.Json.GetProperty("failed").GetBoolean());
    }

    [Fact]
    public void Tapping_a_forbidden_note_fails_the_run_and_giving_up_shows_the_result()
    {
        var run = PlayRun.Start("--headless", "--song", "8", "--autoplay", "perfect", "--ab", "A", "--fail-at", "10", "--json");

        Assert.True(run.Json.GetProperty("failed").GetBoolean());
        Assert.Equal(0, run["revives"]);
        var graded = run["perfect"];
        Assert.InRange(graded, 1, run["notes"] - 1);
        Assert.Equal(100 * graded * (graded + 1) / 2, run["score"]);

        // The run ends on the fail screen, long before the song would have.
        Assert.True(run.Json.GetProperty("simSeconds").GetDouble() < 40, run.Output);
    }

    [Fact]
    public void A_pause_and_its_countdown_cost_no_note()
    {
        var plain = PlayRun.Start("--headless", "--song", "3", "--autoplay", "perfect", "--ab", "A", "--json");
        var paused = PlayRun.Start("--headless", "--song", "3", "--autoplay", "perfect", "--ab", "A", "--pause-at", "12.3", "--json");

        Assert.Equal(plain["score"], paused["score"]);
        Assert.Equal(plain["notes"], paused["perfect"]);
        Assert.True(paused.Json.GetProperty("simSeconds").GetDouble() > plain.Json.GetProperty("simSeconds").GetDouble() + 1, paused.Output);
    }

    // The headless output pulls the mix by the game clock to the sample, so the level's clock and the
    // song as heard keep one distance for the whole song. The song starts on a frame and its audio is
    // mixed once the frame is over, which can put it up to a frame ahead of the notes, never behind.
    [Theory]
    [InlineData(10, 90)]
    [InlineData(10, 30)]
    [InlineData(5, 144)]
    public void Headless_the_notes_keep_to_the_song_as_heard_within_the_frame_it_started_on(int song, int fps)
    {
        var run = PlayRun.Start("--headless", "--song", Id(song), "--autoplay", "perfect", "--ab", "B", "--fps", Id(fps), "--json");

        var drift = run.Json.GetProperty("driftMs");
        var (mean, max) = (drift.GetProperty("mean").GetDouble(), drift.GetProperty("max").GetDouble());
        Assert.True(Math.Abs(max - mean) <= 0.01, run.Output);
        Assert.InRange(mean, (-1000.0 / fps) - 0.01, 0.01);
    }

    // The counts depend on the machine; their shape does not. A collection of a generation collects the
    // younger ones too, so the counts never grow with the generation.
    [Fact]
    public void The_json_reports_the_collections_during_the_level_by_generation()
    {
        var run = PlayRun.Start("--headless", "--song", "2", "--autoplay", "miss", "--fps", "30", "--json");

        var gc = run.Json.GetProperty("gc");
        Assert.Equal(["gen0", "gen1", "gen2"], gc.EnumerateObject().Select(p => p.Name));
        Assert.All(gc.EnumerateObject(), p => Assert.Equal(JsonValueKind.Number, p.Value.ValueKind));
        var (gen0, gen1, gen2) = (gc.GetProperty("gen0").GetInt32(), gc.GetProperty("gen1").GetInt32(), gc.GetProperty("gen2").GetInt32());
        Assert.True(gen0 >= gen1 && gen1 >= gen2 && gen2 >= 0, run.Output);
    }

    // Wall times depend on the machine; that every stretch is there, none negative, and the total
    // their sum does not.
    [Fact]
    public void The_json_reports_the_wall_time_of_each_phase_of_the_run()
    {
        var run = PlayRun.Start("--headless", "--song", "2", "--autoplay", "perfect", "--fps", "30", "--json");

        var phases = run.Json.GetProperty("phasesMs");
        Assert.Equal(["launch", "load", "menus", "level", "result", "total"], phases.EnumerateObject().Select(p => p.Name));
        var ms = phases.EnumerateObject().ToDictionary(p => p.Name, p => p.Value.GetDouble());
        Assert.All(ms.Values, value => Assert.True(value >= 0, run.Output));
        Assert.True(ms["level"] > 0, run.Output);
        Assert.Equal(ms["launch"] + ms["load"] + ms["menus"] + ms["level"] + ms["result"], ms["total"], 0.5);
    }

    // The mixer places the song on the sample its schedule asks for, whichever frame the level starts
    // it on, so headless the notes and the song as heard keep together to a fraction of a sample.
    [Theory]
    [InlineData(10, 90)]
    [InlineData(5, 144)]
    [InlineData(2, 30)]
    public void Headless_the_song_starts_on_the_sample_the_level_expects(int song, int fps)
    {
        var run = PlayRun.Start("--headless", "--song", Id(song), "--autoplay", "perfect", "--ab", "B", "--fps", Id(fps), "--json");

        var drift = run.Json.GetProperty("driftMs");
        Assert.InRange(drift.GetProperty("mean").GetDouble(), -0.02, 0.02);
        Assert.InRange(drift.GetProperty("max").GetDouble(), -0.02, 0.02);
    }

    [Fact]
    public void Without_json_the_result_is_a_short_summary()
    {
        var run = PlayRun.Start("--headless", "--song", "2", "--autoplay", "miss", "--fps", "30");

        Assert.Equal(0, run.Exit);
        Assert.Contains("song 2, character 1: score 0, rank 200", run.Output, StringComparison.Ordinal);
        Assert.Matches(@"notes against the song as heard: [+-]?\d+\.\d ms on average, [+-]?\d+\.\d ms at most", run.Output);
        Assert.Matches(@"collections during the level: gen0 \d+, gen1 \d+, gen2 \d+", run.Output);
        Assert.DoesNotContain("{", run.Output, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("there is no song 99", "--headless", "--song", "99", "--autoplay", "perfect")]
    [InlineData("there is no character 42", "--headless", "--song", "1", "--character", "42", "--autoplay", "perfect")]
    [InlineData("--autoplay takes Human, Miss or Perfect, not 'sometimes'", "--headless", "--song", "1", "--autoplay", "sometimes")]
    [InlineData("--ab takes A or B, not 'C'", "--headless", "--song", "1", "--autoplay", "perfect", "--ab", "C")]
    [InlineData("--song takes a whole number, not 'abc'", "--headless", "--song", "abc", "--autoplay", "perfect")]
    [InlineData("--pause-at takes a number, not 'soon'", "--headless", "--song", "1", "--autoplay", "perfect", "--pause-at", "soon")]
    [InlineData("--trace places buttons in the window", "--headless", "--song", "1", "--autoplay", "perfect", "--trace", "trace.txt")]
    [InlineData("--fps", "--headless", "--song", "1", "--autoplay", "perfect", "--fps", "0")]
    [InlineData("--song", "--headless", "--autoplay", "perfect")]
    [InlineData("needs --autoplay", "--headless", "--song", "1")]
    [InlineData("--screenshot needs the window", "--headless", "--song", "1", "--autoplay", "perfect", "--screenshot", "x.png", "--at", "3")]
    [InlineData("go together", "--song", "1", "--screenshot", "x.png")]
    [InlineData("add --headless", "--song", "1", "--record-audio", "x.wav")]
    [InlineData("needs group A", "--headless", "--song", "1", "--autoplay", "perfect", "--ab", "B", "--fail-at", "3")]
    [InlineData("0 or more", "--headless", "--song", "1", "--autoplay", "perfect", "--pause-at", "-1")]
    [InlineData("it needs --fail-at and the window", "--headless", "--song", "1", "--autoplay", "perfect", "--fail-at", "3", "--fail-screen", "stay")]
    [InlineData("it needs --fail-at and the window", "--song", "1", "--autoplay", "perfect", "--fail-screen", "stay")]
    [InlineData("--fail-screen takes give-up or stay, not 'later'", "--headless", "--song", "1", "--autoplay", "perfect", "--fail-screen", "later")]
    [InlineData("--run-mode takes Debug or Release, not 'Beta'", "--headless", "--song", "1", "--autoplay", "perfect", "--run-mode", "Beta")]
    public void Bad_options_are_one_line_and_a_failing_exit(string expected, params string[] args)
    {
        var run = PlayRun.Start(args);

        Assert.NotEqual(0, run.Exit);
        var line = Assert.Single(run.ErrorLines);
        Assert.StartsWith("cadence: ", line, StringComparison.Ordinal);
        Assert.Contains(expected, line, StringComparison.Ordinal);
        Assert.Empty(run.Output);
    }
}
