namespace Cadence.Engine.Timeline;

/// <summary>One moment on a track: where it starts in the song's audio, in samples, and what it carries.</summary>
public readonly record struct ChartEvent
{
    public ChartEvent(long startSample, ChartPayload payload = default)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(startSample);
        StartSample = startSample;
        Payload = payload;
    }

    /// <summary>Offset into the song's audio; sample 0 is the recording's first sample.</summary>
    public long StartSample { get; }

    public ChartPayload Payload { get; }

    public ChartPayloadKind PayloadKind => Payload.Kind;

    public int IntValue => Payload.IntValue;

    public string? OtherKind => Payload.OtherKind;

    public string? OtherValue => Payload.OtherValue;

    /// <summary>The start in seconds at the given sample rate.</summary>
    public double StartSeconds(int sampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        return StartSample / (double)sampleRate;
    }
}
