using System.Collections.Concurrent;
using System.Globalization;

namespace Cadence.Game.Sdk.Analytics;

/// <summary>The kinds of value an analytics property can hold.</summary>
public enum PropertyKind : byte
{
    Int = 0,
    Bool = 1,
    Float = 2,
    String = 3,
}

/// <summary>One property value: a 32-bit int, a bool, a 32-bit float or a string, without boxing.</summary>
public readonly struct PropertyValue : IEquatable<PropertyValue>
{
    private readonly int _int;
    private readonly float _float;
    private readonly string? _text;

    private PropertyValue(PropertyKind kind, int number, float fraction, string? text)
    {
        Kind = kind;
        _int = number;
        _float = fraction;
        _text = text;
    }

    public PropertyKind Kind { get; }

    public int Int => _int;

    public bool Bool => _int != 0;

    public float Float => _float;

    public string String => _text ?? "";

    public static PropertyValue Of(int value) => new(PropertyKind.Int, value, 0f, null);

    public static PropertyValue Of(bool value) => new(PropertyKind.Bool, value ? 1 : 0, 0f, null);

    public static PropertyValue Of(float value) => new(PropertyKind.Float, 0, value, null);

    public static PropertyValue Of(string? value) => new(PropertyKind.String, 0, 0f, value ?? "");

    /// <summary>
    /// The value of a loosely typed argument: the four kinds as they are, other numbers narrowed to
    /// int or float, anything else by its text.
    /// </summary>
    public static PropertyValue FromObject(object? value) => value switch
    {
        int i => Of(i),
        bool b => Of(b),
        float f => Of(f),
        string s => Of(s),
        long l => Of((int)l),
        short s16 => Of(s16),
        byte b8 => Of(b8),
        double d => Of((float)d),
        decimal m => Of((float)m),
        Enum e => Of(Convert.ToInt32(e, CultureInfo.InvariantCulture)),
        null => Of(""),
        _ => Of(Convert.ToString(value, CultureInfo.InvariantCulture)),
    };

    public bool Equals(PropertyValue other) =>
        Kind == other.Kind && _int == other._int && _float.Equals(other._float) && string.Equals(_text, other._text, StringComparison.Ordinal);

    public override bool Equals(object? obj) => obj is PropertyValue other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Kind, _int, _float, _text);

    public override string ToString() => Kind switch
    {
        PropertyKind.Int => _int.ToString(CultureInfo.InvariantCulture),
        PropertyKind.Bool => Bool ? "true" : "false",
        PropertyKind.Float => _float.ToString(CultureInfo.InvariantCulture),
        _ => String,
    };

    public static bool operator ==(PropertyValue left, PropertyValue right) => left.Equals(right);

    public static bool operator !=(PropertyValue left, PropertyValue right) => !left.Equals(right);
}

/// <summary>
/// The properties of one event, in the order they were added (the order their keys take in the
/// JSON text). Setting a key that is already there replaces its value in place. Instances come from
/// a <see cref="PropertiesPool"/> and go back to it with <see cref="Release"/> once the event has
/// been written, so reporting an event on the main thread allocates nothing in the steady state.
/// </summary>
public sealed class EventProperties
{
    private string[] _keys = new string[8];
    private PropertyValue[] _values = new PropertyValue[8];
    private readonly PropertiesPool? _pool;

    /// <summary>A free-standing instance that belongs to no pool (tests, one-off callers).</summary>
    public EventProperties()
    {
    }

    internal EventProperties(PropertiesPool pool) => _pool = pool;

    public int Count { get; private set; }

    public string KeyAt(int index) => _keys[index];

    public PropertyValue ValueAt(int index) => _values[index];

    public EventProperties Set(string key, int value) => Set(key, PropertyValue.Of(value));

    public EventProperties Set(string key, bool value) => Set(key, PropertyValue.Of(value));

    public EventProperties Set(string key, float value) => Set(key, PropertyValue.Of(value));

    public EventProperties Set(string key, string value) => Set(key, PropertyValue.Of(value));

    public EventProperties Set(string key, PropertyValue value)
    {
        ArgumentNullException.ThrowIfNull(key);
        var index = IndexOf(key);
        if (index >= 0)
        {
            _values[index] = value;
            return this;
        }

        if (Count == _keys.Length)
        {
            Array.Resize(ref _keys, Count * 2);
            Array.Resize(ref _values, Count * 2);
        }

        _keys[Count] = key;
        _values[Count] = value;
        Count++;
        return this;
    }

    public bool TryGetValue(string key, out PropertyValue value)
    {
        var index = IndexOf(key);
        value = index >= 0 ? _values[index] : default;
        return index >= 0;
    }

    public void Clear()
    {
        Array.Clear(_keys, 0, Count);
        Array.Clear(_values, 0, Count);
        Count = 0;
    }

    /// <summary>Hands the instance back to its pool; it must not be used afterwards. A free-standing one is only cleared.</summary>
    public void Release()
    {
        Clear();
        _pool?.Return(this);
    }

    private int IndexOf(string key)
    {
        for (var i = 0; i < Count; i++)
        {
            if (string.Equals(_keys[i], key, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }
}

/// <summary>
/// Reused property maps. Rented on whichever thread reports an event (the main thread, or an ad
/// network's callback thread) and returned by the background writer, so it is safe across threads.
/// Bounded, so a burst leaves no lasting garbage.
/// </summary>
public sealed class PropertiesPool
{
    // Enough for a burst of a thousand events in flight; beyond it the extra maps are left to the collector.
    private const int MaxKept = 1024;
    private readonly ConcurrentQueue<EventProperties> _free = new();

    public EventProperties Rent() => _free.TryDequeue(out var properties) ? properties : new EventProperties(this);

    internal void Return(EventProperties properties)
    {
        if (_free.Count < MaxKept)
        {
            _free.Enqueue(properties);
        }
    }
}
