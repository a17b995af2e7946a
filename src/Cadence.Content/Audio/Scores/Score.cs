namespace Cadence.Content.Audio.Scores;

/// <summary>
/// A piece of music as written in a file under content/Music: tempo, metre, instruments, sections of
/// notes on a step grid, the order the sections play in, and which parts a player taps along to.
/// </summary>
public sealed record Score
{
    /// <summary>The audio item's id: the file's name without ".json" ("music3", "BGM", "cut").</summary>
    public required string Id { get; init; }

    public required string Title { get; init; }

    public required double Bpm { get; init; }

    public required int BeatsPerBar { get; init; }

    /// <summary>The note value of a beat, as the time signature's lower number.</summary>
    public int BeatUnit { get; init; } = 4;

    public required int StepsPerBeat { get; init; }

    /// <summary>The key the piece is in, for the reader of the score ("D minor").</summary>
    public string Key { get; init; } = "";

    /// <summary>How far every odd step is pushed late, as a fraction of a step (0 straight .. 0.5).</summary>
    public double Swing { get; init; }

    /// <summary>The song's difficulty, 1..5, which sets the chart's density; null for pieces without a chart.</summary>
    public int? Level { get; init; }

    /// <summary>A menu theme: its end runs seamlessly into its start.</summary>
    public bool Loop { get; init; }

    /// <summary>Seconds after the last bar for the last notes and the room to ring out.</summary>
    public double Tail { get; init; } = 3.0;

    public required IReadOnlyList<Instrument> Instruments { get; init; }

    /// <summary>The sections in the order they play, each with the step it starts on.</summary>
    public required IReadOnlyList<PlacedSection> Arrangement { get; init; }

    /// <summary>The parts whose notes a player taps: instrument names, or "drums:kick" for one drum of a kit.</summary>
    public IReadOnlyList<string> Tap { get; init; } = [];

    public Mix Mix { get; init; } = new();

    /// <summary>The volume the game plays the item at (0..1); null takes its category's usual volume.</summary>
    public float? Volume { get; init; }

    /// <summary>Steps in one bar.</summary>
    public int StepsPerBar => BeatsPerBar * StepsPerBeat;

    /// <summary>Steps from the first bar's start to the last bar's end.</summary>
    public long TotalSteps => Arrangement.Count == 0 ? 0 : Arrangement[^1].StartStep + Arrangement[^1].Section.Steps;

    /// <summary>The clock that turns steps into samples; the render and the chart both use it.</summary>
    public ScoreTiming Timing => new(Bpm, StepsPerBeat, Swing);
}

/// <summary>One voice of the band.</summary>
public sealed record Instrument(string Name, Patch Patch);

/// <summary>A stretch of bars with the notes each instrument plays in it.</summary>
public sealed record Section(string Name, int Bars, int Steps, IReadOnlyList<Part> Parts);

/// <summary>The notes one instrument plays in a section, steps counted from the section's start.</summary>
public sealed record Part(string Instrument, IReadOnlyList<Note> Notes);

/// <summary>
/// A note: where it starts (step), how long it is held (steps), how hard it is played (0..1), and
/// what sounds: MIDI note numbers (several for a chord) or a drum.
/// </summary>
public sealed record Note(int Step, int Length, float Velocity, IReadOnlyList<int> Pitches, Drum Drum);

/// <summary>A section where it falls in the song.</summary>
public sealed record PlacedSection(Section Section, long StartStep);

/// <summary>The sends and the master bus.</summary>
public sealed record Mix
{
    public float ReverbSize { get; init; } = 0.6f;

    public float ReverbDamping { get; init; } = 0.4f;

    public float ReverbLevel { get; init; } = 1f;

    /// <summary>The echo's time in beats, how much of each repeat comes back, and its level.</summary>
    public double DelayBeats { get; init; } = 0.75;

    public float DelayFeedback { get; init; } = 0.35f;

    public float DelayLevel { get; init; } = 1f;

    public float Saturation { get; init; } = 0.15f;

    /// <summary>How the finished mix is levelled: to a loudness (songs) or to a peak (short effects).</summary>
    public Levelling Levelling { get; init; } = Levelling.Loudness;

    /// <summary>The target: LUFS for loudness levelling, dBFS for peak levelling.</summary>
    public double Target { get; init; } = -15.0;
}

public enum Levelling
{
    Loudness,
    Peak,
}

/// <summary>The drums of a kit; <see cref="None"/> for pitched notes.</summary>
public enum Drum
{
    None,
    Kick,
    Snare,
    Rim,
    Clap,
    Hat,
    OpenHat,
    TomHigh,
    TomMid,
    TomLow,
    Crash,
    Shaker,
}
