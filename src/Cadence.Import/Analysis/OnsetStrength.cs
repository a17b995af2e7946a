namespace Cadence.Import.Analysis;

/// <summary>The onset strength of a song frame by frame (the rise of its bands' energy), and the frames' spacing.</summary>
internal sealed class OnsetStrength(double[] values, int hop, int window, int sampleRate)
{
    public double[] Values { get; } = values;

    /// <summary>Samples between frames.</summary>
    public int Hop { get; } = hop;

    public int Window { get; } = window;

    public int SampleRate { get; } = sampleRate;

    public double FramesPerSecond => SampleRate / (double)Hop;

    /// <summary>The sample at the middle of frame <paramref name="frame"/>'s window.</summary>
    public long SampleOf(int frame) => ((long)frame * Hop) + (Window / 2);

    public int FrameOf(long sample) => (int)Math.Clamp((sample - (Window / 2)) / Hop, 0, Math.Max(0, Values.Length - 1));
}
