using Cadence.Engine.Diagnostics;

namespace Cadence.Game.Frame;

/// <summary>
/// The game's event bus. Listeners register under an enumeration member (the member and its
/// enumeration type together are the key) and every callback of one event takes the same
/// arguments. Main thread only.
/// </summary>
/// <remarks>
/// Signature mistakes throw <see cref="EventCenterException"/> and leave the listeners as they
/// were. Removing from an event nobody listens to is only logged, as a warning: the game carries
/// on, but the caller got its bookkeeping wrong. Broadcasting an event without listeners is silent
/// and allocates nothing.
/// </remarks>
public static class EventCenter
{
    // A chain is one multicast delegate. Delegates are immutable, so a broadcast that invokes the
    // chain it read at the start is unaffected by listeners added or removed while it runs.
    // The listeners of the running game.
    private static Dictionary<EventCenterKey, Delegate?> s_listeners => GameContext.Current.Get<Listeners>();

    // ---------------------------------------------------------------- add

    /// <summary>Appends <paramref name="callBack"/> to the event's listeners; adding it twice makes it run twice.</summary>
    public static void AddListener<TEnum>(TEnum eventType, Action callBack)
        where TEnum : struct, Enum => Add(eventType, callBack);

    /// <inheritdoc cref="AddListener{TEnum}(TEnum, Action)"/>
    public static void AddListener<TEnum, T1>(TEnum eventType, Action<T1> callBack)
        where TEnum : struct, Enum => Add(eventType, callBack);

    /// <inheritdoc cref="AddListener{TEnum}(TEnum, Action)"/>
    public static void AddListener<TEnum, T1, T2>(TEnum eventType, Action<T1, T2> callBack)
        where TEnum : struct, Enum => Add(eventType, callBack);

    /// <inheritdoc cref="AddListener{TEnum}(TEnum, Action)"/>
    public static void AddListener<TEnum, T1, T2, T3>(TEnum eventType, Action<T1, T2, T3> callBack)
        where TEnum : struct, Enum => Add(eventType, callBack);

    /// <inheritdoc cref="AddListener{TEnum}(TEnum, Action)"/>
    public static void AddListener<TEnum, T1, T2, T3, T4>(TEnum eventType, Action<T1, T2, T3, T4> callBack)
        where TEnum : struct, Enum => Add(eventType, callBack);

    /// <inheritdoc cref="AddListener{TEnum}(TEnum, Action)"/>
    public static void AddListener<TEnum, T1, T2, T3, T4, T5>(TEnum eventType, Action<T1, T2, T3, T4, T5> callBack)
        where TEnum : struct, Enum => Add(eventType, callBack);

    // ---------------------------------------------------------------- remove

    /// <summary>Removes the most recently added registration of <paramref name="callBack"/>; one that is not registered changes nothing.</summary>
    public static void RemoveListener<TEnum>(TEnum eventType, Action callBack)
        where TEnum : struct, Enum => Remove(eventType, callBack);

    /// <inheritdoc cref="RemoveListener{TEnum}(TEnum, Action)"/>
    public static void RemoveListener<TEnum, T1>(TEnum eventType, Action<T1> callBack)
        where TEnum : struct, Enum => Remove(eventType, callBack);

    /// <inheritdoc cref="RemoveListener{TEnum}(TEnum, Action)"/>
    public static void RemoveListener<TEnum, T1, T2>(TEnum eventType, Action<T1, T2> callBack)
        where TEnum : struct, Enum => Remove(eventType, callBack);

    /// <inheritdoc cref="RemoveListener{TEnum}(TEnum, Action)"/>
    public static void RemoveListener<TEnum, T1, T2, T3>(TEnum eventType, Action<T1, T2, T3> callBack)
        where TEnum : struct, Enum => Remove(eventType, callBack);

    /// <inheritdoc cref="RemoveListener{TEnum}(TEnum, Action)"/>
    public static void RemoveListener<TEnum, T1, T2, T3, T4>(TEnum eventType, Action<T1, T2, T3, T4> callBack)
        where TEnum : struct, Enum => Remove(eventType, callBack);

    /// <inheritdoc cref="RemoveListener{TEnum}(TEnum, Action)"/>
    public static void RemoveListener<TEnum, T1, T2, T3, T4, T5>(TEnum eventType, Action<T1, T2, T3, T4, T5> callBack)
        where TEnum : struct, Enum => Remove(eventType, callBack);

    // ---------------------------------------------------------------- broadcast

    /// <summary>Calls the event's listeners in the order they were added, as they stood when the broadcast began.</summary>
    public static void Broadcast<TEnum>(TEnum eventType)
        where TEnum : struct, Enum
    {
        if (Chain(eventType, typeof(Action)) is { } chain)
        {
            ((Action)chain)();
        }
    }

