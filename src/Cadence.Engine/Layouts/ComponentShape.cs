using System.Collections.Concurrent;
using System.Reflection;
using Cadence.Engine.Scenes;

namespace Cadence.Engine.Layouts;

/// <summary>
/// The members of a component type that layouts carry: public instance fields and public settable
/// properties of a type layouts can hold, plus non-public ones marked <see cref="SerializedAttribute"/>,
/// minus those marked <see cref="NotSerializedAttribute"/>. Members of base classes come first, and
/// values are applied in this order.
/// </summary>
internal sealed class ComponentShape
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    private static readonly ConcurrentDictionary<Type, ComponentShape> s_shapes = new();

    private readonly Dictionary<string, SerializedMember> _byName;

    private ComponentShape(Type type, List<SerializedMember> members)
    {
        Type = type;
        Members = members;
        _byName = new Dictionary<string, SerializedMember>(members.Count, StringComparer.Ordinal);
        foreach (var member in members)
        {
            _byName[member.Name] = member;
        }
    }

    public Type Type { get; }

    public IReadOnlyList<SerializedMember> Members { get; }

    public static ComponentShape Of(Type type) => s_shapes.GetOrAdd(type, Build);

    public SerializedMember? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>A member whose name differs only in case, to suggest when a file misspells one.</summary>
    public SerializedMember? FindIgnoringCase(string name)
    {
        foreach (var member in Members)
        {
            if (string.Equals(member.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return member;
            }
        }

        return null;
    }

    private static ComponentShape Build(Type type)
    {
        // Walk from the most derived type down, so that a member hidden by "new" is taken once, then
        // put base members first: a derived setter may rely on what its base set up.
        var levels = new List<List<SerializedMember>>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        for (var level = type; level is not null && level != typeof(Component); level = level.BaseType)
        {
            var members = new List<SerializedMember>();
            foreach (var field in SortByToken(level.GetFields(Declared)))
            {
                if (TakeField(type, field) is { } member && seen.Add(member.Name))
                {
                    members.Add(member);
                }
            }

            foreach (var property in SortByToken(level.GetProperties(Declared)))
            {
                if (TakeProperty(type, property) is { } member && seen.Add(member.Name))
                {
                    members.Add(member);
                }
            }

            levels.Add(members);
        }

        var ordered = new List<SerializedMember>();
        for (var i = levels.Count - 1; i >= 0; i--)
        {
            ordered.AddRange(levels[i]);
        }

        return new ComponentShape(type, ordered);
    }

    private static T[] SortByToken<T>(T[] members)
        where T : MemberInfo
    {
        // Metadata order is declaration order; reflection does not promise to return it.
        Array.Sort(members, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        return members;
    }

    private static SerializedMember? TakeField(Type component, FieldInfo field)
    {
        if (field.IsDefined(typeof(NotSerializedAttribute), inherit: true) || field.IsLiteral)
        {
            return null;
        }

        var marked = field.IsDefined(typeof(SerializedAttribute), inherit: true);
        if (!(field.IsPublic || marked))
        {
            return null;
        }

        if (field.IsInitOnly)
        {
            return marked ? throw Unusable(component, field.Name, "it is read-only") : null;
        }

        var shape = ValueShape.For(field.FieldType);
        if (shape is null)
        {
            return marked ? throw Unusable(component, field.Name, $"a {ValueShape.Describe(field.FieldType)} cannot be stored in a layout") : null;
        }

        return new SerializedMember(field, shape);
    }

    private static SerializedMember? TakeProperty(Type component, PropertyInfo property)
    {
        if (property.IsDefined(typeof(NotSerializedAttribute), inherit: true) || property.GetIndexParameters().Length > 0)
        {
            return null;
        }

        var marked = property.IsDefined(typeof(SerializedAttribute), inherit: true);
        var getter = property.GetGetMethod(nonPublic: marked);
        var setter = property.GetSetMethod(nonPublic: marked);
        if (getter is null || setter is null)
        {
            return marked ? throw Unusable(component, property.Name, "it needs both a getter and a setter") : null;
        }

        var shape = ValueShape.For(property.PropertyType);
        if (shape is null)
        {
            return marked ? throw Unusable(component, property.Name, $"a {ValueShape.Describe(property.PropertyType)} cannot be stored in a layout") : null;
        }

        return new SerializedMember(property, shape);
    }

    private static LayoutException Unusable(Type component, string member, string why) =>
        new($"Component {component.FullName}, field '{member}' is marked [Serialized], but {why}.");
}
