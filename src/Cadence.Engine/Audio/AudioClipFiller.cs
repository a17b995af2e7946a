namespace Cadence.Engine.Audio;

/// <summary>
/// The writing side of a clip that fills while it plays: one producer (usually a decoder on a
/// worker thread) appends frames in order, and every append is visible to the mixer at once.
/// </summary>
public sealed class AudioClipFiller
{
    private int _written;
    private bool _failed;

    /// <summary>Makes a silent clip of <paramref name="frameCount"/> frames to be filled from its first frame on.</summary>
    public AudioClipFiller(string name, int sampleRate, int channels, int frameCount)
    {
        Clip = AudioClip.ForFilling(name, sampleRate, channels, frameCount);
    }

    /// <summary>The clip being filled; hand it to the mixer straight away.</summary>
    public AudioClip Clip { get; }

    /// <summary>Frames appended so far.</summary>
    public int FramesWritten => _written;

    /// <summary>Frames still to come.</summary>
    public int FramesLeft => Clip.FrameCount - _written;

    /// <summary>
    /// Appends whole interleaved frames after those written so far and makes them playable. The
    /// clip completes with the frame that fills it.
    /// </summary>
    public void Append(ReadOnlySpan<float> interleaved)
    {
        if (_failed)
        {
            throw new InvalidOperationException($"Audio clip '{Clip.Name}' stopped filling; nothing more can be appended.");
        }

        var channels = Clip.Channels;
        if (interleaved.Length % channels != 0)
        {
            throw new ArgumentException($"Audio clip '{Clip.Name}': {interleaved.Length} samples are not whole frames of {channels} channels.", nameof(interleaved));
        }

        var frames = interleaved.Length / channels;
        if (frames > FramesLeft)
        {
            throw new ArgumentException($"Audio clip '{Clip.Name}': {frames} frames do not fit in the {FramesLeft} left.", nameof(interleaved));
        }

        if (frames == 0)
        {
            return;
        }

        interleaved.CopyTo(Clip.RawSamples.AsSpan(_written * channels));
        _written += frames;
        Clip.PublishReady(_written);
    }

    /// <summary>
    /// Leaves the filling to <paramref name="start"/>, run once when the clip's samples are first asked
    /// for (see <see cref="AudioClip.StartFilling"/>), so a song nobody hears is never decoded.
    /// </summary>
    public void FillWhenAsked(Action start)
    {
        ArgumentNullException.ThrowIfNull(start);
        Clip.FillWhenAsked(start);
    }

    /// <summary>Stops filling: the frames not yet written stay silent and the clip's completion faults with <paramref name="exception"/>.</summary>
    public void Fail(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        _failed = true;
        Clip.FailFilling(exception);
    }
}
