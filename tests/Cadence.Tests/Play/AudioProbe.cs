using System.Numerics;

namespace Cadence.Tests.Play;

/// <summary>Finds known clips in a recording by their waveform.</summary>
internal static class AudioProbe
{
    private const int Window = 1024;

    /// <summary>
    /// The recording frame at which <paramref name="clip"/>'s first frame plays: its opening is
    /// looked for by normalised correlation, whatever the volume it was mixed at.
    /// </summary>
    public static int Find(float[] recording, float[] clip) => Find(recording, clip, preferLast: false);

    /// <summary>As <see cref="Find(float[], float[])"/>, where the clip starts for the last time in the recording.</summary>
    public static int FindLast(float[] recording, float[] clip) => Find(recording, clip, preferLast: true);

    private static int Find(float[] recording, float[] clip, bool preferLast)
    {
        // Half a second into the sound: a song may be started a little way into its clip.
        var from = FirstAbove(clip, 0, 0.02f) + (clip.Length > 48_000 ? 24_000 : 0);
        var template = clip.AsSpan(from, Window);
        var templateNorm = MathF.Sqrt(Dot(template, template));
        var best = -1;
        var bestScore = 0f;
        for (var p = 0; p + Window <= recording.Length; p++)
        {
            var piece = recording.AsSpan(p, Window);
            var energy = Dot(piece, piece);
            if (energy < 1e-6f)
            {
                continue;
            }

            var score = Dot(piece, template) / (MathF.Sqrt(energy) * templateNorm);
            if (score > bestScore || (preferLast && score > 0.98f && score >= bestScore - 0.005f))
            {
                (best, bestScore) = (p, score);
            }
        }

        Assert.True(bestScore > 0.98f, $"the clip was not found in the recording (best match {bestScore} at {best})");
        return best - from;
    }

    /// <summary>
    /// Where the first <paramref name="count"/> plays of <paramref name="clip"/> start in a recording
    /// of overlapping plays of it: each is taken where the rest rises out of silence, then taken away,
    /// scaled to what was heard, so the next one stands clear of the tail before it.
    /// </summary>
    public static List<int> Onsets(float[] recording, float[] clip, int count)
    {
        const float threshold = 0.01f;
        var rest = (float[])recording.Clone();
        var lead = FirstAbove(clip, 0, threshold * 0.1f);
        var onsets = new List<int>(count);
        var at = 0;
        while (onsets.Count < count && (at = FirstAbove(rest, at, threshold)) >= 0)
        {
            // Back from the crossing to where this play's own first audible frame lies.
            var crossing = FirstAbove(clip, lead, threshold * 0.5f) - lead;
            var start = Math.Max(0, at - crossing - lead);
            var length = Math.Min(clip.Length, rest.Length - start);
            var heard = rest.AsSpan(start, Math.Min(Window, length));
            var own = clip.AsSpan(0, heard.Length);
            var gain = Dot(heard, own) / Dot(own, own);
            for (var i = 0; i < length; i++)
            {
                rest[start + i] -= gain * clip[i];
            }

            onsets.Add(start);
            at = start + Window;
        }

        return onsets;
    }

    private static int FirstAbove(ReadOnlySpan<float> samples, int from, float level)
    {
        for (var i = from; i < samples.Length; i++)
        {
            if (MathF.Abs(samples[i]) > level)
            {
                return i;
            }
        }

        return -1;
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
