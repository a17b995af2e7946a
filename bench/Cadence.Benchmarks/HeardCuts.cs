using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Cadence.Engine.Audio;

namespace Cadence.Benchmarks;

/// <summary>
/// Where each hit sound of a perfect run is heard against its note's sound in the song, from a
/// recording of what was played: the window's sound recorded off the sound server's monitor, or a
/// headless run's own recording. For each note the song is found again just before it (the music
/// may have been moved since the level started), taken away, and what rises out of the rest is the
/// hit. The reference is a recording of the same run where the song is heard exactly (the headless
/// one); note by note it prints how much later each hit is heard than there, which is what the sound
/// card and the timing add.
/// </summary>
/// <remarks>
/// Run: <c>dotnet run -c Release --project bench/Cadence.Benchmarks -- heard-cuts CHART.json SONG.wav
/// RECORDING REFERENCE</c>, with the chart from <c>cadence export-chart</c>, the song from
/// <c>cadence export-audio</c>, and recordings as 16-bit WAV or raw 16-bit stereo at 48 kHz (.raw).
/// </remarks>
internal static class HeardCuts
{
    private const int Rate = 48_000;

    // HEARD_CUTS_DETAIL=1 prints every note's match and hit.
    private static readonly bool Detail = Environment.GetEnvironmentVariable("HEARD_CUTS_DETAIL") == "1";

    // The song is matched on this much audio ending this long before the note: clear of its hit.
    private const int MatchLength = 2048;
    private const int MatchGap = 480;

    // How far the song may have been moved from where it started, either way.
    private const int Search = Rate / 20;

    // A hit is looked for from a little before its note to this long after.
    private const int HitLead = 960;
    private const int HitWindow = Rate / 10;

    // The opening of a hit that is looked for.
    private const int HitShape = 1024;

    public static int Run(IReadOnlyList<string> args, TextWriter output)
    {
        if (args.Count != 4)
        {
            output.WriteLine("usage: heard-cuts CHART.json SONG.wav RECORDING REFERENCE");
            return 2;
        }

        var notes = Notes(File.ReadAllBytes(args[0]));
        var song = Left(Read(args[1]));

        // In the reference the song is taken away to the sample, so each hit rises out of silence
        // and one of them, clear of the next, is the shape looked for in the recording.
        var reference = Measure(Left(Read(args[3])), song, notes, hit: null, out var hit);
        var heard = Measure(Left(Read(args[2])), song, notes, hit, out _);
        Print(output, "recording", heard);
        Print(output, "reference", reference);
        var later = new List<double>();
        for (var i = 0; i < notes.Length; i++)
        {
            if (heard[i] is { } a && reference[i] is { } b)
            {
                later.Add(a - b);
            }
        }

        Summary(output, "recording less reference", later);
        return 0;
    }

    /// <summary>
    /// Per note: milliseconds from the note's moment in the song as heard to its hit; null where none
    /// was found. Without <paramref name="hit"/> a hit starts where what is left rises out of silence,
    /// and <paramref name="shape"/> is the opening of one; with it, a hit is where that shape fits best.
    /// </summary>
    private static double?[] Measure(float[] recording, float[] song, int[] notes, float[]? hit, out float[] shape)
    {
        var start = SongStart(recording, song);
        var result = new double?[notes.Length];
        shape = [];
        var track = 0;
        for (var i = 0; i < notes.Length; i++)
        {
            var expected = start + notes[i];
            if (notes[i] - MatchGap - MatchLength < 0 || expected + track + HitWindow + Search >= recording.Length)
            {
                continue;
            }

            // Where the song really is around this note (it may have been moved since the last), and how loud.
            var template = song.AsSpan(notes[i] - MatchGap - MatchLength, MatchLength);
            var (shift, score) = BestMatch(recording, template, expected + track - MatchGap - MatchLength, Search);
            if (Detail)
            {
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"note {i} at {notes[i]}: song {track + shift:+0;-0} samples off, match {score:0.000}"));
            }

            if (score < 0.9)
            {
                continue;
            }

            track += shift;
            var at = expected + track;
            var piece = recording.AsSpan(at - MatchGap - MatchLength, MatchLength);
            var gain = Dot(piece, template) / Dot(template, template);

            // What is left once the song is taken away is the hit (and whatever the limiter changed).
            var rest = new float[HitLead + HitWindow];
            for (var k = 0; k < rest.Length; k++)
            {
                var s = notes[i] - HitLead + k;
                rest[k] = recording[at - HitLead + k] - (s < song.Length ? gain * song[s] : 0);
            }

            var onset = hit is null ? RisesAt(rest) : FitsAt(rest, hit);
            if (Detail)
            {
                Console.Error.WriteLine(string.Create(CultureInfo.InvariantCulture, $"  hit at {(onset - HitLead) * 1000.0 / Rate:+0.00;-0.00} ms"));
            }

            if (onset < 0)
            {
                continue;
            }

