namespace Cadence.Architecture.Tests.Reading;

/// <summary>
/// A type as metadata names it: the assembly that defines it (for a type from elsewhere, the assembly the
/// reference names), its namespace (for a nested type, that of its outermost enclosing type) and its
/// metadata name, with enclosing types joined by '+' and generic arity after a backtick.
/// </summary>
public sealed record TypeKey(string Assembly, string Namespace, string Name)
{
    public string FullName => Namespace.Length == 0 ? Name : $"{Namespace}.{Name}";

    /// <summary>The key of a type this process has loaded, named the way its own assembly's metadata names it.</summary>
    public static TypeKey Of(Type type)
    {
        if (type.IsGenericType && !type.IsGenericTypeDefinition)
        {
            type = type.GetGenericTypeDefinition();
        }

        if (type.DeclaringType is { } outer)
        {
            var enclosing = Of(outer);
            return enclosing with { Name = $"{enclosing.Name}+{type.Name}" };
        }

        return new TypeKey(type.Assembly.GetName().Name ?? "", type.Namespace ?? "", type.Name);
    }

    public override string ToString() => FullName;
}
