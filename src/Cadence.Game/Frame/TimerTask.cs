using Cadence.Engine;

namespace Cadence.Game.Frame;

/// <summary>One pending call of the <see cref="Timer"/>. Records are pooled and reused.</summary>
public sealed class TimerTask
{
    /// <summary>Handle of the task, unique for the process's lifetime.</summary>
    public int tag;

    /// <summary>Interval in seconds.</summary>
    public float life;

    /// <summary>Game time at which the task is next due.</summary>
    public float expirationTime;

    /// <summary>Calls still to make: 1 means the next call is the last; 0 or less repeats without end.</summary>
    public long count;

    /// <summary>What is called; a missing callback is skipped.</summary>
    public Action? func;

    /// <summary>Re-arms the task to fire <see cref="life"/> seconds from now.</summary>
    public void Reset() => expirationTime = Time.GameTime + life;

    /// <summary>A fresh record, outside the pool, with the same five fields.</summary>
    public TimerTask Clone() => new()
    {
        tag = tag,
        life = life,
        expirationTime = expirationTime,
        count = count,
        func = func,
    };

    /// <summary>Hands the record back to the pool. Its fields stay as they are until it is reused.</summary>
    public void Destory() => Timer.Recycle(this);
}
