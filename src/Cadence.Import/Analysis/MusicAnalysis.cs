namespace Cadence.Import.Analysis;

/// <summary>
/// What the analysis found in a song: its onsets, its beats (as samples) and its tempo, and the faint
/// onsets too weak to chart, which still mean the music is not quiet there.
/// </summary>
internal sealed record MusicAnalysis(IReadOnlyList<Onset> Onsets, IReadOnlyList<long> Beats, double Bpm, IReadOnlyList<long>? Faint = null)
{
    public static MusicAnalysis Run(float[] stereo, int sampleRate, CancellationToken cancellation, Action<double>? progress = null)
    {
        var strength = BandFlux.Compute(stereo, sampleRate, cancellation, f => progress?.Invoke(0.8 * f));
        var onsets = OnsetPicker.Pick(strength, stereo, cancellation);
        var faint = OnsetPicker.Pick(strength, stereo, OnsetPicker.FaintDelta, faint: true, cancellation).Select(o => o.Sample).ToList();
        progress?.Invoke(0.85);
        var period = TempoEstimator.PeriodFrames(strength, cancellation);
        var beats = BeatTracker.Track(strength, period, cancellation);
        var bpm = BeatTracker.Bpm(beats, period, strength.FramesPerSecond) ?? (60 * strength.FramesPerSecond / period);
        progress?.Invoke(1);
        return new MusicAnalysis(onsets, [.. beats.Select(b => strength.SampleOf(b))], bpm, faint);
    }
}
