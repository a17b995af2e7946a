using System.Diagnostics.CodeAnalysis;

namespace Cadence.Game.Frame;

/// <summary>
/// Base of the game's plain managers: one instance per type and game, made on first use and kept
/// in the running game's <see cref="GameContext"/>. Main thread only; nothing is locked.
/// </summary>
public abstract class SingleTon<T>
    where T : class, new()
{
    /// <summary>
    /// The kept instance, created with the parameterless constructor on the first read. Writing
    /// replaces it; writing null makes the next read create a fresh one.
    /// </summary>
    [AllowNull]
    public static T Instance
    {
        get => GameContext.Current.Get<T>();
        set => GameContext.Current.Set(value);
    }
}
