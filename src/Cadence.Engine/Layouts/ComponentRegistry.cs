using System.Diagnostics.CodeAnalysis;
using System.Reflection;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Layouts;

/// <summary>
/// The component types layouts may name. A type is known by its simple name, or by an alias given
/// when two types share one. Nothing is registered behind the caller's back: the engine's own UI
/// types come in through <c>RegisterAssembly(typeof(Component).Assembly)</c>, the game's through
/// its own calls. Safe to use from any thread.
/// </summary>
public sealed class ComponentRegistry
{
    private static readonly Lazy<ComponentRegistry> s_shared = new(CreateWithEngineTypes);

    private readonly Lock _gate = new();
    private readonly Dictionary<string, Type> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Type, string> _names = [];

    /// <summary>
    /// The registry layouts use when none is given: the engine's component types, plus whatever the
    /// game registers at start-up.
    /// </summary>
    public static ComponentRegistry Shared => s_shared.Value;

    /// <summary>A registry holding every public component type of the engine.</summary>
    public static ComponentRegistry CreateWithEngineTypes()
    {
        var registry = new ComponentRegistry();
        registry.RegisterAssembly(typeof(Component).Assembly);
        return registry;
    }

    public void Register<T>()
        where T : Component, new() => Register(typeof(T));

    public void Register<T>(string alias)
        where T : Component, new() => Register(typeof(T), alias);

    /// <summary>
    /// Registers <paramref name="type"/> under <paramref name="alias"/>, or under its simple name.
    /// Registering a type again under a name it already has does nothing; a name another type holds
    /// is an error naming both.
    /// </summary>
    public void Register(Type type, string? alias = null)
    {
        ArgumentNullException.ThrowIfNull(type);
        CheckRegistrable(type);
        var name = alias ?? type.Name;
        ArgumentException.ThrowIfNullOrWhiteSpace(name, nameof(alias));
        lock (_gate)
        {
            if (_byName.TryGetValue(name, out var holder))
            {
                if (holder != type)
                {
                    throw Clash(name, holder, type);
                }

                return;
            }

            _byName.Add(name, type);
            _names.TryAdd(type, name);
        }
    }

    /// <summary>
    /// Registers every public, concrete component type of <paramref name="assembly"/> that can be
    /// made without arguments, under its simple name. Types already registered (under an alias, say)
    /// are left as they are. Nothing is registered when two names clash.
    /// </summary>
    public void RegisterAssembly(Assembly assembly)
    {
        ArgumentNullException.ThrowIfNull(assembly);
        var candidates = new List<Type>();
        foreach (var type in assembly.GetExportedTypes())
        {
            if (IsRegistrable(type))
            {
                candidates.Add(type);
            }
        }

        lock (_gate)
        {
            var added = new Dictionary<string, Type>(StringComparer.Ordinal);
            foreach (var type in candidates)
            {
                if (_names.ContainsKey(type))
                {
                    continue;
                }

                if (_byName.TryGetValue(type.Name, out var holder) || added.TryGetValue(type.Name, out holder))
                {
                    throw Clash(type.Name, holder, type);
                }

                added.Add(type.Name, type);
            }

            foreach (var (name, type) in added)
            {
                _byName.Add(name, type);
                _names.Add(type, name);
            }
        }
    }

    /// <summary>The component type a layout means by <paramref name="name"/>.</summary>
    public bool TryGetType(string name, [NotNullWhen(true)] out Type? type)
    {
        lock (_gate)
        {
            return _byName.TryGetValue(name, out type);
        }
    }

    /// <summary>The name layouts write for <paramref name="type"/>: the first one it was registered under.</summary>
    public bool TryGetName(Type type, [NotNullWhen(true)] out string? name)
    {
        lock (_gate)
        {
            return _names.TryGetValue(type, out name);
        }
    }

    public bool IsRegistered(Type type)
    {
        lock (_gate)
        {
            return _names.ContainsKey(type);
        }
    }

    private static bool IsRegistrable(Type type) =>
        type.IsClass && !type.IsAbstract && !type.ContainsGenericParameters
        && typeof(Component).IsAssignableFrom(type) && type.GetConstructor(Type.EmptyTypes) is not null;

    private static void CheckRegistrable(Type type)
    {
        if (!IsRegistrable(type))
        {
            throw new ArgumentException(
                $"{type.FullName} cannot be used in layouts: it must be a concrete component type with a public constructor without arguments.",
                nameof(type));
        }
    }

    private static InvalidOperationException Clash(string name, Type holder, Type newcomer) =>
        new($"Component name '{name}' is taken by both {holder.FullName} and {newcomer.FullName}; register one of them with an alias.");
}
