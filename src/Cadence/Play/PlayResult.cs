using System.Globalization;
using System.Text.Json;
using Cadence.Engine.Timing;
using Cadence.Game.Gameplay.Level;

namespace Cadence.Play;

/// <summary>How a level went, read off the level and the settled result screen.</summary>
/// <param name="Miss">Regular notes that passed the character unhit; taps that graded nothing are <paramref name="EmptyTaps"/>.</param>
/// <param name="Notes">Regular notes of the song's chart.</param>
/// <param name="Rank">The player's rank on the song's board as the result screen shows it.</param>
/// <param name="Frames">Frames run since launch.</param>
/// <param name="SimSeconds">Game time since launch.</param>
/// <param name="Drift">How far the level's clock ran from the song as heard; unmeasured when the song was never heard.</param>
/// <param name="Gc">Garbage collections from the start of the level's play to its end.</param>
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
    double SimSeconds,
    ClockDrift Drift,
    GcCollections Gc = default)
{
    /// <summary>How long the level's frames took, from the frame it was built to the one its result screen opened on.</summary>
    public FrameTimeSummary FrameMs { get; init; }

    /// <summary>Wall time of each stretch of the run, from the process's start to the settled result.</summary>
    public PhaseTimes PhasesMs { get; init; }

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
            WriteDrift(json);
            WriteCollections(json);
            WriteFrameTimes(json);
            WritePhases(json);
            json.WriteEndObject();
        }

        return System.Text.Encoding.UTF8.GetString(buffer.ToArray());
    }

    /// <summary>A few lines for a person.</summary>
    public string ToSummary() => string.Create(CultureInfo.InvariantCulture, $"""
        song {Song}, character {Character}: score {Score}, rank {Rank}{(Failed ? ", failed" : "")}
          perfect {Perfect}, great {Great}, good {Good}, ok {Ok}, missed {Miss} of {Notes} notes, {EmptyTaps} empty taps, best combo {MaxCombo}, {Revives} revives
          {Frames} frames, {SimSeconds:0.00} s of game time
          {DriftSummary()}
          collections during the level: gen0 {Gc.Gen0}, gen1 {Gc.Gen1}, gen2 {Gc.Gen2}
          {FrameTimesSummary()}
          {PhasesSummary()}
        """);

    // Null rather than zeros when nothing was measured: a run without sound did not run in time.
    private void WriteDrift(Utf8JsonWriter json)
    {
        if (!Drift.IsMeasured)
        {
            json.WriteNull("driftMs");
            return;
        }

        json.WriteStartObject("driftMs");
        json.WriteNumber("mean", Math.Round(Drift.MeanMs, 3));
        json.WriteNumber("max", Math.Round(Drift.MaxMs, 3));
        json.WriteEndObject();
    }

    private void WriteCollections(Utf8JsonWriter json)
    {
        json.WriteStartObject("gc");
        json.WriteNumber("gen0", Gc.Gen0);
        json.WriteNumber("gen1", Gc.Gen1);
        json.WriteNumber("gen2", Gc.Gen2);
        json.WriteEndObject();
    }

    private string DriftSummary() => Drift.IsMeasured
        ? string.Create(CultureInfo.InvariantCulture, $"notes against the song as heard: {Drift.MeanMs:+0.0;-0.0;0.0} ms on average, {Drift.MaxMs:+0.0;-0.0;0.0} ms at most")
        : "notes against the song as heard: not measured (the song was never heard)";

    private void WriteFrameTimes(Utf8JsonWriter json)
    {
        json.WriteStartObject("frameMs");
        json.WriteNumber("median", Math.Round(FrameMs.MedianMs, 3));
        json.WriteNumber("p99", Math.Round(FrameMs.P99Ms, 3));
        json.WriteNumber("max", Math.Round(FrameMs.MaxMs, 3));
        json.WriteNumber("over", FrameMs.Over);
        json.WriteNumber("frames", FrameMs.Frames);
        json.WriteNumber("fps", Math.Round(FrameMs.FramesPerSecond, 2));
        json.WriteEndObject();
    }

    private void WritePhases(Utf8JsonWriter json)
    {
        json.WriteStartObject("phasesMs");
        json.WriteNumber("launch", Math.Round(PhasesMs.LaunchMs, 1));
        json.WriteNumber("load", Math.Round(PhasesMs.LoadMs, 1));
        json.WriteNumber("menus", Math.Round(PhasesMs.MenusMs, 1));
        json.WriteNumber("level", Math.Round(PhasesMs.LevelMs, 1));
        json.WriteNumber("result", Math.Round(PhasesMs.ResultMs, 1));
        json.WriteNumber("total", Math.Round(PhasesMs.TotalMs, 1));
        json.WriteEndObject();
    }

    private string PhasesSummary() => string.Create(CultureInfo.InvariantCulture,
        $"wall time: {PhasesMs.LaunchMs:0} ms launch, {PhasesMs.LoadMs:0} ms loading, {PhasesMs.MenusMs:0} ms menus, {PhasesMs.LevelMs:0} ms level, {PhasesMs.ResultMs:0} ms result, {PhasesMs.TotalMs:0} ms in all");

    private string FrameTimesSummary() => string.Create(CultureInfo.InvariantCulture,
        $"level frames: {FrameMs.FramesPerSecond:0.00} fps, {FrameMs.MedianMs:0.00} ms median, {FrameMs.P99Ms:0.00} ms p99, {FrameMs.MaxMs:0.00} ms longest, {FrameMs.Over} late of {FrameMs.Frames}");
}
