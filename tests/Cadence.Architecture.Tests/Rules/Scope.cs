using Cadence.Architecture.Tests.Reading;

namespace Cadence.Architecture.Tests.Rules;

/// <summary>A set of types a rule talks about: a namespace with those inside it, or one assembly.</summary>
public abstract record Scope
{
    public abstract bool Contains(TypeKey type);

    /// <summary>The namespace and every namespace inside it ("A.B" holds "A.B" and "A.B.C", not "A.BC").</summary>
    public static Scope Namespace(string name) => new NamespaceScope(name);

    public static Scope Assembly(string name) => new AssemblyScope(name);

    public static implicit operator Scope(string namespaceName) => Namespace(namespaceName);

    private sealed record NamespaceScope(string Name) : Scope
    {
        public override bool Contains(TypeKey type) =>
            type.Namespace == Name
            || (type.Namespace.Length > Name.Length && type.Namespace[Name.Length] == '.'
                && type.Namespace.StartsWith(Name, StringComparison.Ordinal));

        public override string ToString() => Name;
    }

    private sealed record AssemblyScope(string Name) : Scope
    {
        public override bool Contains(TypeKey type) => type.Assembly == Name;

        public override string ToString() => $"assembly {Name}";
    }
}
