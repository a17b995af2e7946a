using System.Globalization;
using System.Text.Json;

namespace Cadence.Engine.Storage;

internal sealed class IntCodec() : ValueCodec<int>("int")
{
    public override void Write(Utf8JsonWriter writer, int value) => writer.WriteNumberValue(value);

    public override int Read(JsonElement element) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetInt32(out var value) ? value : throw Mismatch(element);
}

internal sealed class LongCodec() : ValueCodec<long>("long")
{
    public override void Write(Utf8JsonWriter writer, long value) => writer.WriteNumberValue(value);

    public override long Read(JsonElement element) =>
        element.ValueKind == JsonValueKind.Number && element.TryGetInt64(out var value) ? value : throw Mismatch(element);
}

internal sealed class BoolCodec() : ValueCodec<bool>("bool")
{
    public override void Write(Utf8JsonWriter writer, bool value) => writer.WriteBooleanValue(value);

    public override bool Read(JsonElement element) => element.ValueKind switch
    {
        JsonValueKind.True => true,
        JsonValueKind.False => false,
        _ => throw Mismatch(element),
    };
}

/// <summary>
/// JSON has no words for the values outside the finite range, so those three are written as the
/// strings "NaN", "Infinity" and "-Infinity".
/// </summary>
internal static class NonFiniteNames
{
    public const string NaN = "NaN";
    public const string PositiveInfinity = "Infinity";
    public const string NegativeInfinity = "-Infinity";

    public static string? Of(double value) =>
        double.IsNaN(value) ? NaN
        : double.IsPositiveInfinity(value) ? PositiveInfinity
        : double.IsNegativeInfinity(value) ? NegativeInfinity
        : null;

    public static bool TryParse(string? text, out double value)
    {
        value = text switch
        {
            NaN => double.NaN,
            PositiveInfinity => double.PositiveInfinity,
            NegativeInfinity => double.NegativeInfinity,
            _ => 0,
        };
        return text is NaN or PositiveInfinity or NegativeInfinity;
    }
}

internal sealed class FloatCodec() : ValueCodec<float>("float")
{
    public override void Write(Utf8JsonWriter writer, float value)
    {
        if (NonFiniteNames.Of(value) is { } name)
        {
            writer.WriteStringValue(name);
        }
        else
        {
            writer.WriteNumberValue(value);
        }
    }

    public override float Read(JsonElement element)
    {
        // A number too large for a float would read back as an infinity it was never written as.
        if (element.ValueKind == JsonValueKind.Number && element.TryGetSingle(out var value) && float.IsFinite(value))
        {
            return value;
        }

        return element.ValueKind == JsonValueKind.String && NonFiniteNames.TryParse(element.GetString(), out var special)
            ? (float)special
            : throw Mismatch(element);
    }
}

internal sealed class DoubleCodec() : ValueCodec<double>("double")
{
    public override void Write(Utf8JsonWriter writer, double value)
    {
        if (NonFiniteNames.Of(value) is { } name)
        {
            writer.WriteStringValue(name);
        }
        else
        {
            writer.WriteNumberValue(value);
        }
    }

    public override double Read(JsonElement element)
    {
        if (element.ValueKind == JsonValueKind.Number && element.TryGetDouble(out var value) && double.IsFinite(value))
        {
            return value;
        }

        return element.ValueKind == JsonValueKind.String && NonFiniteNames.TryParse(element.GetString(), out var special)
            ? special
            : throw Mismatch(element);
    }
}

internal sealed class StringCodec() : ValueCodec<string>("string")
{
    public override void Write(Utf8JsonWriter writer, string value) => writer.WriteStringValue(value);

    public override string Read(JsonElement element) =>
        element.ValueKind == JsonValueKind.String ? element.GetString()! : throw Mismatch(element);

    /// <summary>
    /// A lone surrogate has no UTF-8 form: the writer would put a replacement character in its place
    /// and the text would come back changed.
    /// </summary>
    public override void Validate(string value) => ValidateText(value, nameof(value));

    /// <summary>Throws for a null text or one with an unpaired surrogate; keys are checked the same way.</summary>
    public static void ValidateText(string text, string parameterName)
    {
        if (text is null)
        {
            throw new ArgumentNullException(parameterName, "A save file holds no null texts.");
        }

        if (!IsWellFormed(text))
        {
            throw new ArgumentException("The text holds an unpaired surrogate, which a save file cannot keep unchanged.", parameterName);
        }
    }

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(c))
            {
                return false;
            }
        }

        return true;
    }
}

/// <summary>How the keys of a map are written as JSON property names and read back.</summary>
internal abstract class MapKeyCodec<TKey>(string tag, IComparer<TKey> order)
    where TKey : notnull
{
    public string Tag { get; } = tag;

    /// <summary>The order keys are written in, so that equal maps give equal files.</summary>
    public IComparer<TKey> Order { get; } = order;

    public abstract string Format(TKey key);

    /// <summary>Throws <see cref="FormatException"/> for a name that no key is written as.</summary>
    public abstract TKey Parse(string name);

    public virtual void Validate(TKey key)
    {
    }
}

/// <summary>Integer keys are accepted only in the form they are written in, so "1" and "01" cannot both name key 1.</summary>
internal sealed class IntKeyCodec() : MapKeyCodec<int>("int", Comparer<int>.Default)
{
    public override string Format(int key) => key.ToString(CultureInfo.InvariantCulture);

    public override int Parse(string name) =>
        int.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var key) && Format(key) == name
            ? key
            : throw new FormatException($"\"{name}\" is not an int key");
}

internal sealed class LongKeyCodec() : MapKeyCodec<long>("long", Comparer<long>.Default)
{
    public override string Format(long key) => key.ToString(CultureInfo.InvariantCulture);

    public override long Parse(string name) =>
        long.TryParse(name, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var key) && Format(key) == name
            ? key
            : throw new FormatException($"\"{name}\" is not a long key");
}

internal sealed class StringKeyCodec(StringCodec text) : MapKeyCodec<string>("string", StringComparer.Ordinal)
{
    public override string Format(string key) => key;

    public override string Parse(string name) => name;

    public override void Validate(string key) => text.Validate(key);
}
