/*
 * Builds results by hand, without playing anything, and checks how ToJson and ToSummary write
 * them. Most theory rows pair one measurement with its exact JSON and its summary line, while the
 * rest of the result stays fixed. The two forms round differently, so the samples carry more
 * decimals than either one prints.
 */
using System.Text.Json;
using Cadence.Engine.Timing;
using Cadence.Game.Gameplay.Level;
using Cadence.Play;

namespace Cadence.Tests.Play;

public sealed class PlayResultTests
{
    /// <summary>
    /// The JSON keeps up to three decimals and drops trailing zeros (-40.0004 becomes -40), while
    /// the summary has one decimal and a sign. A default drift means nothing was measured and
    /// becomes null, not zero.
    /// </summary>
    public static TheoryData<string, ClockDrift, string, string> Drifts => new()
    {
        // name, drift, its JSON, its line in the summary
        { "measured", new ClockDrift(5000, 12.34567, -40.0004), """{"mean":12.346,"max":-40}""", "notes against the song as heard: +12.3 ms on average, -40.0 ms at most" },
        { "never heard", default, "null", "notes against the song as heard: not measured (the song was never heard)" },
    };

    [Theory]
    [MemberData(nameof(Drifts))]
    public void The_drift_goes_into_the_json_in_milliseconds_and_into_the_summary(string name, ClockDrift drift, string json, string line)
    {
        var result = new PlayResult(10, 1, 100, 1, 1, 0, 0, 0, 0, 0, false, 0, 1, 1, 900, 10.0, drift);

        var parsed = JsonDocument.Parse(result.ToJson()).RootElement;

        // The raw text is compared, so property order and number format count: -40.0 would fail
        // where -40 passes. The message names the row that failed.
        Assert.True(parsed.GetProperty("driftMs").GetRawText() == json, $"{name}: {result.ToJson()}");
        Assert.Equal(10.0, parsed.GetProperty("simSeconds").GetDouble());
        Assert.Contains(line, result.ToSummary(), StringComparison.Ordinal);
    }

    /// <summary>
    /// Unlike the drift, default counts are a real outcome and are written as zeros.
    /// </summary>
    public static TheoryData<GcCollections, string, string> Collections => new()
    {
        // collections, their JSON, their line in the summary
        { new GcCollections(12, 3, 1), """{"gen0":12,"gen1":3,"gen2":1}""", "collections during the level: gen0 12, gen1 3, gen2 1" },
        { default, """{"gen0":0,"gen1":0,"gen2":0}""", "collections during the level: gen0 0, gen1 0, gen2 0" },
    };

    [Theory]
    [MemberData(nameof(Collections))]
    public void The_collections_go_into_the_json_by_generation_and_into_the_summary(GcCollections gc, string json, string line)
    {
        var result = new PlayResult(10, 1, 100, 1, 1, 0, 0, 0, 0, 0, false, 0, 1, 1, 900, 10.0, default, gc);

        var parsed = JsonDocument.Parse(result.ToJson()).RootElement;

        Assert.Equal(json, parsed.GetProperty("gc").GetRawText());
        Assert.Contains(line, result.ToSummary(), StringComparison.Ordinal);
    }

    [Fact]
    public void Collections_between_two_counts_are_their_difference_by_generation()
    {
        // By generation: 9 - 4 = 5, 3 - 1 = 2 and 1 - 1 = 0.
        Assert.Equal(new GcCollections(5, 2, 0), new GcCollections(9, 3, 1) - new GcCollections(4, 1, 1));
    }

    /// <summary>
    /// The frame rate is derived, not stored: 7655 frames over 85.46 seconds give 89.57. With no
    /// frames and no time it must come out as 0, since 0 / 0 would be NaN. The times have up to
    /// three decimals in the JSON and two in the summary, so 12.3456 is 12.346 in one and 12.35 in
    /// the other.
    /// </summary>
    public static TheoryData<string, FrameTimeSummary, string, string> FrameTimes => new()
    {
        // name, the level's frame times, their JSON, their line in the summary
        {
            "a window's frames",
            new FrameTimeSummary(11.1049, 12.3456, 27.26, 83, 7655, 85.46),
            """{"median":11.105,"p99":12.346,"max":27.26,"over":83,"frames":7655,"fps":89.57}""",
            "level frames: 89.57 fps, 11.10 ms median, 12.35 ms p99, 27.26 ms longest, 83 late of 7655"
        },
        {
            "none counted",
            default,
            """{"median":0,"p99":0,"max":0,"over":0,"frames":0,"fps":0}""",
            "level frames: 0.00 fps, 0.00 ms median, 0.00 ms p99, 0.00 ms longest, 0 late of 0"
        },
    };

    [Theory]
    [MemberData(nameof(FrameTimes))]
    public void The_level_frame_times_go_into_the_json_and_into_the_summary(string name, FrameTimeSummary frames, string json, string line)
    {
        var result = new PlayResult(10, 1, 100, 1, 1, 0, 0, 0, 0, 0, false, 0, 1, 1, 900, 10.0, default) { FrameMs = frames };

        var parsed = JsonDocument.Parse(result.ToJson()).RootElement;

        Assert.True(parsed.GetProperty("frameMs").GetRawText() == json, $"{name}: {result.ToJson()}");
        Assert.Contains(line, result.ToSummary(), StringComparison.Ordinal);
    }

    [Fact]
    public void The_wall_time_of_each_phase_goes_into_the_json_with_their_total_and_into_the_summary()
    {
        // These add up to 475.76, written as 475.8 in the JSON and 476 in the summary. The
        // summary's rounded phases add up to only 475, so the total has to be rounded from the
        // exact sum and not added from rounded parts.
        var phases = new PhaseTimes(LaunchMs: 95.04, LoadMs: 210.46, MenusMs: 40, LevelMs: 118.26, ResultMs: 12);
        var result = new PlayResult(10, 1, 100, 1, 1, 0, 0, 0, 0, 0, false, 0, 1, 1, 900, 10.0, default) { PhasesMs = phases };

        var parsed = JsonDocument.Parse(result.ToJson()).RootElement;

        Assert.Equal("""{"launch":95,"load":210.5,"menus":40,"level":118.3,"result":12,"total":475.8}""", parsed.GetProperty("phasesMs").GetRawText());
        Assert.Contains("wall time: 95 ms launch, 210 ms loading, 40 ms menus, 118 ms level, 12 ms result, 476 ms in all", result.ToSummary(), StringComparison.Ordinal);
    }
}
