using System.Text.Json;

namespace Cadence.Engine.Storage;

/// <summary>One value of a save file together with the codec of its type.</summary>
internal abstract class SaveEntry
{
    public abstract ValueCodec Codec { get; }

    public abstract void WriteValue(Utf8JsonWriter writer);
}

/// <summary>
/// A value kept with its static type, so that a read of the same type needs no boxing and a read of
/// another type is told apart by a type test.
/// </summary>
internal sealed class SaveEntry<T>(ValueCodec<T> codec, T value) : SaveEntry
    where T : notnull
{
    public T Value { get; set; } = value;

    public ValueCodec<T> TypedCodec { get; } = codec;

    public override ValueCodec Codec => TypedCodec;

    public override void WriteValue(Utf8JsonWriter writer) => TypedCodec.Write(writer, Value);
}
