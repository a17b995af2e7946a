using System.Collections.Concurrent;
using System.Reflection;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Animation;

/// <summary>
/// Finds the methods animation events call and binds them to components as typed delegates, so
/// that firing an event is a plain delegate call: no reflection, boxing or argument arrays.
/// </summary>
internal static class EventMethods
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<(Type Type, string Name, AnimationEventArgument Argument), MethodInfo?> s_methods = new();

    /// <summary>A delegate calling the matching method of <paramref name="component"/>, or null when it has none.</summary>
    public static Delegate? Bind(Component component, CompiledEvent animationEvent)
    {
        var method = Find(component.GetType(), animationEvent.Method, animationEvent.Argument);
        if (method is null)
        {
            return null;
        }

        return animationEvent.Argument switch
        {
            AnimationEventArgument.Int => method.CreateDelegate<Action<int>>(component),
            AnimationEventArgument.Float => method.CreateDelegate<Action<float>>(component),
            AnimationEventArgument.String => method.CreateDelegate<Action<string>>(component),
            _ => method.CreateDelegate<Action>(component),
        };
    }

    /// <summary>Calls a delegate made by <see cref="Bind"/> with the event's argument.</summary>
    public static void Invoke(Delegate handler, CompiledEvent animationEvent)
    {
        switch (animationEvent.Argument)
        {
            case AnimationEventArgument.Int:
                ((Action<int>)handler)(animationEvent.IntValue);
                break;
            case AnimationEventArgument.Float:
                ((Action<float>)handler)(animationEvent.FloatValue);
                break;
            case AnimationEventArgument.String:
                ((Action<string>)handler)(animationEvent.StringValue);
                break;
            default:
                ((Action)handler)();
                break;
        }
    }

    private static MethodInfo? Find(Type type, string name, AnimationEventArgument argument) =>
        s_methods.GetOrAdd((type, name, argument), static key => Search(key.Type, key.Name, key.Argument));

    private static MethodInfo? Search(Type type, string name, AnimationEventArgument argument)
    {
        Type[] parameters = argument switch
        {
            AnimationEventArgument.Int => [typeof(int)],
            AnimationEventArgument.Float => [typeof(float)],
            AnimationEventArgument.String => [typeof(string)],
            _ => Type.EmptyTypes,
        };

        // Walks up by hand because private methods of base classes are not visible from the derived type.
        for (var current = type; current is not null && current != typeof(Component); current = current.BaseType)
        {
            var method = current.GetMethod(name, Declared, binder: null, parameters, modifiers: null);
            if (method is { ReturnType: var returns, IsGenericMethodDefinition: false } && returns == typeof(void))
            {
                return method;
            }
        }

        return null;
    }
}
