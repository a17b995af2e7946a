using Cadence.Engine.Scenes;

namespace Cadence.Game;

/// <summary>
/// Everything the game keeps for the whole run (its managers, the event bus, the timers, the asset
/// loader and its resources, the SDK services, the settings), owned by the engine runtime that runs
/// the game. The game's static entry points (<c>X.Instance</c>, <c>EventCenter</c>,
/// <c>Timer</c>, the ad and analytics controllers, ...) read <see cref="Current"/>, so a new
/// runtime starts as a fresh launch with nothing to reset, and two games in one process never share.
/// </summary>
/// <remarks>
/// Each subsystem keeps its own part here, a small class of its own, so that this class knows none
/// of them. Main thread only.
/// </remarks>
public sealed class GameContext
{
    private readonly Dictionary<Type, object> _parts = [];

    private GameContext(Runtime runtime) => Runtime = runtime;

    /// <summary>The context of the runtime that is current in the calling flow.</summary>
    public static GameContext Current => For(Runtime.Current);

    /// <summary>The runtime this context belongs to.</summary>
    public Runtime Runtime { get; }

    /// <summary>The settings the game was started with.</summary>
    public GameSettings Settings { get; set; } = new();

    /// <summary>The context of <paramref name="runtime"/>, made on first use.</summary>
    public static GameContext For(Runtime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        return runtime.Attachment(static r => new GameContext(r));
    }

    /// <summary>The part of type <typeparamref name="T"/>, made with its parameterless constructor on first use.</summary>
    public T Get<T>()
        where T : class, new() => Get(static () => new T());

    /// <summary>The part of type <typeparamref name="T"/>, made by <paramref name="create"/> on first use.</summary>
    public T Get<T>(Func<T> create)
        where T : class
    {
        if (_parts.TryGetValue(typeof(T), out var part))
        {
            return (T)part;
        }

        var made = create();
        _parts[typeof(T)] = made;
        return made;
    }

    /// <summary>
    /// The part of type <typeparamref name="T"/>, made by <paramref name="create"/> from this context
    /// on first use; a static <paramref name="create"/> costs nothing on the calls that find the part.
    /// </summary>
    public T Get<T>(Func<GameContext, T> create)
        where T : class
    {
        if (_parts.TryGetValue(typeof(T), out var part))
        {
            return (T)part;
        }

        var made = create(this);
        _parts[typeof(T)] = made;
        return made;
    }

    /// <summary>Replaces the part of type <typeparamref name="T"/>; null forgets it, so the next read makes a fresh one.</summary>
    public void Set<T>(T? part)
        where T : class
    {
        if (part is null)
        {
            _parts.Remove(typeof(T));
        }
        else
        {
            _parts[typeof(T)] = part;
        }
    }

    /// <summary>Whether a part of type <typeparamref name="T"/> has been made, without making one.</summary>
    public bool TryGet<T>([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out T? part)
        where T : class
    {
        if (_parts.TryGetValue(typeof(T), out var found))
        {
            part = (T)found;
            return true;
        }

        part = null;
        return false;
    }
}
