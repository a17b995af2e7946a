using System.Globalization;
using System.Text.Json;

namespace Cadence.Play;

/// <summary>How a level went, read off the level and the settled result screen.</summary>
/// <param name="Miss">Regular notes that passed the character unhit; taps that graded nothing are <paramref name="EmptyTaps"/>.</param>
/// <param name="Notes">Regular notes of the song's chart.</param>
/// <param name="Rank">The player's rank on the song's board as the result screen shows it.</param>
/// <param name="Frames">Frames run since launch.</param>
/// <param name="SimSeconds">Game time since launch.</param>
public sealed record PlayResult(
    int Song,
    int Character,
    int Score,
    int MaxCombo,
    int Perfect,
    int Great,
    int Good,
    int Ok,
    int Miss,
    int EmptyTaps,
    bool Failed,
    int Revives,
    int Notes,
    int Rank,
    long Frames,
    double SimSeconds)
{
    /// <summary>The result as one line of JSON.</summary>
    public string ToJson()
    {
        using var buffer = new MemoryStream();
        using (var json = new Utf8JsonWriter(buffer))
        {
            json.WriteStartObject();
            json.WriteNumber("song", Song);
            json.WriteNumber("character", Character);
            json.WriteNumber("score", Score);
            json.WriteNumber("maxCombo", MaxCombo);
            json.WriteNumber("perfect", Perfect);
            json.WriteNumber("great", Great);
            json.WriteNumber("good", Good);
            json.WriteNumber("ok", Ok);
            json.WriteNumber("miss", Miss);
            json.WriteNumber("emptyTaps", EmptyTaps);
            json.WriteBoolean("failed", Failed);
            json.WriteNumber("revives", Revives);
            json.WriteNumber("notes", Notes);
            json.WriteNumber("rank", Rank);
            json.WriteNumber("frames", Frames);
            json.WriteNumber("simSeconds", Math.Round(SimSeconds, 3));
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A few lines for a person.</summary>
    public string ToSummary() => string.Create(CultureInfo.InvariantCulture, $"""
        song {Song}, character {Character}: score {Score}, rank {Rank}{(Failed ? ", failed" : "")}
          perfect {Perfect}, great {Great}, good {Good}, ok {Ok}, missed {Miss} of {Notes} notes, {EmptyTaps} empty taps, best combo {MaxCombo}, {Revives} revives
          {Frames} frames, {SimSeconds:0.00} s of game time
        """);
}
