/*
 * Turns the JSON of a score into a Score that SongRenderer can play. ReadFile and the text
 * overload of Read both end in the byte overload, which parses the JSON and hands its root to
 * ReadScore. That works in order of dependence: the meter gives the length of a bar, an
 * instrument's kind decides how its notes are read, sections need both, and the arrangement and
 * tap layer refer back to the names found. Reading stops at the first mistake, and no state is
 * kept between calls.
 */
using System.Text;
using System.Text.Json;

namespace Cadence.Content.Audio.Scores;

/// <summary>
/// Reads a score file (the format is described in content/Music/README.md). Every mistake is a
/// <see cref="ScoreFormatException"/> naming the file and the field, so a typo in a song stops the
/// build with a message that points at it.
/// </summary>
public static class ScoreReader
{
    /// <summary>
    /// Must list each name ReadScore asks for. A field read there but not listed here is refused as
    /// unknown in any score that uses it; one listed but not read is accepted and ignored.
    /// </summary>
    private static readonly string[] s_topFields =
        ["title", "bpm", "meter", "stepsPerBeat", "key", "swing", "level", "loop", "tail", "instruments", "sections", "arrangement", "tap", "mix", "volume"];

    /// <summary>
    /// Goes with PatchOf in the same way: a new patch field has to be added in both places.
    /// </summary>
    private static readonly string[] s_patchFields =
        ["kind", "wave", "unison", "detune", "width", "sub", "octave", "attack", "decay", "sustain", "release", "filter", "cutoff", "resonance",
         "filterEnv", "filterDecay", "vibrato", "vibratoRate", "vibratoDelay", "bend", "ratio", "index", "indexDecay", "tune", "length",
         "gain", "pan", "reverb", "delay", "highPass"];

    /// <summary>Reads a score file from disk; its id is the file's name without ".json".</summary>
    public static Score ReadFile(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        return Read(File.ReadAllBytes(path), Path.GetFileNameWithoutExtension(path), Path.GetFileName(path));
    }

