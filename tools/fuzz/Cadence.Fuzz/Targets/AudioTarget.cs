using Cadence.Engine.Audio;

namespace Cadence.Fuzz.Targets;

/// <summary>
/// An audio file of either kind the game ships: compressed songs are checked and decoded whole on
/// this thread (the game does the same on a worker), WAV sound effects are read whole.
/// </summary>
internal sealed class AudioTarget : FuzzTarget
{
    public override string Name => "audio";

    public override string Description => "audio bytes: compressed ones decoded by CompressedAudio.DecodeNow, others read by AudioFile.Read";

    public override void Run(ReadOnlySpan<byte> input)
    {
        _ = CompressedAudio.IsCompressedAudio(input)
            ? CompressedAudio.DecodeNow(input, "fuzz")
            : AudioFile.Read(input, "fuzz");
    }

    public override bool IsRefusal(Exception exception) => exception is InvalidDataException;
}
