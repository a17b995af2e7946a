using System.Diagnostics.CodeAnalysis;

namespace Cadence.Game.Frame;

/// <summary>
/// Base of the game's plain managers: one instance per type, made on first use. Main thread only;
/// nothing is locked.
/// </summary>
public abstract class SingleTon<T>
    where T : class, new()
{
    private static T? s_instance;

    /// <summary>
    /// The kept instance, created with the parameterless constructor on the first read. Writing
    /// replaces it; writing null makes the next read create a fresh one.
    /// </summary>
    [AllowNull]
    public static T Instance
    {
        get => s_instance ??= new T();
        set => s_instance = value;
    }
}
