/*
 * Checks two readers of analytics lines against each other. The general reader,
 * BatchLines.AnyLine, serves as the oracle: for every sample the batch reader must give the same
 * verdict, the same event and the same problem text. The samples are mostly edits of one
 * well-formed line. A separate test asks BatchLines.GameLine directly, because agreement alone
 * would not show that the quick reader had handled anything.
 */
using System.Text;
using Cadence.Services.Analytics;

namespace Cadence.Services.Tests;

/// <summary>The one-pass reader of the game's lines answers every line as the general reader does.</summary>
public sealed class BatchLinesTests
{
    /// <summary>
    /// The samples are made from this text with string replacement, which returns its input
    /// unchanged when nothing matches. After an edit here, check that each Replace below still
    /// finds its text, or a case silently turns into the plain line.
    /// </summary>
    private const string Game = """{"time":"2026-03-01T12:00:00.0000000Z","seq":7,"event":"game_start","properties":{"mode_level":3,"life_first":true,"name":"节奏","_duration":1.5}}""";

    public static TheoryData<string> Lines => new()
    {
        Game,
        """{"time":"2026-03-01T12:00:01Z","seq":8,"property":"_current_level","properties":{"_current_level":3}}""",
        """  {"properties":{},"event":"app_open","seq":9,"time":"2026-03-01T12:00:02+08:00"}  """,
        Game.Replace("\"mode_level\":3", "\"mode_level\":[3]", StringComparison.Ordinal),
        Game.Replace("\"mode_level\":3", "\"mode_level\":{\"a\":1}", StringComparison.Ordinal),
        Game.Replace("\"mode_level\":3", "\"mode_level\":null", StringComparison.Ordinal),
        Game.Replace("\"life_first\"", "\"mode_level\"", StringComparison.Ordinal),
        Game.Replace("\"life_first\"", "\"mode_\\u006cevel\"", StringComparison.Ordinal),
        Game.Replace("\"life_first\"", "\"lif\\u0065_first\"", StringComparison.Ordinal),
        Game.Replace("\"seq\":7", "\"seq\":7,\"seq\":8", StringComparison.Ordinal),
        Game.Replace("\"seq\":7", "\"seq\":\"7\"", StringComparison.Ordinal),
        Game.Replace("\"seq\":7", "\"seq\":7.5", StringComparison.Ordinal),
        Game.Replace("\"seq\":7", "\"s\\u0065q\":7", StringComparison.Ordinal),
        Game.Replace("\"seq\":7,", "", StringComparison.Ordinal),
        Game.Replace("\"seq\":7", "\"seq\":7,\"extra\":{\"x\":[1,2]}", StringComparison.Ordinal),
        Game.Replace("\"seq\":7", "\"seq\":7,\"property\":\"x\"", StringComparison.Ordinal),
        Game.Replace("\"event\":\"game_start\",", "", StringComparison.Ordinal),
        Game.Replace("\"game_start\"", "5", StringComparison.Ordinal),
        Game.Replace("game_start", new string('n', 257), StringComparison.Ordinal),
        Game.Replace("game_start", new string('n', 256), StringComparison.Ordinal),
        Game.Replace("2026-03-01T12:00:00.0000000Z", "yesterday", StringComparison.Ordinal),
        Game.Replace("\"2026-03-01T12:00:00.0000000Z\"", "20260301", StringComparison.Ordinal),
        Game.Replace("\"properties\":{", "\"properties\":[{", StringComparison.Ordinal).Replace("}}", "}]}", StringComparison.Ordinal),
        Game.Replace(",\"properties\":{\"mode_level\":3,\"life_first\":true,\"name\":\"节奏\",\"_duration\":1.5}", "", StringComparison.Ordinal),
        Game + "x",
        Game + "{}",
        Game[..^1],
        Game + "//",
        "[" + Game + "]",
        "\"text\"",
        Game.Replace("\"mode_level\":3", string.Join(",", Enumerable.Range(0, 40).Select(i => $"\"p{i}\":{i}")), StringComparison.Ordinal),
        Game.Replace("\"mode_level\":3", string.Join(",", Enumerable.Range(0, 40).Select(i => $"\"p{i % 39}\":{i}")), StringComparison.Ordinal),
    };

    [Theory]
    [MemberData(nameof(Lines))]
    public void The_quick_reader_and_the_general_one_agree(string line)
    {
        var bytes = Encoding.UTF8.GetBytes(line);
        var general = BatchLines.AnyLine.TryRead(bytes, out var expected, out var expectedProblem);

        var read = BatchLines.TryRead(bytes, 10, out var events, out var problem);

        Assert.Equal(general, read);
        if (general)
        {
            // A single line must yield exactly one event, equal to the oracle's.
            var got = Assert.Single(events);
            Assert.Equal(expected, got);
        }
        else
        {
            // The batch reader puts the line's number, counted from 1, before the general reader's
            // problem text.
            Assert.Equal("line 1: " + expectedProblem, problem);
        }
    }

    [Fact]
    public void The_games_own_line_takes_the_quick_way_with_its_properties_as_sent()
    {
        // Asking GameLine itself pins down that the common form is read there; the comparison test
        // would still pass if every line went to the general reader.
        var verdict = BatchLines.GameLine.TryRead(Encoding.UTF8.GetBytes(Game), out var read, out _);

        Assert.Equal(BatchLines.GameLine.Verdict.Read, verdict);
        // The properties are expected as the same JSON text that was sent, with order and number
        // format kept, and the time as a UTC instant.
        Assert.Equal(new Storage.AnalyticsEvent(new DateTimeOffset(2026, 3, 1, 12, 0, 0, TimeSpan.Zero), 7, "event", "game_start",
            """{"mode_level":3,"life_first":true,"name":"节奏","_duration":1.5}"""), read);
    }
}
