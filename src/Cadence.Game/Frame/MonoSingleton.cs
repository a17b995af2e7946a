using Cadence.Engine.Diagnostics;
using Cadence.Engine.Scenes;

namespace Cadence.Game.Frame;

/// <summary>
/// Base of the game's scene-bound managers: the first read of <see cref="Instance"/> adopts the
/// behaviour placed in the live scene, or creates one on a node of its own that outlives scene
/// loads.
/// </summary>
public abstract class MonoSingleton<T> : Component
    where T : MonoSingleton<T>, new()
{
    /// <summary>
    /// The held behaviour. If none is held yet: the first active one in the scene (an error is
    /// logged when there are several), or a new one on a node named "(Singleton) " + the class name.
    /// </summary>
    public static T Instance
    {
        get
        {
            var slot = GameContext.Current.Get<Slot>();
            if (slot.Held is not { IsDestroyed: false } held)
            {
                held = Adopt();
                slot.Held = held;
            }

            return held;
        }
    }

    /// <summary>Forgets the held instance; tests use it to start from an empty scene.</summary>
    internal static void ResetInstance() => GameContext.Current.Set<Slot>(null);

    private static T Adopt()
    {
        var found = Runtime.Current.Scene.FindObjectsOfType<T>();
        if (found.Count == 0)
        {
            var node = new Node("(Singleton) " + typeof(T).Name);
            node.SurviveSceneLoads();
            return node.AddComponent<T>();
        }

        if (found.Count > 1)
        {
            Log.Error("不能重复创建单例");
        }
        else
        {
            Log.Info("单例已经创建过了 " + found[0].Node.Name);
        }

        return found[0];
    }

    // The held behaviour of one game; a destroyed one is as good as none.
    private sealed class Slot
    {
        public T? Held { get; set; }
    }
}
