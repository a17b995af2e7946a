/*
 * Builds a Markdown table with one row per song and variant, prints it and optionally writes it to
 * a file. For each song, child processes of the game supply the recording and the shipped chart,
 * and the score supplies the true onsets. Each variant then alters its own copy of the samples,
 * goes through the import as a WAV in memory, and has its notes scored. All times are turned into
 * seconds first, because the sources count in different sample rates. Share and MeanOffset both
 * rest on Nearest, which needs its list in ascending order.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;
using Cadence.Content.Audio;
using Cadence.Content.Audio.Scores;
using Cadence.Engine.Audio;
using Cadence.Engine.Timeline;
using Cadence.Import;

// How close imported charts come to the shipped ones. For each shipped song: its recording as the
// game plays it (cadence export-audio) and its chart (cadence export-chart); the recording goes
// through the import at the stars whose density is nearest the shipped chart's, clean and altered
// (white noise 20 dB under the song, and a dull, roomy version: low-passed and reverberated), and
// the imported notes are compared with the shipped ones and with every onset of the score.
//
//   dotnet build src/Cadence && dotnet run --project tools/ChartQuality -c Release -- [--songs 1-12] [--work DIR] [--out FILE.md]
//
// Run from the repository's root. The exports are kept in the work folder between runs.

var options = Options.Parse(args);
// The game's project and the scores are both found relative to this folder.
var root = Directory.GetCurrentDirectory();
Directory.CreateDirectory(options.Work);
const double Tolerance = 0.020;
var table = new StringBuilder();
table.AppendLine("| song | variant | stars | shipped/s | notes/s | precision (score onsets) | precision (chart) | recall (chart) | recall (onsets) | offset ms | bpm score | bpm found | tempo error | forbidden | forbidden clear |");
table.AppendLine("|---|---|---|---|---|---|---|---|---|---|---|---|---|---|---|");
foreach (var song in options.Songs)
{
    var wav = Path.Combine(options.Work, $"song{song}.wav");
    // An existing recording is used as it stands, so after a change to the game's audio it has to
    // be deleted, or another work folder chosen. The chart is read afresh on every run.
    if (!File.Exists(wav))
    {
        RunGame(root, "export-audio", "--song", song.ToString(CultureInfo.InvariantCulture), "--out", wav);
    }

    var chart = JsonDocument.Parse(RunGame(root, "export-chart", "--song", song.ToString(CultureInfo.InvariantCulture)));
    var rate = chart.RootElement.GetProperty("sampleRate").GetInt32();
    // The cast to double keeps the fractions of a second. The list isn't sorted here, yet the
    // density and Nearest need time order, so the export must list its events that way.
    var shipped = chart.RootElement.GetProperty("events").EnumerateArray()
        .Where(e => e.GetProperty("payload").GetString() == "int")
        .Select(e => e.GetProperty("startSample").GetInt64() / (double)rate)
        .ToList();
    var score = ScoreReader.ReadFile(Path.Combine(root, "content", "Music", $"music{song}.json"));
    // Quiet notes don't count as onsets. Distinct folds the notes of a chord into one time, and
    // Order makes the list fit for binary search.
    var onsets = SongRenderer.NoteEvents(score, score.Timing)
        .Where(n => n.Velocity >= 0.5f)
        .Select(n => n.Start / (double)AudioFormat.SampleRate)
        .Distinct()
        .Order()
        .ToList();
    // Notes per second between the first and last note, so silence at either end doesn't lower it.
    // The list must not be empty.
    var density = shipped.Count / (shipped[^1] - shipped[0]);
    // A density of 2.3 is 0.2 from level 3 and 0.4 from level 4, so it gives 3 stars. On a tie
    // MinBy keeps the lower level.
    var stars = Enumerable.Range(1, 5).MinBy(level => Math.Abs(Centre(level) - density));
    var clip = AudioClip.FromWav(File.ReadAllBytes(wav), wav);
    foreach (var variant in options.Variants)
    {
        // Alter works in place, so each variant needs a fresh copy of the clean samples.
        var samples = clip.Samples.ToArray();
        Alter(samples, clip.SampleRate, variant);
        using var stream = new MemoryStream();
        WavWriter.Write16(stream, samples, clip.SampleRate, clip.Channels);
        // Writing leaves the position at the end; without the rewind the import would find nothing
        // to read.
        stream.Position = 0;
        // Times the decoding, analysis and charting only, not the altering or the exports.
        var watch = Stopwatch.StartNew();
        var song48 = ImportPipeline.ReadAndDecode(stream, $"song{song}.wav", null, CancellationToken.None, out var tag);
        var analysis = ImportPipeline.Analyse(song48, null, CancellationToken.None);
        var imported = ImportPipeline.Chart(song48, analysis, $"song{song}.wav", tag, new ImportOptions(stars, null, song), null);
        watch.Stop();
        var events = imported.Chart.Tracks[0].Events;
        var notes = events.Where(e => e.PayloadKind == ChartPayloadKind.Int).Select(e => e.StartSample / (double)imported.SampleRate).ToList();
        var found = analysis.Onsets.Select(o => o.Sample / (double)imported.SampleRate).ToList();
        var precisionScore = Share(notes, onsets, Tolerance);
        var precisionChart = Share(notes, shipped, Tolerance);
        var recallChart = Share(shipped, notes, Tolerance);
        // Set beside the chart recall, this tells where a shipped note was lost: absent here, the
        // analysis didn't hear it; present here but not in the chart, charting left it out.
        var recallOnsets = Share(shipped, found, Tolerance);
        var offset = MeanOffset(notes, onsets, Tolerance);
        var forbidden = events.Where(e => e.PayloadKind == ChartPayloadKind.Other).Select(e => e.StartSample / (double)imported.SampleRate).ToList();
        // Counts forbidden events with no score onset within a quarter of a second on either side.
        // With no onsets at all, Nearest gives null and the event counts as clear.
        var clear = forbidden.Count(f => Nearest(onsets, f) is not { } n || Math.Abs(n - f) > 0.25);
        // Relative to the score: 121 found for 120 gives 0.0083, shown as +0.83 %, and a doubled
        // tempo shows as +100.00 %.
        var tempoError = (imported.Bpm - score.Bpm) / score.Bpm;
        table.AppendLine(CultureInfo.InvariantCulture, $"| {song} | {variant} | {stars} | {density:0.00} | {notes.Count / (notes[^1] - notes[0]):0.00} | {precisionScore:0.000} | {precisionChart:0.000} | {recallChart:0.000} | {recallOnsets:0.000} | {offset * 1000:+0.0;-0.0} | {score.Bpm:0.#} | {imported.Bpm:0.00} | {tempoError * 100:+0.00;-0.00} % | {imported.Forbidden} | {clear}/{forbidden.Count} |");
        // Progress goes to standard error, so redirected standard output holds just the table.
        Console.Error.WriteLine($"song {song} {variant}: {watch.Elapsed.TotalSeconds:0.0} s");
    }
}

Console.WriteLine(table);
if (options.Out is { } outFile)
{
    File.WriteAllText(outFile, table.ToString());
}

return 0;

// The note density, in notes per second, taken as typical of each star level. The caller picks the
// level whose value lies closest to the shipped chart's.
static double Centre(int level) => level switch
{
    1 => 1.05,
    2 => 1.55,
    3 => 2.1,
    4 => 2.7,
    _ => 3.4,
};

// The share of `of` that has some entry of the sorted `among` within the tolerance.
static double Share(List<double> of, List<double> among, double tolerance) =>
    of.Count == 0 ? 0 : of.Count(t => Nearest(among, t) is { } n && Math.Abs(n - t) <= tolerance) / (double)of.Count;

// Signed mean distance to the nearest entry, positive when the notes come late. With a tolerance
// of 0.020, 1.010 against 1.000 adds +0.010, while 2.050 against 2.000 is left out. NaN marks a
// note without a neighbour, and fails the comparison, so it is dropped too; NaN is also the result
// when nothing matches.
static double MeanOffset(List<double> of, List<double> among, double tolerance)
{
    var offsets = of.Select(t => Nearest(among, t) is { } n ? t - n : double.NaN).Where(d => Math.Abs(d) <= tolerance).ToList();
    return offsets.Count == 0 ? double.NaN : offsets.Average();
}

// Gives the entry closest to t, or null for an empty list. The list must be ascending, or the
// binary search means nothing.
static double? Nearest(List<double> sorted, double t)
{
    var at = sorted.BinarySearch(t);
    if (at >= 0)
    {
        return sorted[at];
    }

    // A failed search returns the complement of the index of the next larger entry, or of Count if
    // there is none. For 1.4 in [1.0, 2.0] that index is 1; 2.0 is 0.6 away and 1.0 only 0.4, so
    // 1.0 wins. An exact tie keeps the later entry.
    at = ~at;
    double? best = null;
    if (at < sorted.Count)
    {
        best = sorted[at];
    }

    if (at > 0 && (best is null || t - sorted[at - 1] < best.Value - t))
    {
        best = sorted[at - 1];
    }

    return best;
}

// Changes the samples in place. "clean" has no case of its own: it and any unknown name leave them
// untouched.
static void Alter(float[] stereo, int rate, string variant)
{
    switch (variant)
    {
        case "noise":
            // White noise 20 dB under the song's own RMS.
            var rms = Math.Sqrt(stereo.Average(v => (double)v * v));
            // The fixed seed gives the same noise on every run, so that results can be compared.
            var random = new Random(17);
            // Evenly spread noise between -level and +level has an RMS of level / √3, hence the
            // factor. For a song RMS of 0.2 the noise should have 0.02, which makes level about
            // 0.035.
            var level = rms * Math.Pow(10, -20 / 20.0) * Math.Sqrt(3);
            for (var i = 0; i < stereo.Length; i++)
            {
                stereo[i] += (float)(level * ((2 * random.NextDouble()) - 1));
            }

            break;
        case "dull-room":
            Filters.LowPassAndRoom(stereo, rate);
            break;
    }
}

// Runs one game command and returns its standard output, or throws with its error text on a
// non-zero exit code. Because of --no-build, the game has to be built beforehand.
static string RunGame(string root, params string[] arguments)
{
    var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, WorkingDirectory = root };
    foreach (var argument in (string[])["run", "--project", Path.Combine(root, "src", "Cadence"), "--no-build", "--", .. arguments])
    {
        start.ArgumentList.Add(argument);
    }

    using var process = Process.Start(start)!;
    // Standard error is drained in the background while standard output is read. Reading them one
    // after the other could hang both processes once the unread pipe fills up.
    var error = process.StandardError.ReadToEndAsync();
    var output = process.StandardOutput.ReadToEnd();
    process.WaitForExit();
    if (process.ExitCode != 0)
    {
        throw new InvalidOperationException($"cadence {string.Join(' ', arguments)} failed: {error.Result}");
    }

    return output;
}

internal sealed record Options(int[] Songs, string[] Variants, string Work, string? Out)
{
    public static Options Parse(string[] args)
    {
        var songs = Enumerable.Range(1, 12).ToArray();
        string[] variants = ["clean", "noise", "dull-room"];
        var work = Path.Combine(Path.GetTempPath(), "cadence-chart-quality");
        string? output = null;
        for (var i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--songs":
                    // Moves i on to the option's value, which is why the list branch below can
                    // read args[i] again.
                    var range = args[++i].Split('-');
                    // "3-5" becomes Range(3, 5 - 3 + 1), that is 3, 4 and 5; "2,7" or a lone "4"
                    // goes through the comma branch.
                    songs = range.Length == 2
                        ? [.. Enumerable.Range(int.Parse(range[0], CultureInfo.InvariantCulture), int.Parse(range[1], CultureInfo.InvariantCulture) - int.Parse(range[0], CultureInfo.InvariantCulture) + 1)]
                        : [.. args[i].Split(',').Select(s => int.Parse(s, CultureInfo.InvariantCulture))];
                    break;
                case "--variants":
                    variants = args[++i].Split(',');
                    break;
                case "--work":
                    work = args[++i];
                    break;
                case "--out":
                    output = args[++i];
                    break;
                default:
                    throw new ArgumentException($"Unknown argument {args[i]}; see the comment at the top of Program.cs.");
            }
        }

        return new Options(songs, variants, work, output);
    }
}

/// <summary>A duller, roomier render: a two-pole low-pass at 2.5 kHz, then a small feedback-delay reverb mixed in.</summary>
internal static class Filters
{
    /// <summary>
    /// Works in place on interleaved stereo, where frame n of channel c sits at 2n + c. Each
    /// channel is filtered in one pass with its own state, so neither leaks into the other.
    /// </summary>
    public static void LowPassAndRoom(float[] stereo, int rate)
    {
        var frames = stereo.Length / 2;
        var w = 2 * Math.PI * 2500 / rate;
        var alpha = Math.Sin(w) / (2 * 0.707);
        var cos = Math.Cos(w);
        var a0 = 1 + alpha;
        // Dividing by a0 up front saves a division per sample. The coefficients pass a constant
        // signal at its full level, so only the highs are lost.
        double b0 = (1 - cos) / 2 / a0, b1 = (1 - cos) / a0, b2 = (1 - cos) / 2 / a0, a1 = -2 * cos / a0, a2 = (1 - alpha) / a0;
        // Lengths in frames, whatever the rate: 1557 frames last about 32 ms at 48 kHz. As they
        // differ, the echoes don't all fall together.
        int[] delays = [1557, 1617, 1491, 1422, 1277, 1356, 1188, 1116];
        for (var c = 0; c < 2; c++)
        {
            double x1 = 0, x2 = 0, y1 = 0, y2 = 0;
            // The second channel's lines are 23 frames longer, which makes its echoes differ from
            // the first's.
            var lines = delays.Select(d => new double[d + (c * 23)]).ToArray();
            var heads = new int[lines.Length];
            for (var n = 0; n < frames; n++)
            {
                var x = stereo[(2 * n) + c];
                var y = (b0 * x) + (b1 * x1) + (b2 * x2) - (a1 * y1) - (a2 * y2);
                // The older value has to be moved before the newer one is overwritten; the other
                // way round, both would hold the same sample.
                x2 = x1;
                x1 = x;
                y2 = y1;
                y1 = y;
                var wet = 0.0;
                for (var k = 0; k < lines.Length; k++)
                {
                    var line = lines[k];
                    // Read before the slot is overwritten: it holds what was stored one full line
                    // length ago.
                    var delayed = line[heads[k]];
                    wet += delayed;
                    // The feedback must stay below 1 for the echoes to die away; at 0.84, about 17
                    // % is left after ten rounds.
                    line[heads[k]] = y + (0.84 * delayed);
                    heads[k] = (heads[k] + 1) % line.Length;
                }

                // The echoes are averaged over the lines before a quarter is mixed in, so the
                // number of lines doesn't set the loudness.
                stereo[(2 * n) + c] = (float)(y + (0.25 * wet / lines.Length));
            }
        }
    }
}
