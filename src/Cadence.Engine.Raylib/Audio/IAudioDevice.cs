namespace Cadence.Engine.Raylib;

/// <summary>The sound card as the output sees it: opened with a feed to call back into, then closed.</summary>
internal interface IAudioDevice
{
    /// <summary>
    /// Opens the device playing float stereo at <paramref name="sampleRate"/>, calling
    /// <see cref="DeviceFeed.Fill"/> from its own thread. Returns false when there is no device.
    /// </summary>
    bool Open(int sampleRate, DeviceFeed feed);

    /// <summary>Stops the callbacks and releases the device; safe when not open.</summary>
    void Close();
}