    /// <inheritdoc cref="Broadcast{TEnum}(TEnum)"/>
    public static void Broadcast<TEnum, T1>(TEnum eventType, T1 arg1)
        where TEnum : struct, Enum
    {
        if (Chain(eventType, typeof(Action<T1>)) is { } chain)
        {
            ((Action<T1>)chain)(arg1);
        }
    }

    /// <inheritdoc cref="Broadcast{TEnum}(TEnum)"/>
    public static void Broadcast<TEnum, T1, T2>(TEnum eventType, T1 arg1, T2 arg2)
        where TEnum : struct, Enum
    {
        if (Chain(eventType, typeof(Action<T1, T2>)) is { } chain)
        {
            ((Action<T1, T2>)chain)(arg1, arg2);
        }
    }

    /// <inheritdoc cref="Broadcast{TEnum}(TEnum)"/>
    public static void Broadcast<TEnum, T1, T2, T3>(TEnum eventType, T1 arg1, T2 arg2, T3 arg3)
        where TEnum : struct, Enum
    {
        if (Chain(eventType, typeof(Action<T1, T2, T3>)) is { } chain)
        {
            ((Action<T1, T2, T3>)chain)(arg1, arg2, arg3);
        }
    }

    /// <inheritdoc cref="Broadcast{TEnum}(TEnum)"/>
    public static void Broadcast<TEnum, T1, T2, T3, T4>(TEnum eventType, T1 arg1, T2 arg2, T3 arg3, T4 arg4)
        where TEnum : struct, Enum
    {
        if (Chain(eventType, typeof(Action<T1, T2, T3, T4>)) is { } chain)
        {
            ((Action<T1, T2, T3, T4>)chain)(arg1, arg2, arg3, arg4);
        }
    }

    /// <inheritdoc cref="Broadcast{TEnum}(TEnum)"/>
    public static void Broadcast<TEnum, T1, T2, T3, T4, T5>(TEnum eventType, T1 arg1, T2 arg2, T3 arg3, T4 arg4, T5 arg5)
        where TEnum : struct, Enum
    {
        if (Chain(eventType, typeof(Action<T1, T2, T3, T4, T5>)) is { } chain)
        {
            ((Action<T1, T2, T3, T4, T5>)chain)(arg1, arg2, arg3, arg4, arg5);
        }
    }

    /// <summary>Forgets every listener, so that a test starts from an empty bus.</summary>
    internal static void Clear() => s_listeners.Clear();

    // ---------------------------------------------------------------- shared steps

    private static void Add<TEnum>(TEnum eventType, Delegate callBack)
        where TEnum : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(callBack);
        var key = EventCenterKey.Of(eventType);
        s_listeners.TryGetValue(key, out var chain);

        // The exact delegate type is the signature: variance would let an Action<object> chain pass
        // for Action<string>, and the listeners of one event must all take the same arguments.
        if (chain is not null && chain.GetType() != callBack.GetType())
        {
            throw EventCenterException.AddMismatch(eventType.ToString(), chain.GetType(), callBack.GetType());
        }

        s_listeners[key] = Delegate.Combine(chain, callBack);
    }

    private static void Remove<TEnum>(TEnum eventType, Delegate callBack)
        where TEnum : struct, Enum
    {
        ArgumentNullException.ThrowIfNull(callBack);
        var key = EventCenterKey.Of(eventType);
        if (!s_listeners.TryGetValue(key, out var chain))
        {
            Log.Warning($"移除监听错误：没有事件码{eventType.ToString()}");
            return;
        }

        if (chain is null)
        {
            // Entries are dropped as soon as their chain empties, so this only guards that rule.
            Log.Warning($"移除监听错误：事件{eventType.ToString()}没有对应的委托");
            s_listeners.Remove(key);
            return;
        }

        if (chain.GetType() != callBack.GetType())
        {
            throw EventCenterException.RemoveMismatch(eventType.ToString(), chain.GetType(), callBack.GetType());
        }

        // Delegate.Remove takes out the last occurrence, i.e. the most recent registration.
        var rest = Delegate.Remove(chain, callBack);
        if (rest is null)
        {
            // An empty event holds no entry, so a later listener may bring another signature.
            s_listeners.Remove(key);
        }
        else
        {
            s_listeners[key] = rest;
        }
    }

    private sealed class Listeners : Dictionary<EventCenterKey, Delegate?>;

    private static Delegate? Chain<TEnum>(TEnum eventType, Type signature)
        where TEnum : struct, Enum
    {
        if (!s_listeners.TryGetValue(EventCenterKey.Of(eventType), out var chain) || chain is null)
        {
            return null;
        }

        if (chain.GetType() != signature)
        {
            throw EventCenterException.BroadcastMismatch(eventType.ToString());
        }

        return chain;
    }
}
