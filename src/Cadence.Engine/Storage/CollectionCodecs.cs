/*
 * Turns lists, arrays and dictionaries into JSON and back by handing the elements, keys and values
 * to the codecs given at construction. Reading first checks the JSON kind, then fills a new
 * container, so an error in one element abandons the whole value. A list and an array produce the
 * same JSON, so only the tag, built from the inner codec's tag, tells them apart: an item tagged
 * "x" gives "list<x>" or "array<x>". Copies are new containers holding the same elements.
 */
using System.Text.Json;

namespace Cadence.Engine.Storage;

/// <summary>A list of scalar values, written as a JSON array.</summary>
internal sealed class ListCodec<TItem>(ValueCodec<TItem> item) : ValueCodec<List<TItem>>($"list<{item.Tag}>")
    where TItem : notnull
{
    public override void Write(Utf8JsonWriter writer, List<TItem> value)
    {
        writer.WriteStartArray();
        foreach (var element in value)
        {
            item.Write(writer, element);
        }

        writer.WriteEndArray();
    }

    public override List<TItem> Read(JsonElement element)
    {
        // A JSON null is refused here too, so a list read back is never null, though it may be
        // empty.
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw Mismatch(element);
        }

        var list = new List<TItem>(element.GetArrayLength());
        foreach (var child in element.EnumerateArray())
        {
            list.Add(item.Read(child));
        }

        return list;
    }

    public override List<TItem> Copy(List<TItem> value) => [.. value];

    /// <summary>
    /// Refuses a null list before looking inside; an empty one passes, and the first element its
    /// codec rejects ends the walk.
    /// </summary>
    public override void Validate(List<TItem> value)
    {
        ArgumentNullException.ThrowIfNull(value);
        foreach (var element in value)
        {
            item.Validate(element);
        }
    }
}

/// <summary>An array of scalar values, written as a JSON array; kept apart from lists so that each reads back as itself.</summary>
internal sealed class ArrayCodec<TItem>(ValueCodec<TItem> item) : ValueCodec<TItem[]>($"array<{item.Tag}>")
    where TItem : notnull
{
    public override void Write(Utf8JsonWriter writer, TItem[] value)
    {
        writer.WriteStartArray();
        foreach (var element in value)
        {
            item.Write(writer, element);
        }

        writer.WriteEndArray();
    }

    public override TItem[] Read(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Array)
        {
            throw Mismatch(element);
        }

        // Sized from the same element that is enumerated below, so the index ends exactly at the
        // array's length.
        var array = new TItem[element.GetArrayLength()];
        var i = 0;
        foreach (var child in element.EnumerateArray())
        {
            array[i++] = item.Read(child);
        }

        return array;
    }

    /// <summary>
    /// Clone returns a new array typed as object, hence the cast; later writes to either array's
    /// slots do not show in the other.
    /// </summary>
    public override TItem[] Copy(TItem[] value) => (TItem[])value.Clone();

    public override void Validate(TItem[] value)
    {
        ArgumentNullException.ThrowIfNull(value);
        foreach (var element in value)
        {
            item.Validate(element);
        }
    }
}

/// <summary>A map from scalar keys to scalar values, written as a JSON object with its keys in order.</summary>
internal sealed class MapCodec<TKey, TValue>(MapKeyCodec<TKey> key, ValueCodec<TValue> value)
    : ValueCodec<Dictionary<TKey, TValue>>($"map<{key.Tag},{value.Tag}>")
    where TKey : notnull
    where TValue : notnull
{
    public override void Write(Utf8JsonWriter writer, Dictionary<TKey, TValue> map)
    {
        // A dictionary promises no enumeration order, so the keys are sorted in an array of their
        // own: maps filled as b, a and as a, b give the same text if the order puts a first.
        var keys = new TKey[map.Count];
        map.Keys.CopyTo(keys, 0);
        Array.Sort(keys, key.Order);
        writer.WriteStartObject();
        foreach (var k in keys)
        {
            writer.WritePropertyName(key.Format(k));
            value.Write(writer, map[k]);
        }

        writer.WriteEndObject();
    }

    public override Dictionary<TKey, TValue> Read(JsonElement element)
    {
        if (element.ValueKind != JsonValueKind.Object)
        {
            throw Mismatch(element);
        }

        var map = new Dictionary<TKey, TValue>();
        foreach (var property in element.EnumerateObject())
        {
            // JSON may repeat a name, and two spellings could parse to one key. Either way the
            // second entry throws instead of replacing the first: {"a":1,"a":2} fails at the
            // second "a".
            if (!map.TryAdd(key.Parse(property.Name), value.Read(property.Value)))
            {
                throw new FormatException($"the key \"{property.Name}\" appears twice");
            }
        }

        return map;
    }

    // The copy compares keys the plain way: a caller's custom comparer would not survive the file anyway.
    public override Dictionary<TKey, TValue> Copy(Dictionary<TKey, TValue> map) => new(map);

    /// <summary>
    /// Checks each key before its value, with separate codecs.
    /// </summary>
    public override void Validate(Dictionary<TKey, TValue> map)
    {
        ArgumentNullException.ThrowIfNull(map);
        foreach (var (k, v) in map)
        {
            key.Validate(k);
            value.Validate(v);
        }
    }
}
