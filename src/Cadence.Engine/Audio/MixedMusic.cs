namespace Cadence.Engine.Audio;

/// <summary>Where the music stood when a mix ended: what an output needs to tell where the listener is in it.</summary>
/// <param name="SoundId">The id of the handle its <see cref="AudioToolkit.PlayMusic"/> returned; 0 when no music is active.</param>
/// <param name="IsPlaying">Music is active and not paused.</param>
/// <param name="Seconds">
/// Seconds into the clip of the next sample to be mixed; less than the start while a delay asked for
/// at its start still runs, so the song's first sample is always at its start time.
/// </param>
public readonly record struct MixedMusic(int SoundId, bool IsPlaying, double Seconds)
{
    /// <summary>Whether this is the music started as <paramref name="music"/>, playing.</summary>
    public bool IsPlayingAs(SoundHandle music) => IsPlaying && music.IsValid && SoundId == music.Id;
}
