using System.Text;

namespace Cadence.Game.Frame;

/// <summary>
/// A programming error on the event bus: a callback whose signature does not match the one
/// already registered for the event, or a broadcast with other arguments than its listeners take.
/// The operation that raised it changed nothing.
/// </summary>
public sealed class EventCenterException : InvalidOperationException
{
    public EventCenterException()
    {
    }

    public EventCenterException(string message)
        : base(message)
    {
    }

    public EventCenterException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    internal static EventCenterException AddMismatch(string eventName, Type stored, Type offered) =>
        new($"尝试为事件{eventName}添加不同类型的委托，当前事件所对应委托是{SignatureName(stored)}，要添加的委托类型为{SignatureName(offered)}");

    internal static EventCenterException RemoveMismatch(string eventName, Type stored, Type offered) =>
        new($"移除监听错误：尝试为事件{eventName}移除不同类型的委托，当前委托类型为{SignatureName(stored)}，要移除的委托类型为{SignatureName(offered)}");

    internal static EventCenterException BroadcastMismatch(string eventName) =>
        new($"广播事件错误：事件{eventName}对应的委托有不同类型");

    /// <summary>A delegate type as it reads in C# source: "Action", "Action&lt;int, string&gt;", "Action&lt;Node&gt;".</summary>
    internal static string SignatureName(Type type)
    {
        var text = new StringBuilder();
        AppendName(text, type);
        return text.ToString();
    }

    private static void AppendName(StringBuilder text, Type type)
    {
        if (type.IsArray)
        {
            AppendName(text, type.GetElementType()!);
            text.Append('[').Append(',', type.GetArrayRank() - 1).Append(']');
            return;
        }

        if (Keyword(type) is { } keyword)
        {
            text.Append(keyword);
            return;
        }

        if (!type.IsGenericType)
        {
            text.Append(type.Name);
            return;
        }

        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        text.Append(tick < 0 ? name : name[..tick]).Append('<');
        var arguments = type.GetGenericArguments();
        for (var i = 0; i < arguments.Length; i++)
        {
            if (i > 0)
            {
                text.Append(", ");
            }

            AppendName(text, arguments[i]);
        }

        text.Append('>');
    }

    // Enumerations report their underlying type code, so they are named before the table is asked.
    private static string? Keyword(Type type) => type.IsEnum ? null : Type.GetTypeCode(type) switch
    {
        _ when type == typeof(object) => "object",
        TypeCode.Boolean => "bool",
        TypeCode.Char => "char",
        TypeCode.SByte => "sbyte",
        TypeCode.Byte => "byte",
        TypeCode.Int16 => "short",
        TypeCode.UInt16 => "ushort",
        TypeCode.Int32 => "int",
        TypeCode.UInt32 => "uint",
        TypeCode.Int64 => "long",
        TypeCode.UInt64 => "ulong",
        TypeCode.Single => "float",
        TypeCode.Double => "double",
        TypeCode.Decimal => "decimal",
        TypeCode.String => "string",
        _ => null,
    };
}
