namespace Cadence.Import.Decoding;

/// <summary>Where decoded stereo frames go, in order.</summary>
internal interface ISampleSink
{
    /// <summary>Takes whole interleaved stereo frames.</summary>
    void Write(ReadOnlySpan<float> stereo);
}
