namespace Cadence.Engine.Audio;

/// <summary>
/// Where mixed audio goes. A device output calls <see cref="SoftwareMixer.Mix"/> from its own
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
}
