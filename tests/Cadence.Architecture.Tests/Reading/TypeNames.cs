using System.Reflection.Metadata;

namespace Cadence.Architecture.Tests.Reading;

/// <summary>Names the types that one assembly's metadata defines or refers to.</summary>
internal sealed class TypeNames(MetadataReader reader, string assembly)
{
    private readonly Dictionary<EntityHandle, TypeKey> _names = [];
    private readonly Dictionary<TypeDefinitionHandle, TypeKey> _owners = [];

    public string Assembly => assembly;

    /// <summary>
    /// The type that a definition's references count towards. Closures, lambdas, iterators and async state
    /// machines are nested types the compiler names in angle brackets; what they use, the type whose
    /// code they came from uses.
    /// </summary>
    public TypeKey OwnerOf(TypeDefinitionHandle handle)
    {
        if (_owners.TryGetValue(handle, out var owner))
        {
            return owner;
        }

        var current = handle;
        var definition = reader.GetTypeDefinition(current);
        while (definition.IsNested && reader.GetString(definition.Name).StartsWith('<'))
        {
            current = definition.GetDeclaringType();
            definition = reader.GetTypeDefinition(current);
        }

        owner = Of(current);
        _owners[handle] = owner;
        return owner;
    }

    public TypeKey Of(TypeDefinitionHandle handle)
    {
        if (_names.TryGetValue(handle, out var key))
        {
            return key;
        }

        var definition = reader.GetTypeDefinition(handle);
        var name = reader.GetString(definition.Name);
        key = definition.IsNested
            ? Nested(Of(definition.GetDeclaringType()), name)
            : new TypeKey(assembly, reader.GetString(definition.Namespace), name);
        _names[handle] = key;
        return key;
    }

    public TypeKey Of(TypeReferenceHandle handle)
    {
        if (_names.TryGetValue(handle, out var key))
        {
            return key;
        }

        var reference = reader.GetTypeReference(handle);
        var name = reader.GetString(reference.Name);
        var scope = reference.ResolutionScope;
        key = scope.Kind switch
        {
            HandleKind.TypeReference => Nested(Of((TypeReferenceHandle)scope), name),
            HandleKind.AssemblyReference => new TypeKey(
                reader.GetString(reader.GetAssemblyReference((AssemblyReferenceHandle)scope).Name),
                reader.GetString(reference.Namespace),
                name),
            // This module, another module of this assembly, or a type this assembly forwards.
            _ => new TypeKey(assembly, reader.GetString(reference.Namespace), name),
        };
        _names[handle] = key;
        return key;
    }

    private static TypeKey Nested(TypeKey outer, string name) => outer with { Name = $"{outer.Name}+{name}" };
}
