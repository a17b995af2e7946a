using System.Globalization;

namespace Cadence.Content.Audio.Scores;

/// <summary>
/// Reads a part's notes, written as "step:pitch[:length[:velocity]]" tokens separated by spaces:
/// "0:C4:2", "4:A3m7:8:0.6", "8:snare". A pitch is a note name with its octave ("F#3", "Bb2"),
/// the octave being one digit, optionally followed by a chord ("maj", "m", "7", "maj7", "m7", "sus2", "sus4", "dim", "aug",
/// "5", "6", "add9", "m9"); a drum is its name ("kick", "snare", "rim", "clap", "hat", "ohat",
/// "tomh", "tomm", "toml", "crash", "shaker").
/// </summary>
internal static class NoteText
{
    public const float DefaultVelocity = 0.8f;

    private static readonly Dictionary<string, int[]> s_chords = new(StringComparer.Ordinal)
    {
        [""] = [0],
        ["maj"] = [0, 4, 7],
        ["m"] = [0, 3, 7],
        ["7"] = [0, 4, 7, 10],
        ["maj7"] = [0, 4, 7, 11],
        ["m7"] = [0, 3, 7, 10],
        ["sus2"] = [0, 2, 7],
        ["sus4"] = [0, 5, 7],
        ["dim"] = [0, 3, 6],
        ["aug"] = [0, 4, 8],
        ["5"] = [0, 7],
        ["6"] = [0, 4, 7, 9],
        ["add9"] = [0, 4, 7, 14],
        ["m9"] = [0, 3, 7, 10, 14],
    };

    private static readonly Dictionary<string, Drum> s_drums = new(StringComparer.Ordinal)
    {
        ["kick"] = Drum.Kick,
        ["snare"] = Drum.Snare,
        ["rim"] = Drum.Rim,
        ["clap"] = Drum.Clap,
        ["hat"] = Drum.Hat,
        ["ohat"] = Drum.OpenHat,
        ["tomh"] = Drum.TomHigh,
        ["tomm"] = Drum.TomMid,
        ["toml"] = Drum.TomLow,
        ["crash"] = Drum.Crash,
        ["shaker"] = Drum.Shaker,
    };

    /// <summary>The name a drum is written as.</summary>
    public static string NameOf(Drum drum) => s_drums.First(pair => pair.Value == drum).Key;

    public static bool TryDrum(string name, out Drum drum) => s_drums.TryGetValue(name, out drum);

    /// <summary>Parses the notes; <paramref name="fail"/> makes the error for a bad token.</summary>
    public static List<Note> Parse(string text, int sectionSteps, bool drums, Func<string, Exception> fail)
    {
        var notes = new List<Note>();
        foreach (var token in text.Split([' ', '\t', '\n', '\r'], StringSplitOptions.RemoveEmptyEntries))
        {
            var pieces = token.Split(':');
            if (pieces.Length is < 2 or > 4)
            {
                throw fail($"\"{token}\" is not step:pitch[:length[:velocity]]");
            }

            if (!int.TryParse(pieces[0], NumberStyles.None, CultureInfo.InvariantCulture, out var step) || step >= sectionSteps)
            {
                throw fail($"\"{token}\": the step must be a whole number 0..{sectionSteps - 1}");
            }

            var length = 1;
            if (pieces.Length > 2 && (!int.TryParse(pieces[2], NumberStyles.None, CultureInfo.InvariantCulture, out length) || length < 1))
            {
                throw fail($"\"{token}\": the length must be a whole number of steps, at least 1");
            }

            var velocity = DefaultVelocity;
            if (pieces.Length > 3 && (!float.TryParse(pieces[3], NumberStyles.Float, CultureInfo.InvariantCulture, out velocity) || velocity is <= 0f or > 1f))
            {
                throw fail($"\"{token}\": the velocity must be a number above 0 and at most 1");
            }

            if (drums)
            {
                if (!s_drums.TryGetValue(pieces[1], out var drum))
                {
                    throw fail($"\"{token}\": \"{pieces[1]}\" is not a drum ({string.Join(", ", s_drums.Keys)})");
                }

                notes.Add(new Note(step, length, velocity, [], drum));
            }
            else
            {
                notes.Add(new Note(step, length, velocity, Pitches(pieces[1], token, fail), Drum.None));
            }
        }

        return notes;
    }

    private static int[] Pitches(string pitch, string token, Func<string, Exception> fail)
    {
        var semitone = pitch.Length == 0 ? -1 : "C D EF G A B".IndexOf(pitch[0], StringComparison.Ordinal);
        if (semitone < 0 || pitch[0] == ' ')
        {
            throw fail($"\"{token}\": \"{pitch}\" is not a note such as C4, F#3 or Bb2, or a chord such as A3m7");
        }

        var at = 1;
        if (at < pitch.Length && pitch[at] is '#' or 'b')
        {
            semitone += pitch[at] == '#' ? 1 : -1;
            at++;
        }

        // The octave is one digit, so a chord may follow straight on: "Eb37" is E flat 3, seventh.
        var digits = at + 1;
        if (digits > pitch.Length || !int.TryParse(pitch.AsSpan(at, 1), NumberStyles.None, CultureInfo.InvariantCulture, out var octave) || octave > 8)
        {
            throw fail($"\"{token}\": \"{pitch}\" needs an octave 0..8 after the note name");
        }

        if (!s_chords.TryGetValue(pitch[digits..], out var chord))
        {
            throw fail($"\"{token}\": \"{pitch[digits..]}\" is not a chord ({string.Join(", ", s_chords.Keys.Where(k => k.Length > 0))})");
        }

        var root = (12 * (octave + 1)) + semitone;
        return [.. chord.Select(interval => root + interval)];
    }
}
