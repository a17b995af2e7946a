namespace Cadence.Engine.Threading;

/// <summary>
/// A value of several fields that one thread publishes and any thread reads whole. The writer never
/// waits and never allocates, so it may be the audio device's thread; a reader that overlaps a write
/// reads again, which a write of a few fields makes rare and short.
/// </summary>
public sealed class PublishedValue<T>
    where T : unmanaged
{
    // Odd while a write is under way; a read is whole when it sees the same even count before and after.
    private int _version;
    private T _value;

    /// <summary>Replaces the value. Only one thread may write.</summary>
    public void Write(in T value)
    {
        // A full fence: the fields written next cannot be seen before the count turns odd.
        Interlocked.Increment(ref _version);
        _value = value;

        // Release: the fields are all out before the count turns even again.
        Volatile.Write(ref _version, _version + 1);
    }

    /// <summary>The value last written (default before the first write), never half of one write and half of another.</summary>
    public T Read()
    {
        var spin = new SpinWait();
        while (true)
        {
            var before = Volatile.Read(ref _version);
            if ((before & 1) == 0)
            {
                var value = _value;

                // The copy must be complete before the count is read again.
                Interlocked.MemoryBarrier();
                if (Volatile.Read(ref _version) == before)
                {
                    return value;
                }
            }

            spin.SpinOnce(sleep1Threshold: -1);
        }
    }
}
