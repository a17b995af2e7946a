using System.Runtime.InteropServices;
using Concentus;

namespace Cadence.Engine.Audio;

/// <summary>
/// Decodes one clip's Opus packets, one at a time, into the caller's buffer: with the machine's libopus
/// where it has one (nothing allocated per packet), with the managed codec otherwise. Both are the
/// same codec, so a clip sounds the same either way; the last bits of a sample may differ.
/// </summary>
internal abstract class OpusPacketDecoder : IDisposable
{
    /// <summary>A decoder for a clip of <paramref name="channels"/> channels at <paramref name="sampleRate"/>.</summary>
    public static OpusPacketDecoder Create(int sampleRate, int channels, bool preferSystemLibrary = true) =>
        preferSystemLibrary && SystemOpus.IsAvailable ? new Native(sampleRate, channels) : new Managed(sampleRate, channels);

    /// <summary>Which codec this is, for the log.</summary>
    public abstract string Kind { get; }

    /// <summary>
    /// Decodes <paramref name="packet"/> into <paramref name="pcm"/> (interleaved); returns the frames
    /// decoded. A packet that does not decode is an <see cref="InvalidDataException"/>.
    /// </summary>
    public abstract int Decode(ReadOnlySpan<byte> packet, Span<float> pcm, int frameSize);

    public abstract void Dispose();

    private sealed class Native : OpusPacketDecoder
    {
        private readonly SystemOpus.DecoderHandle _handle;
        private readonly int _channels;

        public Native(int sampleRate, int channels)
        {
            _channels = channels;
            _handle = SystemOpus.opus_decoder_create(sampleRate, channels, out var error);
            if (error != 0 || _handle.IsInvalid)
            {
                _handle.Dispose();
                throw new InvalidOperationException($"libopus would not make a decoder for {channels} channels at {sampleRate} Hz (error {error}).");
            }
        }

        public override string Kind => "libopus";

        public override int Decode(ReadOnlySpan<byte> packet, Span<float> pcm, int frameSize)
        {
            if (packet.IsEmpty || pcm.Length < frameSize * _channels)
            {
                throw new InvalidDataException($"an empty packet, or a buffer of {pcm.Length} samples for {frameSize} frames");
            }

            var decoded = SystemOpus.opus_decode_float(_handle, ref MemoryMarshal.GetReference(packet), packet.Length, ref MemoryMarshal.GetReference(pcm), frameSize, 0);
            return decoded >= 0 ? decoded : throw new InvalidDataException($"libopus error {decoded}");
        }

        public override void Dispose() => _handle.Dispose();
    }

    private sealed class Managed(int sampleRate, int channels) : OpusPacketDecoder
    {
#pragma warning disable CS0618 // The managed codec on purpose: this is the fallback for machines without libopus.
        private readonly Concentus.Structs.OpusDecoder _decoder = new(sampleRate, channels);
#pragma warning restore CS0618

        public override string Kind => "managed";

        public override int Decode(ReadOnlySpan<byte> packet, Span<float> pcm, int frameSize)
        {
            try
            {
                return _decoder.Decode(packet, pcm, frameSize, false);
            }
            catch (Exception exception) when (exception is OpusException or ArgumentException or IndexOutOfRangeException)
            {
                throw new InvalidDataException(exception.Message, exception);
            }
        }

        public override void Dispose()
        {
        }
    }
}
