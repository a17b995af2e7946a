using Cadence.Engine.Audio;

namespace Cadence.Import.Leveling;

/// <summary>
/// Brings an imported song to the loudness the shipped songs are rendered at, then limits it with
/// look-ahead under the same ceiling, so a quiet file is raised and a loud one lowered without a
/// sample ever clipping.
/// </summary>
internal static class Leveler
{
    /// <summary>The loudness every shipped song's score asks its render for, in LUFS.</summary>
    public const double TargetLufs = -15.0;

    /// <summary>−1 dBFS: the shipped songs' ceiling, which leaves room for peaks between samples.</summary>
    public const float Ceiling = 0.891f;

    /// <summary>A near-silent file is not raised by more than this; its noise would come up with it.</summary>
    public const double MaxGainDb = 30;

    private const int LookAhead = 96;
    private const float ReleaseSeconds = 0.12f;

    /// <summary>Levels interleaved stereo at 48 kHz in place; returns the gain applied before limiting, in dB.</summary>
    public static double Level(float[] stereo, CancellationToken cancellation)
    {
        var loudness = Loudness.IntegratedLufs(stereo);
        var gainDb = loudness <= Loudness.Silence ? 0 : Math.Min(MaxGainDb, TargetLufs - loudness);
        var gain = (float)Math.Pow(10, gainDb / 20);
        cancellation.ThrowIfCancellationRequested();
        for (var i = 0; i < stereo.Length; i++)
        {
            stereo[i] *= gain;
        }

        cancellation.ThrowIfCancellationRequested();
        Limit(stereo, Loudness.SampleRate);
        return gainDb;
    }

    /// <summary>
    /// Each frame's gain is the mean, over the next <see cref="LookAhead"/> frames, of the lowest gain
    /// any peak in the window behind them needs: it ramps down before a peak and is never above what
    /// the peak itself needs. It recovers with a release, and nothing is allocated per frame.
    /// </summary>
    internal static void Limit(float[] stereo, int sampleRate)
    {
        var frames = stereo.Length / 2;
        var release = MathF.Exp(-1f / (ReleaseSeconds * sampleRate));
        var held = new float[LookAhead];         // ring of held gains for frames n .. n+LookAhead-1
        var needs = new float[LookAhead];        // ring of each frame's own need, read before the frame is scaled
        var queueIndex = new int[LookAhead + 1]; // sliding minimum, as a ring of (frame, need)
        var queueNeed = new float[LookAhead + 1];
        int head = 0, count = 0;
        double window = 0;
        var gain = 1f;
        for (var m = 0; m < frames + LookAhead - 1; m++)
        {
            var needM = Need(stereo, m, frames);
            needs[m % LookAhead] = needM;
            while (count > 0 && queueNeed[(head + count - 1) % queueNeed.Length] >= needM)
            {
                count--;
            }

            queueIndex[(head + count) % queueIndex.Length] = m;
            queueNeed[(head + count) % queueNeed.Length] = needM;
            count++;
            if (queueIndex[head] <= m - LookAhead)
            {
                head = (head + 1) % queueIndex.Length;
                count--;
            }

            var heldM = queueNeed[head];
            window += heldM - held[m % LookAhead];
            held[m % LookAhead] = heldM;
            var n = m - LookAhead + 1;
            if (n < 0)
            {
                continue;
            }

            var average = MathF.Min((float)(window / LookAhead), needs[n % LookAhead]);
            gain = average < gain ? average : average - ((average - gain) * release);
            stereo[2 * n] = Math.Clamp(stereo[2 * n] * gain, -Ceiling, Ceiling);
            stereo[(2 * n) + 1] = Math.Clamp(stereo[(2 * n) + 1] * gain, -Ceiling, Ceiling);
        }
    }

    private static float Need(float[] stereo, int frame, int frames)
    {
        if (frame >= frames)
        {
            return 1f;
        }

        var peak = MathF.Max(MathF.Abs(stereo[2 * frame]), MathF.Abs(stereo[(2 * frame) + 1]));
        return peak > Ceiling ? Ceiling / peak : 1f;
    }
}