    /// <summary>Reads a score from its UTF-8 bytes; <paramref name="file"/> is the name errors give.</summary>
    public static Score Read(ReadOnlySpan<byte> utf8, string id, string file)
    {
        ArgumentException.ThrowIfNullOrEmpty(id);
        ArgumentException.ThrowIfNullOrEmpty(file);
        // Editors on some systems start UTF-8 files with a byte-order mark; JSON has no room for one.
        if (utf8.StartsWith("\uFEFF"u8))
        {
            utf8 = utf8[3..];
        }

        JsonDocument document;
        try
        {
            // JsonDocument keeps referring to the memory it parses, which a span cannot provide,
            // hence the copy.
            document = JsonDocument.Parse(utf8.ToArray(), new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException exception)
        {
            throw new ScoreFormatException($"{file}: not valid JSON: {exception.Message}", exception);
        }

        // Disposing the document invalidates its elements, so ReadScore has to turn them into
        // strings, numbers and lists before it returns.
        using (document)
        {
            return ReadScore(new ScoreFields(file, "", document.RootElement, s_topFields), id);
        }
    }

    /// <summary>Reads a score from text, for tests and tools.</summary>
    public static Score Read(string json, string id, string file) => Read(Encoding.UTF8.GetBytes(json), id, file);

    private static Score ReadScore(ScoreFields top, string id)
    {
        // Only the beats count towards a bar's length; the unit is just passed on. 6/8 with 4
        // steps per beat gives 6 * 4 = 24 steps per bar, and the defaults, 4/4 and 4, give 16.
        var (beats, unit) = Meter(top);
        var stepsPerBeat = top.Integer("stepsPerBeat", 1, 8, 4);
        var instruments = Instruments(top.Object("instruments", null));
        var sections = Sections(top, top.Required("sections"), instruments, beats * stepsPerBeat);
        var arrangement = Arrangement(top, sections);
        var tap = top.TextList("tap", required: false);
        for (var i = 0; i < tap.Count; i++)
        {
            CheckTap(top, i, tap[i], instruments);
        }

        // Null records that the score gives no level. That is allowed only without a tap layer,
        // and an empty tap list counts as none.
        int? level = top.Has("level") ? top.Integer("level", 1, 5) : null;
        if (level is null && tap.Count > 0)
        {
            throw top.Fail("level", "missing: a score with a tap layer needs the level (1..5) its chart is made for");
        }

        // Title and bpm have no fallback, so a score without them is refused. An absent volume
        // stays null, which keeps it apart from one written as 1; the fallback passed to Float
        // there is not reached, because Has is asked first.
        return new Score
        {
            Id = id,
            Title = top.Text("title"),
            Bpm = top.Number("bpm", 40, 240),
            BeatsPerBar = beats,
            BeatUnit = unit,
            StepsPerBeat = stepsPerBeat,
            Key = top.Has("key") ? top.Text("key") : "",
            Swing = top.Number("swing", 0, 0.5, 0),
            Level = level,
            Loop = top.Flag("loop", false),
            Tail = top.Number("tail", 0, 10, 3),
            Instruments = instruments,
            Arrangement = arrangement,
            Tap = tap,
            Volume = top.Has("volume") ? top.Float("volume", 0, 1, 1) : null,
            Mix = MixOf(top.OptionalObject("mix", "reverbSize", "reverbDamping", "reverbLevel", "delayBeats", "delayFeedback", "delayLevel", "saturation", "levelling", "target")),
        };
    }

    private static (int Beats, int Unit) Meter(ScoreFields top)
    {
        var text = top.Text("meter", "4/4");
        var pieces = text.Split('/');
        // The count of pieces is tested first, so pieces[1] exists when it is parsed. "12/8" gives
        // (12, 8); "4", "4/3" and "17/4" are refused.
        if (pieces.Length != 2 || !int.TryParse(pieces[0], out var beats) || !int.TryParse(pieces[1], out var unit) || beats is < 1 or > 16 || unit is not (2 or 4 or 8))
        {
            throw top.Fail("meter", $"\"{text}\" is not a time signature such as 4/4, 3/4 or 6/8");
        }

        return (beats, unit);
    }

    private static List<Instrument> Instruments(ScoreFields instruments)
    {
        var list = new List<Instrument>();
        // The keys are the instruments' names, so any name is allowed at this level, while each
        // value may hold only patch fields. The list keeps the file's order, and SongRenderer
        // identifies an instrument by its index in it.
        foreach (var (name, value) in instruments.Entries())
        {
            list.Add(new Instrument(name, PatchOf(new ScoreFields(instruments.File, ScoreFields.Join(instruments.Path, name), value, s_patchFields))));
        }

        if (list.Count == 0)
        {
            throw instruments.Fail(instruments.Path, "a score needs at least one instrument");
        }

        return list;
    }

    private static Patch PatchOf(ScoreFields f)
    {
        // A fresh Patch supplies the fallbacks, so the defaults live in Patch alone and an
        // instrument written as {} gets all of them. The ranges do not depend on the kind: a field
        // is read and checked whichever kind the patch has.
        var basis = new Patch();
        return new Patch
        {
            Kind = f.Choice("kind", basis.Kind),
            Wave = f.Choice("wave", basis.Wave),
            Unison = f.Integer("unison", 1, 7, basis.Unison),
            Detune = f.Float("detune", 0, 100, basis.Detune),
            Width = f.Float("width", 0.05, 0.95, basis.Width),
            Sub = f.Float("sub", 0, 1, basis.Sub),
            Octave = f.Integer("octave", -3, 3, basis.Octave),
            Attack = f.Float("attack", 0, 10, basis.Attack),
            Decay = f.Float("decay", 0.001, 20, basis.Decay),
            Sustain = f.Float("sustain", 0, 1, basis.Sustain),
            Release = f.Float("release", 0.001, 20, basis.Release),
            Filter = f.Choice("filter", basis.Filter),
            Cutoff = f.Float("cutoff", 20, 20000, basis.Cutoff),
            Resonance = f.Float("resonance", 0, 1, basis.Resonance),
            FilterEnv = f.Float("filterEnv", -20000, 20000, basis.FilterEnv),
            FilterDecay = f.Float("filterDecay", 0.001, 20, basis.FilterDecay),
            Vibrato = f.Float("vibrato", 0, 100, basis.Vibrato),
            VibratoRate = f.Float("vibratoRate", 0.1, 20, basis.VibratoRate),
            VibratoDelay = f.Float("vibratoDelay", 0, 10, basis.VibratoDelay),
            Bend = f.Float("bend", -48, 48, basis.Bend),
            Ratio = f.Float("ratio", 0.125, 16, basis.Ratio),
            Index = f.Float("index", 0, 20, basis.Index),
            IndexDecay = f.Float("indexDecay", 0.001, 20, basis.IndexDecay),
            Tune = f.Float("tune", -24, 24, basis.Tune),
            Length = f.Float("length", 0.1, 10, basis.Length),
            Gain = f.Float("gain", 0, 2, basis.Gain),
            Pan = f.Float("pan", -1, 1, basis.Pan),
            Reverb = f.Float("reverb", 0, 1, basis.Reverb),
            Delay = f.Float("delay", 0, 1, basis.Delay),
            HighPass = f.Float("highPass", 0, 5000, basis.HighPass),
        };
    }

    private static Dictionary<string, Section> Sections(ScoreFields top, JsonElement element, List<Instrument> instruments, int stepsPerBar)
    {
        // The caller uses Required instead of Object, so this constructor is what checks that the
        // sections form an object. Null lets them have any name.
        var sections = new ScoreFields(top.File, "sections", element, null);
        var byName = new Dictionary<string, Section>(StringComparer.Ordinal);
        foreach (var (name, value) in sections.Entries())
        {
            var f = new ScoreFields(top.File, ScoreFields.Join("sections", name), value, "bars", "parts");
            var bars = f.Integer("bars", 1, 256);
            // 8 bars of 16 steps make 128. With the limits on bars, beats and steps per beat the
            // most is 256 * 16 * 8 = 32768, far inside an int.
            var steps = bars * stepsPerBar;
            var parts = new List<Part>();
            // The field must be there but may be an empty object, which makes a silent section
            // that still takes up its bars.
            var partFields = f.Object("parts", null);
            foreach (var (instrument, partValue) in partFields.Entries())
            {
                var path = ScoreFields.Join(partFields.Path, instrument);
                // Names match exactly, case included. The instrument is needed here for its kind
                // too: a drum kit's notes are parsed differently from pitched ones.
                var player = instruments.Find(i => i.Name == instrument)
                    ?? throw f.Fail(path, $"no instrument is called \"{instrument}\" (instruments: {string.Join(", ", instruments.Select(i => i.Name))})");
                parts.Add(new Part(instrument, PartNotes(f, path, partValue, steps, player.Patch.Kind == PatchKind.Drums)));
            }

            byName.Add(name, new Section(name, bars, steps, parts));
        }

        if (byName.Count == 0)
        {
            throw top.Fail("sections", "a score needs at least one section");
        }

        return byName;
    }

    /// <summary>A part is a text of notes, or {"notes": text, "every": steps} to repeat a short pattern through the section.</summary>
    private static List<Note> PartNotes(ScoreFields owner, string path, JsonElement value, int steps, bool drums)
    {
        // A plain text is parsed against the whole section's steps. The callback gives the
        // parser's complaint the file and path, which NoteText is not told.
        if (value.ValueKind == JsonValueKind.String)
        {
            return NoteText.Parse(value.GetString()!, steps, drums, message => owner.Fail(path, message));
        }

        // Anything but an object, such as a list or a number, is refused by this constructor.
        var f = new ScoreFields(owner.File, path, value, "notes", "every");
        // The minimum of 1 also guarantees that the loop below moves forward and ends.
        var every = f.Integer("every", 1, steps);
        var pattern = NoteText.Parse(f.Text("notes"), every, drums, message => owner.Fail(ScoreFields.Join(path, "notes"), message));
        var notes = new List<Note>();
        // The pattern is parsed once and copied at each offset. With 64 steps and every 16, the
        // offsets are 0, 16, 32 and 48, so a note on step 4 also sounds on 20, 36 and 52. When
        // every equals steps there is one pass.
        for (var offset = 0; offset < steps; offset += every)
        {
            notes.AddRange(pattern.Select(note => note with { Step = note.Step + offset }));
        }

        return notes;
    }

    private static List<PlacedSection> Arrangement(ScoreFields top, Dictionary<string, Section> sections)
    {
        var names = top.TextList("arrangement", required: true);
        // TextList refuses a missing list but lets an empty one through, so that is caught here.
        if (names.Count == 0)
        {
            throw top.Fail("arrangement", "the arrangement is empty");
        }

        var placed = new List<PlacedSection>();
        // Running total of the steps placed so far, a long because the number of entries has no
        // limit. If a has 64 steps and b has 32, then a, b, a start at 0, 64 and 96. SongRenderer
        // adds this start to the step of each note in the section.
        long start = 0;
        for (var i = 0; i < names.Count; i++)
        {
            if (!sections.TryGetValue(names[i], out var section))
            {
                throw top.Fail($"arrangement[{i}]", $"no section is called \"{names[i]}\" (sections: {string.Join(", ", sections.Keys)})");
            }

            // A section named more than once is the same Section object in each place; only the
            // start differs.
            placed.Add(new PlacedSection(section, start));
            start += section.Steps;
        }

        return placed;
    }

    private static void CheckTap(ScoreFields top, int index, string tap, List<Instrument> instruments)
    {
        // An entry is an instrument alone or an instrument and one drum. "drums" gives one piece
        // and "drums:kick" two; Split returns at least one, so pieces[0] exists.
        var pieces = tap.Split(':');
        var instrument = instruments.Find(i => i.Name == pieces[0]);
        var path = $"tap[{index}]";
        if (instrument is null)
        {
            throw top.Fail(path, $"no instrument is called \"{pieces[0]}\"");
        }

        // An instrument of any kind may stand alone, but a drum after the colon needs a kit and a
        // name TryDrum knows. If lead is a synth, "lead:kick" is refused, and so is anything with
        // a second colon. The parsed drum is dropped, as the score keeps the entry's text.
        if (pieces.Length > 2 || (pieces.Length == 2 && (instrument.Patch.Kind != PatchKind.Drums || !NoteText.TryDrum(pieces[1], out _))))
        {
            throw top.Fail(path, $"\"{tap}\" is not an instrument or a kit's drum such as \"drums:kick\"");
        }
    }

    private static Mix MixOf(ScoreFields? f)
    {
        var basis = new Mix();
        // Without a mix object the defaults of Mix apply whole, its own levelling and target
        // included.
        if (f is null)
        {
            return basis;
        }

        // Read before the rest because it picks the fallback for target, which SongRenderer takes
        // as a peak in decibels or as a loudness. A peak mix without a target gets -1, a highest
        // sample of about 0.89 before saturation and limiting; other mixes get the default of Mix.
        var levelling = f.Choice("levelling", basis.Levelling);
        return new Mix
        {
            ReverbSize = f.Float("reverbSize", 0, 1, basis.ReverbSize),
            ReverbDamping = f.Float("reverbDamping", 0, 1, basis.ReverbDamping),
            ReverbLevel = f.Float("reverbLevel", 0, 2, basis.ReverbLevel),
            DelayBeats = f.Number("delayBeats", 0.0625, 4, basis.DelayBeats),
            DelayFeedback = f.Float("delayFeedback", 0, 0.9, basis.DelayFeedback),
            DelayLevel = f.Float("delayLevel", 0, 2, basis.DelayLevel),
            Saturation = f.Float("saturation", 0, 1, basis.Saturation),
            Levelling = levelling,
            Target = f.Number("target", -40, 0, levelling == Levelling.Peak ? -1.0 : basis.Target),
        };
    }
}
