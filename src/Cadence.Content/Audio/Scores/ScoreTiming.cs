namespace Cadence.Content.Audio.Scores;

/// <summary>
/// Where each step of a score falls in its recording. The synthesizer starts every note at
/// <see cref="SampleOf"/> of its step and the chart places every event at the same value, so a tap
/// lines up with its sound to the sample.
/// </summary>
public sealed class ScoreTiming
{
    private readonly double _samplesPerStep;
    private readonly double _swing;

    public ScoreTiming(double bpm, int stepsPerBeat, double swing)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(bpm);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(stepsPerBeat);
        _samplesPerStep = AudioFormat.SampleRate * 60.0 / (bpm * stepsPerBeat);
        _swing = swing;
        SamplesPerBeat = _samplesPerStep * stepsPerBeat;
    }

    public double SamplesPerBeat { get; }

    /// <summary>The sample a note on <paramref name="step"/> starts at; odd steps are pushed late by the swing.</summary>
    public long SampleOf(long step)
    {
        var at = step * _samplesPerStep;
        if ((step & 1) == 1)
        {
            at += _swing * _samplesPerStep;
        }

        return (long)Math.Round(at, MidpointRounding.AwayFromZero);
    }
}
