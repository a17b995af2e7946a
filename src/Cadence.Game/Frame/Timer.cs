using Cadence.Engine;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Frame;

/// <summary>
/// Delayed and repeated calls on the game clock. The state belongs to the running game's
/// <see cref="GameContext"/>; the first scheduling call creates the node "TimerNode" whose
/// <see cref="Timer"/> behaviour runs one pass per frame, after the frame's updates, routines and
/// tweens. Main thread only.
/// </summary>
public sealed partial class Timer : Component
{
    private const int FirstTagCount = 1000;

    private static TimerState State => GameContext.Current.Get<TimerState>();

    private static List<TimerTask> m_activeTaskCls => State.Active;

    private static Queue<TimerTask> m_freeTaskCls => State.Free;

    private static HashSet<Action> lateChannel => State.Late;

    private static int m_tagCount
    {
        get => State.TagCount;
        set => State.TagCount = value;
    }

    // ---------------------------------------------------------------- scheduling

    /// <summary>
    /// Calls <paramref name="func"/> every <paramref name="interval"/> seconds, <paramref name="times"/>
    /// times in all (0 or less: without end); with <paramref name="immediate"/> the first call is
    /// made at once. Returns the task's tag.
    /// </summary>
    public static int SetInterval(float interval, Action? func, bool immediate, long times)
    {
        var task = m_freeTaskCls.Count > 0 ? m_freeTaskCls.Dequeue() : new TimerTask();
        task.life = interval;
        task.expirationTime = Time.GameTime + interval;
        task.func = func;
        task.count = times;
        task.tag = ++m_tagCount;
        EnsureDriver();

        if (immediate)
        {
            task.count--;
            func?.Invoke();
            if (task.count == 0)
            {
                // The immediate call was the only one: the tag is spent without ever being pending.
                Recycle(task);
                return task.tag;
            }
        }

        m_activeTaskCls.Add(task);
        return task.tag;
    }

    /// <summary>Calls <paramref name="func"/> once, <paramref name="delay"/> seconds from now.</summary>
    public static int SetTimeout(float delay, Action? func) => SetInterval(delay, func, false, 1);

    /// <summary>
    /// Calls <paramref name="func"/> once at the next pass. While it waits, further calls with the
    /// same callback are ignored, so a burst of requests in one frame makes one call.
    /// </summary>
    public static void CallerLate(Action func)
    {
        ArgumentNullException.ThrowIfNull(func);
        if (lateChannel.Add(func))
        {
            SetTimeout(0f, func);
        }
    }

    // ---------------------------------------------------------------- lookup

    /// <summary>A copy of the pending task with <paramref name="tag"/>, or null.</summary>
    public static TimerTask? GetTimer(int tag)
    {
        var index = IndexOf(tag);
        return index < 0 ? null : m_activeTaskCls[index].Clone();
    }

    /// <summary>A copy of the first pending task whose callback equals <paramref name="func"/>, or null.</summary>
    public static TimerTask? GetTimer(Action func)
    {
        ArgumentNullException.ThrowIfNull(func);
        foreach (var task in m_activeTaskCls)
        {
            if (func.Equals(task.func))
            {
                return task.Clone();
            }
        }

        return null;
    }

    // ---------------------------------------------------------------- cancelling

    /// <summary>Cancels the pending task with <paramref name="tag"/>; an unknown tag changes nothing.</summary>
    public static void ClearTimer(int tag)
    {
        var index = IndexOf(tag);
        if (index >= 0)
        {
            CancelAt(index);
        }
    }

    /// <summary>Cancels every pending task whose callback equals <paramref name="func"/> (same method, same target).</summary>
    public static void ClearTimer(Action func)
    {
        ArgumentNullException.ThrowIfNull(func);
        for (var i = 0; i < m_activeTaskCls.Count; i++)
        {
            if (func.Equals(m_activeTaskCls[i].func))
            {
                CancelAt(i--);
            }
        }
    }

    /// <summary>
    /// Cancels every pending task whose callback is bound to an instance of <paramref name="target"/>'s
    /// class or of a class nested in it (its closures included). Callbacks without a target are
    /// never touched, and nothing matches when <paramref name="target"/>'s own class is nested.
    /// </summary>
    public static void ClearTimer(object target)
    {
        ArgumentNullException.ThrowIfNull(target);
        var className = target.GetType().FullName;
        if (className is null)
        {
            return;
        }

        for (var i = 0; i < m_activeTaskCls.Count; i++)
        {
            if (BelongsTo(m_activeTaskCls[i].func, className))
            {
                CancelAt(i--);
            }
        }
    }

    /// <summary>Cancels every pending task.</summary>
    public static void ClearTimers()
    {
        lateChannel.Clear();
        foreach (var task in m_activeTaskCls)
        {
            Recycle(task);
        }

        m_activeTaskCls.Clear();
    }

    // ---------------------------------------------------------------- internals

    /// <summary>Puts a spent record back in the pool, fields untouched until it is reused.</summary>
    internal static void Recycle(TimerTask task) => m_freeTaskCls.Enqueue(task);

    /// <summary>The live pending records, in scheduling order; for tests and diagnostics only.</summary>
    internal static IReadOnlyList<TimerTask> PendingTasks => m_activeTaskCls;

    /// <summary>Spent records waiting for reuse.</summary>
    internal static int PooledCount => m_freeTaskCls.Count;

    /// <summary>Whether <paramref name="func"/> waits for its call through <see cref="CallerLate"/>.</summary>
    internal static bool IsLate(Action func) => lateChannel.Contains(func);

    /// <summary>Back to the state of a fresh game: no tasks, an empty pool, tags from 1001, no driving node.</summary>
    internal static void Reset()
    {
        var driver = State.Driver;
        GameContext.Current.Set<TimerState>(null);
        if (driver is { IsDestroying: false })
        {
            driver.Node.Destroy();
        }
    }

    private static int IndexOf(int tag)
    {
        for (var i = 0; i < m_activeTaskCls.Count; i++)
        {
            if (m_activeTaskCls[i].tag == tag)
            {
                return i;
            }
        }

        return -1;
    }

    private static void CancelAt(int index)
    {
        var task = m_activeTaskCls[index];
        if (task.func is { } func)
        {
            lateChannel.Remove(func);
        }

        m_activeTaskCls.RemoveAt(index);
        Recycle(task);
    }

    // Closure holders and lambda caches are nested in the class that wrote the lambda, and nested
    // type names are joined to their outer class by '+', so the part before the first '+' names
    // the class that owns the callback.
    private static bool BelongsTo(Action? func, string className)
    {
        var owner = func?.Target?.GetType().FullName;
        if (owner is null)
        {
            return false;
        }

        var plus = owner.IndexOf('+', StringComparison.Ordinal);
        var outer = plus < 0 ? owner.AsSpan() : owner.AsSpan(0, plus);
        return outer.SequenceEqual(className);
    }

    // The timers of one game.
    private sealed class TimerState
    {
        public List<TimerTask> Active { get; } = [];

        public Queue<TimerTask> Free { get; } = new();

        public HashSet<Action> Late { get; } = [];

        public int TagCount { get; set; } = FirstTagCount;

        public Timer? Driver { get; set; }
    }
}
