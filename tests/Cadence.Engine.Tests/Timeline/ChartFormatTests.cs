/*
 * Checks the chart JSON format through ChartReader.Read and ChartWriter.Write: valid text becomes
 * the expected chart, a written chart reads back equal, and bad input fails as a
 * ChartFormatException whose message locates the problem. The name passed as Read's second
 * argument is what those messages quote. The last two tests feed in damaged bytes and mutated
 * text, where either a chart or a format error is accepted and another exception type fails the
 * test.
 */
using System.Text;
using Cadence.Engine.Timeline;

namespace Cadence.Engine.Tests.Timeline;

public sealed class ChartFormatTests
{
    /// <summary>
    /// Also the seed for the byte-damage test below, so it covers an int payload, an event without
    /// one and a kind without a value.
    /// </summary>
    private const string Example =
        """{"version":1,"sampleRate":48000,"tracks":[{"id":"music2","events":[{"start":96000,"int":1},{"start":120000},{"start":150000,"kind":"forbidden"}]}]}""";

    [Fact]
    public void Reads_the_documented_example()
    {
        var chart = ChartReader.Read(Example, "music2");

        Assert.Equal(48000, chart.SampleRate);
        var track = Assert.IsType<ChartTrack>(chart.GetTrack(Chart.MusicTrackId(2)));
        Assert.Equal(
            [
                new ChartEvent(96000, ChartPayload.FromInt(1)),
                new ChartEvent(120000),
                new ChartEvent(150000, ChartPayload.FromOther("forbidden")),
            ],
            track.Events);
        // 96000 samples at 48000 a second is 2 seconds.
        Assert.Equal(2.0, chart.StartSeconds(track.Events[0]));
        Assert.Null(chart.GetTrack("music3"));
    }

