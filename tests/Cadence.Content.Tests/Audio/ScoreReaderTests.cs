/*
 * Reads a small valid score and checks the notes and timing that come out, then damages the same
 * text in one place at a time and checks the error. Both tests start from one constant, so a
 * change to its wording can stop a damage case from finding its target. Errors must name the file
 * passed to the reader and the field at fault.
 */
using Cadence.Content.Audio.Scores;

namespace Cadence.Content.Tests.Audio;

public sealed class ScoreReaderTests
{
    /// <summary>
    /// One bar of 4/4 holds 16 steps. A lead note reads step:pitch:length, with an optional
    /// velocity last.
    /// </summary>
    private const string Good = """
        {
          "title": "Test", "bpm": 120, "meter": "4/4", "level": 1, "tap": ["lead"],
          "instruments": { "lead": { "wave": "saw" }, "drums": { "kind": "drums" } },
          "sections": { "a": { "bars": 1, "parts": { "lead": "0:C4:2 4:A3m7:4:0.6", "drums": { "notes": "0:kick 2:hat", "every": 4 } } } },
          "arrangement": ["a", "a"]
        }
        """;

    [Fact]
    public void A_good_score_reads_with_its_chords_repeats_and_arrangement()
    {
        var score = ScoreReader.Read(Good, "song", "song.json");

        // Parts are taken by position, in the order the JSON names them: lead first, then drums.
        var part = score.Arrangement[0].Section.Parts;
        Assert.Equal([60], part[0].Notes[0].Pitches);
        Assert.Equal([57, 60, 64, 67], part[0].Notes[1].Pitches);
        // The kick at 0 and the hat at 2 repeat every 4 steps until the bar's 16 are full, which
        // gives eight hits.
        Assert.Equal([0, 2, 4, 6, 8, 10, 12, 14], part[1].Notes.Select(n => n.Step));
        // The one-bar section is arranged twice, so its second pass starts at step 16 and the
        // total is 32.
        Assert.Equal([0L, 16L], score.Arrangement.Select(a => a.StartStep));
        Assert.Equal(32, score.TotalSteps);
    }

    [Theory]
    [InlineData("\"bpm\": 120", "\"bpm\": \"fast\"", "bpm: expected a number")]
    [InlineData("\"bpm\": 120", "\"bpm\": 999", "bpm: 999 is outside 40..240")]
    [InlineData("\"meter\": \"4/4\"", "\"meter\": \"4-4\"", "meter: \"4-4\" is not a time signature")]
    [InlineData("\"wave\": \"saw\"", "\"wave\": \"saws\"", "instruments.lead.wave: \"saws\" is not one of")]
    [InlineData("\"wave\": \"saw\"", "\"wobble\": 1", "instruments.lead.wobble: unknown field")]
    [InlineData("0:C4:2 ", "0:H4:2 ", "sections.a.parts.lead: \"0:H4:2\"")]
    [InlineData("0:C4:2 ", "16:C4:2 ", "the step must be a whole number 0..15")]
    [InlineData("4:A3m7:4:0.6", "4:A3m7:4:1.5", "the velocity must be")]
    [InlineData("0:kick 2:hat", "0:kick 2:cowbell", "sections.a.parts.drums.notes: \"2:cowbell\": \"cowbell\" is not a drum")]
    [InlineData("\"lead\": \"0:C4", "\"bass\": \"0:C4", "sections.a.parts.bass: no instrument is called \"bass\"")]
    [InlineData("[\"a\", \"a\"]", "[\"a\", \"b\"]", "arrangement[1]: no section is called \"b\"")]
    [InlineData("\"tap\": [\"lead\"]", "\"tap\": [\"lead:kick\"]", "tap[0]")]
    [InlineData("\"level\": 1, ", "", "level: missing")]
    [InlineData("\"title\": \"Test\", ", "", "title: missing")]
    [InlineData("\"arrangement\": [\"a\", \"a\"]", "\"arrangement\": []", "arrangement: the arrangement is empty")]
    [InlineData("[\"a\", \"a\"]", "[\"a\", \"a\"", "not valid JSON")]
    public void A_damaged_score_names_its_file_and_field(string find, string replace, string expected)
    {
        var damaged = Good.Replace(find, replace, StringComparison.Ordinal);
        // Guards the case itself: if the text to find were no longer in the good score, nothing
        // would be damaged.
        Assert.NotEqual(Good, damaged);

        var error = Assert.Throws<ScoreFormatException>(() => ScoreReader.Read(damaged, "song", "song.json"));

        Assert.StartsWith("song.json: ", error.Message, StringComparison.Ordinal);
        // Only a fragment is compared, so the rest of the message may be reworded without breaking
        // the case.
        Assert.Contains(expected, error.Message, StringComparison.Ordinal);
    }
}
