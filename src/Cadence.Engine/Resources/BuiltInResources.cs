using Cadence.Engine.Diagnostics;

namespace Cadence.Engine.Resources;

/// <summary>
/// Resources built into the game and loaded by name, such as the data tables and the grey UI
/// material. A game registers how to make each one; a load makes it once and hands out the same
/// object afterwards. A missing name is logged with the name, never a silent blank.
/// </summary>
public sealed class BuiltInResources
{
    private readonly Dictionary<string, Func<object>> _factories = new(StringComparer.Ordinal);
    private readonly Dictionary<string, object> _loaded = new(StringComparer.Ordinal);

    /// <summary>How many times a resource was made; the cache means once per name.</summary>
    public int LoadCount { get; private set; }

    public void Register(string name, Func<object> factory)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(factory);
        _factories[name] = factory;
        _loaded.Remove(name);
    }

    public bool Contains(string name) => _factories.ContainsKey(name);

    /// <summary>The resource of that name as <typeparamref name="T"/>, or null (logged) when there is none of that type.</summary>
    public T? Load<T>(string name)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(name);
        if (!_loaded.TryGetValue(name, out var resource))
        {
            if (!_factories.TryGetValue(name, out var factory))
            {
                Log.Error($"Built-in resource \"{name}\" does not exist.");
                return null;
            }

            resource = factory();
            LoadCount++;
            _loaded[name] = resource;
        }

        if (resource is T typed)
        {
            return typed;
        }

        Log.Error($"Built-in resource \"{name}\" is a {resource.GetType().Name}, not a {typeof(T).Name}.");
        return null;
    }
}
