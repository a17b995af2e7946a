using System.Collections.Concurrent;

namespace Cadence.Engine.Audio;

/// <summary>
/// Hands commands from the game thread to the mixer's thread. Dequeuing never allocates, so the
/// mixer can drain it inside an audio device callback.
/// </summary>
internal sealed class AudioCommandQueue
{
    private readonly ConcurrentQueue<AudioCommand> _commands = new();

    public void Enqueue(in AudioCommand command) => _commands.Enqueue(command);

    public bool TryDequeue(out AudioCommand command) => _commands.TryDequeue(out command);
}
