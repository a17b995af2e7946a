namespace Cadence.Engine.Timeline;

/// <summary>
/// The data attached to a chart event. Levels only ask which kind it is; the values are kept so that a
/// chart survives a read and a write unchanged.
/// </summary>
public readonly record struct ChartPayload
{
    private ChartPayload(ChartPayloadKind kind, int intValue, string? otherKind, string? otherValue)
    {
        Kind = kind;
        IntValue = intValue;
        OtherKind = otherKind;
        OtherValue = otherValue;
    }

    /// <summary>No payload at all.</summary>
    public static ChartPayload None => default;

    public ChartPayloadKind Kind { get; }

    /// <summary>The integer, when <see cref="Kind"/> is <see cref="ChartPayloadKind.Int"/>; otherwise 0.</summary>
    public int IntValue { get; }

    /// <summary>The kind's name, when <see cref="Kind"/> is <see cref="ChartPayloadKind.Other"/>; otherwise null.</summary>
    public string? OtherKind { get; }

    /// <summary>The optional value of an other-kind payload.</summary>
    public string? OtherValue { get; }

    public static ChartPayload FromInt(int value) => new(ChartPayloadKind.Int, value, null, null);

    /// <summary>A payload of a named kind, e.g. "forbidden", with an optional value.</summary>
    public static ChartPayload FromOther(string kind, string? value = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(kind);
        return new(ChartPayloadKind.Other, 0, kind, value);
    }

    public override string ToString() => Kind switch
    {
        ChartPayloadKind.Int => $"int {IntValue}",
        ChartPayloadKind.Other => OtherValue is null ? OtherKind! : $"{OtherKind} '{OtherValue}'",
        _ => "none",
    };
}
