using System.Numerics;
using Cadence.Engine.Mathematics;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Layouts;

/// <summary>The kinds of value a layout can hold.</summary>
internal enum ValueKind
{
    Bool,
    Int,
    Long,
    Float,
    Double,
    String,
    Enum,
    Vector2,
    Vector3,
    Vector4,
    Color,
    Rect,

    /// <summary>A node, written as its path from the layout root.</summary>
    Node,

    /// <summary>A component (by node path and type) or an asset (by asset path), depending on the declared type.</summary>
    Reference,
}

/// <summary>How a field's declared type is read, written and copied.</summary>
internal sealed class ValueShape
{
    private ValueShape(Type type, ValueKind kind, ValueShape? element, bool isArray)
    {
        Type = type;
        Kind = kind;
        Element = element;
        IsArray = isArray;
    }

    public Type Type { get; }

    /// <summary>The kind of the value itself, or of each item for a list.</summary>
    public ValueKind Kind { get; }

    /// <summary>The shape of each item when this is a list or an array; null otherwise.</summary>
    public ValueShape? Element { get; }

    public bool IsList => Element is not null;

    public bool IsArray { get; }

    /// <summary>Whether a component reference can be stored here (a component type or an interface).</summary>
    public bool AcceptsComponent => Kind == ValueKind.Reference && (typeof(Component).IsAssignableFrom(Type) || Type.IsInterface);

    /// <summary>Whether an asset path can be stored here (anything but a component class).</summary>
    public bool AcceptsAsset => Kind == ValueKind.Reference && !typeof(Component).IsAssignableFrom(Type);

    /// <summary>The shape of <paramref name="type"/>, or null when layouts cannot hold it.</summary>
    public static ValueShape? For(Type type)
    {
        if (type.IsArray)
        {
            var item = type.GetArrayRank() == 1 ? Single(type.GetElementType()!) : null;
            return item is null ? null : new ValueShape(type, item.Kind, item, isArray: true);
        }

        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var item = Single(type.GetGenericArguments()[0]);
            return item is null ? null : new ValueShape(type, item.Kind, item, isArray: false);
        }

        return Single(type);
    }

    private static ValueShape? Single(Type type)
    {
        var kind = KindOf(type);
        return kind is null ? null : new ValueShape(type, kind.Value, element: null, isArray: false);
    }

    private static ValueKind? KindOf(Type type)
    {
        if (type.IsEnum)
        {
            return ValueKind.Enum;
        }

        if (type == typeof(bool))
        {
            return ValueKind.Bool;
        }

        if (type == typeof(int))
        {
            return ValueKind.Int;
        }

        if (type == typeof(long))
        {
            return ValueKind.Long;
        }

        if (type == typeof(float))
        {
            return ValueKind.Float;
        }

        if (type == typeof(double))
        {
            return ValueKind.Double;
        }

        if (type == typeof(string))
        {
            return ValueKind.String;
        }

        if (type == typeof(Vector2))
        {
            return ValueKind.Vector2;
        }

        if (type == typeof(Vector3))
        {
            return ValueKind.Vector3;
        }

        if (type == typeof(Vector4))
        {
            return ValueKind.Vector4;
        }

        if (type == typeof(Color))
        {
            return ValueKind.Color;
        }

        if (type == typeof(RectF))
        {
            return ValueKind.Rect;
        }

        if (type == typeof(Node))
        {
            return ValueKind.Node;
        }

        return IsReference(type) ? ValueKind.Reference : null;
    }

    /// <summary>
    /// Components, and any class or interface of the game or the engine that is not a framework
    /// type: those are the assets (sprites, textures, materials, layouts, charts) a resolver loads.
    /// </summary>
    private static bool IsReference(Type type)
    {
        if (typeof(Component).IsAssignableFrom(type))
        {
            return true;
        }

        if (!(type.IsClass || type.IsInterface) || typeof(Delegate).IsAssignableFrom(type) || type.IsArray)
        {
            return false;
        }

        var space = type.Namespace ?? "";
        return !(space == "System" || space.StartsWith("System.", StringComparison.Ordinal)
            || space == "Microsoft" || space.StartsWith("Microsoft.", StringComparison.Ordinal));
    }

    /// <summary>A short name of the type for messages, generic arguments included.</summary>
    public static string Describe(Type type)
    {
        if (type.IsArray)
        {
            return Describe(type.GetElementType()!) + "[]";
        }

        if (!type.IsGenericType)
        {
            return type.Name;
        }

        var name = type.Name;
        var tick = name.IndexOf('`', StringComparison.Ordinal);
        var arguments = string.Join(", ", Array.ConvertAll(type.GetGenericArguments(), Describe));
        return $"{(tick < 0 ? name : name[..tick])}<{arguments}>";
    }
}
