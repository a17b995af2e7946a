namespace Cadence.Game.Gameplay.Level;

/// <summary>
/// How far the level clock ran from the song as the listener heard it, over the frames of a level in
/// which the song was heard. A difference is the level's place in the song (where its notes are)
/// minus the place being heard: above zero the notes are ahead of their sound.
/// </summary>
/// <param name="Samples">Frames measured.</param>
/// <param name="MeanMs">The mean difference, in milliseconds.</param>
/// <param name="MaxMs">The difference largest in size, with its sign, in milliseconds.</param>
public readonly record struct ClockDrift(int Samples, double MeanMs, double MaxMs)
{
    /// <summary>Whether any frame was measured; without one the figures mean nothing.</summary>
    public bool IsMeasured => Samples > 0;
}
