namespace Cadence.Engine.Audio;

/// <summary>
/// Where mixed audio goes. A device output calls <see cref="SoftwareMixer.Mix(Span{float}, int, double)"/> from its own
/// thread whenever the device wants more; the headless output pulls it once per frame.
/// </summary>
public interface IAudioOutput : IDisposable
{
    /// <summary>The mixer being played, once started.</summary>
    SoftwareMixer? Mixer { get; }

    /// <summary>Begins pulling audio from <paramref name="mixer"/>.</summary>
    void Start(SoftwareMixer mixer);

    /// <summary>Stops pulling audio; safe to call when not started.</summary>
    void Stop();

    /// <summary>
    /// Seconds into the clip of the music started as <paramref name="music"/> that the listener hears
    /// at this moment: where the mix has reached, less the audio still queued between the mixer and
    /// the listener. Before the music's first sample reaches the listener it is less than where the
    /// music started. False while that music is not playing at the last mix (not started yet, paused,
    /// stopped, replaced or ended) or the output is stopped. Game thread.
    /// </summary>
    bool TryGetHeardMusicPosition(SoundHandle music, out double seconds);

    /// <summary>
    /// Seconds now on the clock by which this output tells the mixer when a block reaches the
    /// listener; NaN when it cannot tell, and the music then plays as mixed. Game thread.
    /// </summary>
    double ClockSeconds => double.NaN;
}