    [Fact]
    public void Every_payload_kind_survives_a_write_and_a_read()
    {
        // Holds the edges: no payload, a negative and the largest int, a kind with and without a
        // value, the largest start, characters that need escaping or lie outside ASCII, and a
        // track with no events. The two events at 10 also show that a tie keeps its order.
        var original = new Chart(44100,
        [
            new ChartTrack("music7",
            [
                new ChartEvent(0),
                new ChartEvent(10, ChartPayload.FromInt(-5)),
                new ChartEvent(10, ChartPayload.FromInt(int.MaxValue)),
                new ChartEvent(20, ChartPayload.FromOther("forbidden")),
                new ChartEvent(long.MaxValue, ChartPayload.FromOther("label", "say \"hi\" – ♪\n")),
            ]),
            new ChartTrack("empty", []),
        ]);

        var text = ChartWriter.Write(original);
        var copy = ChartReader.Read(Encoding.UTF8.GetBytes(text), "copy");

        Assert.Equal(original.SampleRate, copy.SampleRate);
        Assert.Equal(["music7", "empty"], copy.Tracks.Select(t => t.Id));
        Assert.Equal(original.Tracks[0].Events, copy.Tracks[0].Events);
        Assert.Empty(copy.Tracks[1].Events);
        // Writing the copy must give the same text again, which also catches a difference the
        // comparisons above do not look at.
        Assert.Equal(text, ChartWriter.Write(copy));
        Assert.Contains("\"sampleRate\": 44100", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Events_out_of_order_are_sorted_keeping_the_order_of_equal_starts()
    {
        var chart = ChartReader.Read(
            """{"version":1,"sampleRate":100,"tracks":[{"id":"t","events":[{"start":50,"int":1},{"start":10,"int":2},{"start":50,"int":3},{"start":10,"int":4}]}]}""",
            "unsorted");

        // The starts are 50, 10, 50, 10, so the two at 10 (2, then 4) come first and the two at 50
        // (1, then 3) follow; an unstable sort could swap either pair.
        Assert.Equal([2, 4, 1, 3], chart.Tracks[0].Events.Select(e => e.IntValue));
    }

    [Fact]
    public void A_chart_built_in_code_rejects_duplicate_track_ids()
    {
        Assert.Throws<ArgumentException>(() => new Chart(48000, [new ChartTrack("a", []), new ChartTrack("a", [])]));
    }

    public static TheoryData<string, string[]> Malformed => new()
    {
        { "{", ["'bad'", "not valid JSON"] },
        { "[]", ["'bad'", "an object"] },
        { """{"version":1,"tracks":[]}""", ["'bad'", "'sampleRate' is missing"] },
        { """{"version":1,"sampleRate":0,"tracks":[]}""", ["'bad'", "must be positive"] },
        { """{"version":1,"sampleRate":-48000,"tracks":[]}""", ["'bad'", "must be positive"] },
        { """{"version":1,"sampleRate":44.1,"tracks":[]}""", ["'bad'", "'sampleRate'", "44.1"] },
        { """{"version":2,"sampleRate":48000,"tracks":[]}""", ["'bad'", "version 2"] },
        { """{"sampleRate":48000,"tracks":[]}""", ["'bad'", "'version' is missing"] },
        { """{"version":1,"sampleRate":48000}""", ["'bad'", "'tracks' is missing"] },
        { """{"version":1,"sampleRate":48000,"tracks":[],"tempo":120}""", ["'bad'", "unknown key 'tempo'"] },
        { """{"version":1,"sampleRate":48000,"sampleRate":44100,"tracks":[]}""", ["'bad'", "not valid JSON"] },
        { """{"version":1,"sampleRate":48000,"tracks":[{"id":"a","events":[]},{"id":"a","events":[]}]}""", ["'bad'", "track 'a' (index 1)", "already has this id"] },
        { """{"version":1,"sampleRate":48000,"tracks":[{"events":[]}]}""", ["'bad'", "track 0", "'id' is missing"] },
        { """{"version":1,"sampleRate":48000,"tracks":[{"id":"a"}]}""", ["'bad'", "track 'a'", "'events' is missing"] },
        { """{"version":1,"sampleRate":48000,"tracks":[{"id":"a","events":[],"loop":true}]}""", ["'bad'", "track 'a'", "unknown key 'loop'"] },
        { """{"version":1,"sampleRate":48000,"tracks":[{"id":"a","events":[{"start":0},{"int":1}]}]}""", ["'bad'", "track 'a', event 1", "'start' is missing"] },
        { """{"version":1,"sampleRate":48000,"tracks":[{"id":"a","events":[{"start":-1}]}]}""", ["'bad'", "track 'a', event 0", "negative"] },
        { """{"version":1,"sampleRate":48000,"tracks":[{"id":"a","events":[{"start":1.5}]}]}""", ["'bad'", "track 'a', event 0", "whole number"] },
        { """{"version":1,"sampleRate":48000,"tracks":[{"id":"a","events":[{"start":"10"}]}]}""", ["'bad'", "track 'a', event 0", "whole number"] },
        { """{"version":1,"sampleRate":48000,"tracks":[{"id":"a","events":[{"start":0,"int":3000000000}]}]}""", ["'bad'", "event 0", "'int'"] },
        { """{"version":1,"sampleRate":48000,"tracks":[{"id":"a","events":[{"start":0,"int":1,"kind":"forbidden"}]}]}""", ["'bad'", "event 0", "not both"] },
        { """{"version":1,"sampleRate":48000,"tracks":[{"id":"a","events":[{"start":0,"value":"x"}]}]}""", ["'bad'", "event 0", "needs a 'kind'"] },
        { """{"version":1,"sampleRate":48000,"tracks":[{"id":"a","events":[{"start":0,"kind":""}]}]}""", ["'bad'", "event 0", "'kind' is empty"] },
        { """{"version":1,"sampleRate":48000,"tracks":[{"id":"a","events":[{"start":0,"kind":"x","value":"\ud800"}]}]}""", ["'bad'", "event 0", "'value'"] },
        { """{"version":1,"sampleRate":48000,"tracks":[{"id":"a","events":[{"start":0,"pitch":3}]}]}""", ["'bad'", "event 0", "unknown key 'pitch'"] },
        { """{"\ud800":1,"version":1,"sampleRate":48000,"tracks":[]}""", ["'bad'", "key that is not valid text"] },
        { """{"version":1,"sampleRate":48000,"tracks":[{"id":"a","events":[{"start":0,"\udc00x":3}]}]}""", ["'bad'", "key that is not valid text"] },
    };

    [Theory]
    [MemberData(nameof(Malformed))]
    public void Malformed_charts_fail_naming_where(string json, string[] expectedParts)
    {
        var exception = Assert.Throws<ChartFormatException>(() => ChartReader.Read(json, "bad"));

        foreach (var part in expectedParts)
        {
            // The match is ordinal and case-sensitive, so rewording one of these parts of a
            // message means updating its row.
            Assert.Contains(part, exception.Message, StringComparison.Ordinal);
        }
    }

    [Fact]
    public void Damaged_bytes_give_a_chart_or_a_format_error_and_nothing_else()
    {
        // The fixed seed gives the same mutations on each run, so a failure can be repeated.
        var random = new Random(20261223);
        var valid = Encoding.UTF8.GetBytes(Example);
        int charts = 0, errors = 0, attempts = 0;

        // Counts the outcome of one read. Only ChartFormatException is caught, so another
        // exception escapes and fails the test at once.
        void Attempt(byte[] bytes)
        {
            attempts++;
            try
            {
                _ = ChartReader.Read(bytes, "fuzz");
                charts++;
            }
            catch (ChartFormatException)
            {
                errors++;
            }
        }

        // Every prefix is tried, from no bytes up to the whole text; that last one is undamaged
        // and reads as a chart.
        for (var length = 0; length <= valid.Length; length++)
        {
            Attempt(valid[..length]);
        }

        // Pieces the format is built from, so that mutations often stay JSON and reach the checks.
        byte[][] pieces = [.. new[] { "{", "}", "[", "]", ",", ":", "\"start\"", "\"int\"", "\"kind\"", "\"value\"", "\"id\"", "\"events\"",
            "-1", "0", "1e3", "99999999999999999999", "null", "true", "\"\\ud800\"", "\"x\"" }.Select(Encoding.UTF8.GetBytes)];
        for (var i = 0; i < 4000; i++)
        {
            var bytes = valid.ToList();
            var edits = random.Next(1, 4);
            for (var e = 0; e < edits; e++)
            {
                // The position may equal the length, which only an insertion can use. The guards
                // below send a replace or a remove at that position to the default case, which
                // inserts.
                var at = random.Next(bytes.Count + 1);
                switch (random.Next(4))
                {
                    case 0 when at < bytes.Count:
                        bytes[at] = (byte)random.Next(256);
                        break;
                    case 1 when at < bytes.Count:
                        // Removes 1 to 7 bytes, cut short at the end of the text: with 3 bytes
                        // left, a draw of 5 removes 3.
                        bytes.RemoveRange(at, Math.Min(random.Next(1, 8), bytes.Count - at));
                        break;
                    default:
                        bytes.InsertRange(at, pieces[random.Next(pieces.Length)]);
                        break;
                }
            }

            Attempt([.. bytes]);
        }

        // Pure noise of 0 to 63 bytes, with no valid chart to start from.
        for (var i = 0; i < 1000; i++)
        {
            var bytes = new byte[random.Next(64)];
            random.NextBytes(bytes);
            Attempt(bytes);
        }

        // Attempts are counted before the read and outcomes after it, so the sum shows that each
        // one ended in one of the two ways.
        Assert.Equal(attempts, charts + errors);
        Assert.True(charts > 0, "some damaged charts should still read");
        Assert.True(errors > 0, "some damaged charts should fail");
    }

    public static TheoryData<string> Kinds => ["lone surrogates", "invalid values"];

    [Theory]
    [MemberData(nameof(Kinds))]
    public void A_lone_surrogate_or_an_invalid_value_anywhere_gives_a_chart_or_a_format_error(string kind)
    {
        const string valid = """{"version":1,"sampleRate":48000,"tracks":[{"id":"music2","events":[{"start":96000,"int":1},{"start":120000},{"start":150000,"kind":"label","value":"hi"}]},{"id":"x","events":[]}]}""";
        // Any kind other than the first selects the invalid values, so a new entry in Kinds needs
        // its own branch here.
        var inputs = kind == "lone surrogates" ? JsonMutations.LoneSurrogates(valid) : JsonMutations.InvalidValues(valid);
        var (charts, errors) = (0, 0);
        foreach (var json in inputs)
        {
            try
            {
                _ = ChartReader.Read(json, "fuzz");
                charts++;
            }
            catch (ChartFormatException error)
            {
                Assert.StartsWith("Chart 'fuzz'", error.Message, StringComparison.Ordinal);
                errors++;
            }
            catch (Exception other) when (other is not Xunit.Sdk.XunitException)
            {
                Assert.Fail($"{other} for the chart {json}");
            }
        }

        // Only errors are required; the count of charts is not asserted, since a mutation may or
        // may not leave a readable chart.
        Assert.True(errors > 0);
    }
}
