using System.Diagnostics;
using Cadence.Engine.Audio;
using Cadence.Engine.Threading;

namespace Cadence.Engine.Raylib;

/// <summary>
/// What the audio device's callback reaches: the mixer behind a gate, so that once the output stops
/// no callback can still be inside the mixer, and a fault counter, so that nothing ever throws back
/// into native code. Lives for one start of the output.
/// </summary>
internal sealed class DeviceFeed
{
    private const int Idle = 0;
    private const int Mixing = 1;
    private const int Closed = 2;

    private readonly SoftwareMixer _mixer;
    private readonly PublishedValue<FedMusic> _lastFed = new();
    private int _gate;
    private long _faults;
    private Exception? _firstFault;

    public DeviceFeed(SoftwareMixer mixer)
    {
        ArgumentNullException.ThrowIfNull(mixer);
        _mixer = mixer;
        Callbacks = new CallbackLog(mixer.SampleRate);
    }

    public CallbackLog Callbacks { get; }

    /// <summary>Callbacks that played silence because mixing threw.</summary>
    public long Faults => Interlocked.Read(ref _faults);

    /// <summary>The first failure, kept for the game thread to report.</summary>
    public Exception? FirstFault => Volatile.Read(ref _firstFault);

    public bool IsClosed => Volatile.Read(ref _gate) == Closed;

    /// <summary>The music as the latest callback that mixed left it, and when that callback came.</summary>
    public FedMusic LastFed => _lastFed.Read();

    /// <summary>
    /// Fills the device's buffer of <paramref name="frames"/> interleaved stereo frames. Called on the
    /// device's thread; never throws and never allocates.
    /// </summary>
    public void Fill(Span<float> samples, int frames, long timestamp)
    {
        if (Interlocked.CompareExchange(ref _gate, Mixing, Idle) != Idle)
        {
            samples.Clear();
            return;
        }

        try
        {
            // What is still queued ahead of this block is how long after the callback it is heard.
            var queued = Callbacks.Record(frames, timestamp);
            var heardAt = (timestamp / (double)Stopwatch.Frequency) + queued;
            _mixer.Mix(samples, frames, heardAt);
            _lastFed.Write(new FedMusic(timestamp, _mixer.LastHeardAt + (frames / (double)_mixer.SampleRate), _mixer.MixedMusic));
        }
        catch (Exception exception)
        {
            samples.Clear();
            if (Interlocked.Increment(ref _faults) == 1)
            {
                Volatile.Write(ref _firstFault, exception);
            }
        }
        finally
        {
            Volatile.Write(ref _gate, Idle);
        }
    }

    /// <summary>Shuts the gate, waiting for a callback that is mixing right now to finish.</summary>
    public void Close()
    {
        var spin = new SpinWait();
        while (true)
        {
            var state = Interlocked.CompareExchange(ref _gate, Closed, Idle);
            if (state != Mixing)
            {
                return;
            }

            spin.SpinOnce();
        }
    }
}
