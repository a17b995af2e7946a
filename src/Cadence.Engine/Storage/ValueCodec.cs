using System.Text.Json;

namespace Cadence.Engine.Storage;

/// <summary>Reads and writes the values of one type in a save document, under one type tag.</summary>
internal abstract class ValueCodec
{
    protected ValueCodec(string tag, Type type)
    {
        Tag = tag;
        Type = type;
    }

    /// <summary>The tag written beside every value of this type, e.g. "int" or "map&lt;int,int&gt;".</summary>
    public string Tag { get; }

    public Type Type { get; }

    /// <summary>Reads one value; throws <see cref="FormatException"/> when the element holds no value of this type.</summary>
    public abstract SaveEntry ReadEntry(JsonElement element);
}

/// <summary>The typed half of a codec: what the store needs to keep, copy and write a <typeparamref name="T"/>.</summary>
internal abstract class ValueCodec<T> : ValueCodec
    where T : notnull
{
    protected ValueCodec(string tag)
        : base(tag, typeof(T))
    {
    }

    public abstract void Write(Utf8JsonWriter writer, T value);

    /// <summary>Throws <see cref="FormatException"/> when the element holds no value of this type.</summary>
    public abstract T Read(JsonElement element);

    /// <summary>
    /// A copy that shares nothing mutable with the original. Values are copied going in and coming
    /// out, so the store changes only through its own setter.
    /// </summary>
    public virtual T Copy(T value) => value;

    /// <summary>Throws <see cref="ArgumentException"/> for a value that the document could not hold faithfully.</summary>
    public virtual void Validate(T value)
    {
    }

    public sealed override SaveEntry ReadEntry(JsonElement element) => new SaveEntry<T>(this, Read(element));

    protected FormatException Mismatch(JsonElement element) =>
        new($"a JSON {element.ValueKind} is where a value of type {Tag} belongs");
}