            result[i] = (onset - HitLead) * 1000.0 / Rate;
            var clear = i + 1 == notes.Length || notes[i + 1] - notes[i] > HitShape * 2;
            if (hit is null && shape.Length == 0 && clear && onset + HitShape <= rest.Length)
            {
                shape = rest.AsSpan(onset, HitShape).ToArray();
            }
        }

        return result;
    }

    private static int RisesAt(float[] rest)
    {
        var peak = 0f;
        foreach (var v in rest)
        {
            peak = MathF.Max(peak, MathF.Abs(v));
        }

        return peak < 0.02f ? -1 : Array.FindIndex(rest, v => MathF.Abs(v) > peak * 0.1f);
    }

    private static int FitsAt(float[] rest, float[] hit)
    {
        var (best, bestScore) = (-1, 0.7);
        for (var k = 0; k + hit.Length <= rest.Length; k++)
        {
            var score = Score(rest.AsSpan(k, hit.Length), hit);
            if (score > bestScore)
            {
                (best, bestScore) = (k, score);
            }
        }

        return best;
    }

    // The level's own start is the last place the song starts: the song list may preview it before.
    private static int SongStart(float[] recording, float[] song)
    {
        // Matched a little way in, where the music is in full swing whatever its opening does.
        var anchor = Math.Min(song.Length / 4, 12 * Rate);
        var template = song.AsSpan(anchor, MatchLength);

        // A coarse pass finds the places it plays, a fine one the sample; the last good one is the level's.
        const int step = 4;
        var candidates = new List<int>();
        for (var p = 0; p + MatchLength <= recording.Length; p += step)
        {
            if (Score(recording.AsSpan(p, MatchLength), template) > 0.8 && GoesOn(recording, song, p - anchor))
            {
                candidates.Add(p);
            }
        }

        var best = 0.0;
        for (var i = candidates.Count - 1; i >= 0; i--)
        {
            var (shift, score) = BestMatch(recording, template, candidates[i], 4 * step);
            if (score >= 0.95)
            {
                return candidates[i] + shift - anchor;
            }

            best = Math.Max(best, score);
        }

        throw new InvalidDataException($"the song is not in the recording ({candidates.Count} places look like it, the best matching {best:0.000})");
    }

    // Songs repeat their phrases: a start is only taken where the song goes on as from there, give or
    // take what the mixer moves it by (a hit mixed over the music lowers the match, not where it is best).
    private static bool GoesOn(float[] recording, float[] song, int start)
    {
        var (checks, matches) = (0, 0);
        for (var seconds = 5; seconds <= 30; seconds += 5)
        {
            var from = seconds * Rate;
            if (from + MatchLength > song.Length || start + from + MatchLength + Search > recording.Length)
            {
                break;
            }

            checks++;
            var (shift, score) = BestMatch(recording, song.AsSpan(from, MatchLength), start + from, Search / 4);
            if (Math.Abs(shift) <= Search / 5 && score > 0.3)
            {
                matches++;
            }
        }

        return checks > 0 && matches * 3 >= checks * 2;
    }

    private static (int Shift, double Score) BestMatch(float[] recording, ReadOnlySpan<float> template, int around, int search)
    {
        var best = (Shift: 0, Score: 0.0);
        for (var d = -search; d <= search; d++)
        {
            var p = around + d;
            if (p < 0 || p + template.Length > recording.Length)
            {
                continue;
            }

            var score = Score(recording.AsSpan(p, template.Length), template);
            if (score > best.Score)
            {
                best = (d, score);
            }
        }

        return best;
    }

    private static double Score(ReadOnlySpan<float> piece, ReadOnlySpan<float> template)
    {
        var energy = Dot(piece, piece);
        return energy < 1e-6f ? 0 : Dot(piece, template) / Math.Sqrt(energy * Dot(template, template));
    }

    private static void Print(TextWriter output, string name, double?[] offsets) =>
        Summary(output, name, [.. offsets.Where(o => o is not null).Select(o => o!.Value)]);

    private static void Summary(TextWriter output, string name, List<double> values)
    {
        if (values.Count == 0)
        {
            output.WriteLine($"{name}: no hit found");
            return;
        }

        values.Sort();
        double At(double q) => values[(int)Math.Round(q * (values.Count - 1))];
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{name}: {values.Count} hits, median {At(0.5):+0.00;-0.00} ms, p10 {At(0.1):+0.00;-0.00} ms, p90 {At(0.9):+0.00;-0.00} ms, min {values[0]:+0.00;-0.00}, max {values[^1]:+0.00;-0.00}"));
    }

    private static int[] Notes(byte[] json)
    {
        using var document = JsonDocument.Parse(json);
        return [.. document.RootElement.GetProperty("events").EnumerateArray()
            .Where(e => e.GetProperty("payload").GetString() == "int")
            .Select(e => e.GetProperty("startSample").GetInt32())];
    }

    private static AudioClip Read(string path)
    {
        var bytes = File.ReadAllBytes(path);
        if (!path.EndsWith(".raw", StringComparison.OrdinalIgnoreCase))
        {
            return WavReader.Read(bytes, Path.GetFileName(path));
        }

        // A recorder stopped mid-frame leaves part of one behind.
        var samples = new float[bytes.Length / 4 * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = BitConverter.ToInt16(bytes, i * 2) / 32768f;
        }

        return new AudioClip(Path.GetFileName(path), Rate, 2, samples);
    }

    private static float[] Left(AudioClip clip)
    {
        var samples = clip.Samples;
        var left = new float[clip.FrameCount];
        for (var i = 0; i < left.Length; i++)
        {
            left[i] = samples[i * clip.Channels];
        }

        return left;
    }

    private static float Dot(ReadOnlySpan<float> a, ReadOnlySpan<float> b)
    {
        var sum = Vector<float>.Zero;
        var i = 0;
        for (; i + Vector<float>.Count <= a.Length; i += Vector<float>.Count)
        {
            sum += new Vector<float>(a[i..]) * new Vector<float>(b[i..]);
        }

        var total = Vector.Sum(sum);
        for (; i < a.Length; i++)
        {
            total += a[i] * b[i];
        }

        return total;
    }
}
