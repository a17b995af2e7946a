using System.Runtime.CompilerServices;

namespace Cadence.Game.Frame;

/// <summary>
/// An event's identity on the bus: the enumeration type together with the member's value, so that
/// equal values of different enumerations never share listeners. Built without boxing the value.
/// </summary>
internal readonly struct EventCenterKey : IEquatable<EventCenterKey>
{
    private readonly Type _enumType;
    private readonly long _value;

    private EventCenterKey(Type enumType, long value)
    {
        _enumType = enumType;
        _value = value;
    }

    public static EventCenterKey Of<TEnum>(TEnum eventType)
        where TEnum : struct, Enum => new(typeof(TEnum), ValueOf(eventType));

    /// <summary>The member's numeric value, read through its underlying integer type.</summary>
    internal static long ValueOf<TEnum>(TEnum eventType)
        where TEnum : struct, Enum
    {
        // Size and signedness are constants per enumeration, so the JIT keeps one branch.
        var signed = Signedness<TEnum>.IsSigned;
        return Unsafe.SizeOf<TEnum>() switch
        {
            1 => signed ? Unsafe.As<TEnum, sbyte>(ref eventType) : Unsafe.As<TEnum, byte>(ref eventType),
            2 => signed ? Unsafe.As<TEnum, short>(ref eventType) : Unsafe.As<TEnum, ushort>(ref eventType),
            4 => signed ? Unsafe.As<TEnum, int>(ref eventType) : Unsafe.As<TEnum, uint>(ref eventType),
            _ => Unsafe.As<TEnum, long>(ref eventType),
        };
    }

    public bool Equals(EventCenterKey other) => ReferenceEquals(_enumType, other._enumType) && _value == other._value;

    public override bool Equals(object? obj) => obj is EventCenterKey other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(RuntimeHelpers.GetHashCode(_enumType), _value);

    public static bool operator ==(EventCenterKey left, EventCenterKey right) => left.Equals(right);

    public static bool operator !=(EventCenterKey left, EventCenterKey right) => !left.Equals(right);

    public override string ToString() => $"{_enumType.Name}({_value})";

    private static class Signedness<TEnum>
        where TEnum : struct, Enum
    {
        public static readonly bool IsSigned = Type.GetTypeCode(Enum.GetUnderlyingType(typeof(TEnum))) switch
        {
            TypeCode.SByte or TypeCode.Int16 or TypeCode.Int32 or TypeCode.Int64 => true,
            _ => false,
        };
    }
}
