/*
 * Reduces metadata handles and signatures to a set of TypeKeys for one owning type. AssemblyReader
 * feeds it through Add, AddAttributes and AddGenericParameters, or passes it directly to a
 * DecodeSignature call. Add resolves plain type handles through TypeNames, and takes members apart
 * into a declaring type and a signature. Signatures are decoded with this object as the provider,
 * so the decoder calls back into the GetTypeFrom methods, which write to the same set. The other
 * callbacks return null because the named parts have been recorded before they are called.
 */
using System.Collections.Immutable;
using System.Reflection.Metadata;

namespace Cadence.Architecture.Tests.Reading;

/// <summary>
/// Gathers the types that one type's metadata handles and signatures name. The signature decoder builds
/// nothing here: every named type it meets on the way (generic arguments, array elements, modifiers,
/// function pointer parts) is recorded as it passes.
/// </summary>
internal sealed class ReferenceCollector(MetadataReader reader, TypeNames names)
    : ISignatureTypeProvider<object?, object?>
{
    /// <summary>
    /// A set, because one type may be named by many tokens and counts once.
    /// </summary>
    private readonly HashSet<TypeKey> _found = [];

    /// <summary>
    /// This is a live view, not a copy, so it is complete only after the last handle has been
    /// added.
    /// </summary>
    public IReadOnlySet<TypeKey> Found => _found;

    /// <summary>
    /// A type, member or signature token. A member counts as its declaring type plus the types of its
    /// signature, whether it is defined here or elsewhere, so that a call reads the same either way.
    /// </summary>
    public void Add(EntityHandle handle)
    {
        // Callers pass optional handles unchecked, such as the base type of an interface or the
        // catch type of a finally block.
        if (handle.IsNil)
        {
            return;
        }

        switch (handle.Kind)
        {
            case HandleKind.TypeDefinition:
                // OwnerOf, not the definition itself, so that a use of a compiler-made closure or
                // iterator class counts as a use of the type it came from.
                _found.Add(names.OwnerOf((TypeDefinitionHandle)handle));
                break;
            case HandleKind.TypeReference:
                _found.Add(names.Of((TypeReferenceHandle)handle));
                break;
            case HandleKind.TypeSpecification:
                // A specification is a constructed type such as a generic instantiation or an
                // array. It has no name of its own, so its parts are recorded by decoding it.
                reader.GetTypeSpecification((TypeSpecificationHandle)handle).DecodeSignature(this, null);
                break;
            case HandleKind.MethodDefinition:
                var method = reader.GetMethodDefinition((MethodDefinitionHandle)handle);
                // The declaring type goes back through Add and ends in the type definition case,
                // so the recursion is one level deep.
                Add(method.GetDeclaringType());
                method.DecodeSignature(this, null);
                break;
            case HandleKind.FieldDefinition:
                var field = reader.GetFieldDefinition((FieldDefinitionHandle)handle);
                Add(field.GetDeclaringType());
                field.DecodeSignature(this, null);
                break;
            case HandleKind.MemberReference:
                AddMember(reader.GetMemberReference((MemberReferenceHandle)handle));
                break;
            case HandleKind.MethodSpecification:
                var instantiation = reader.GetMethodSpecification((MethodSpecificationHandle)handle);
                // The generic method and its type arguments are stored apart. For
                // GenericMethods.Touch<GenericMethodArgumentTarget>(), this line records
                // GenericMethods and the signature decoded next records
                // GenericMethodArgumentTarget.
                Add(instantiation.Method);
                instantiation.DecodeSignature(this, null);
                break;
            case HandleKind.StandaloneSignature:
                AddStandalone(reader.GetStandaloneSignature((StandaloneSignatureHandle)handle));
                break;
            default:
                // Module references (a global function's parent) and the like name no type.
                break;
        }
    }

    public void AddAttributes(CustomAttributeHandleCollection attributes)
    {
        foreach (var handle in attributes)
        {
            // An attribute is stored as a call to its constructor, so Add finds the attribute type
            // as the constructor's declaring type, whether it is defined in this assembly or
            // another.
            Add(reader.GetCustomAttribute(handle).Constructor);
        }
    }

    public void AddGenericParameters(GenericParameterHandleCollection parameters)
    {
        foreach (var handle in parameters)
        {
            var parameter = reader.GetGenericParameter(handle);
            AddAttributes(parameter.GetCustomAttributes());
            foreach (var constraintHandle in parameter.GetConstraints())
            {
                var constraint = reader.GetGenericParameterConstraint(constraintHandle);
                // A constraint such as ConstraintTarget appears here and not in the signatures
                // that use T, which hold just the parameter's index.
                Add(constraint.Type);
                AddAttributes(constraint.GetCustomAttributes());
            }
        }
    }

    private void AddMember(MemberReference member)
    {
        // The parent may be a constructed type: for Box<BoxedTarget>.Touch() it is a
        // specification, and decoding it records both Box<> and BoxedTarget.
        Add(member.Parent);
        switch (member.GetKind())
        {
            case MemberReferenceKind.Method:
                member.DecodeMethodSignature(this, null);
                break;
            case MemberReferenceKind.Field:
                member.DecodeFieldSignature(this, null);
                break;
        }
    }

    private void AddStandalone(StandaloneSignature signature)
    {
        // Local variable signatures come from method bodies; method signatures come from indirect
        // calls through function pointers.
        switch (signature.GetKind())
        {
            case StandaloneSignatureKind.Method:
                signature.DecodeMethodSignature(this, null);
                break;
            case StandaloneSignatureKind.LocalVariables:
                signature.DecodeLocalSignature(this, null);
                break;
        }
    }

    object? ISimpleTypeProvider<object?>.GetTypeFromDefinition(MetadataReader metadata, TypeDefinitionHandle handle, byte rawTypeKind)
    {
        // Recording is the real work here. The null only fills the place of the decoded type and
        // is passed on to the callbacks below.
        _found.Add(names.OwnerOf(handle));
        return null;
    }

    object? ISimpleTypeProvider<object?>.GetTypeFromReference(MetadataReader metadata, TypeReferenceHandle handle, byte rawTypeKind)
    {
        _found.Add(names.Of(handle));
        return null;
    }

    /// <summary>
    /// Decodes the nested specification with this same provider, so the types inside it reach the
    /// two methods above.
    /// </summary>
    object? ISignatureTypeProvider<object?, object?>.GetTypeFromSpecification(
        MetadataReader metadata, object? genericContext, TypeSpecificationHandle handle, byte rawTypeKind) =>
        metadata.GetTypeSpecification(handle).DecodeSignature(this, genericContext);

    // Primitive types are built into the signature format; they name no type reference.
    object? ISimpleTypeProvider<object?>.GetPrimitiveType(PrimitiveTypeCode typeCode) => null;

    /// <summary>
    /// For List&lt;GenericArgumentTarget&gt; the decoder has already asked for List`1 and for
    /// GenericArgumentTarget when it calls this.
    /// </summary>
    object? IConstructedTypeProvider<object?>.GetGenericInstantiation(object? genericType, ImmutableArray<object?> typeArguments) => null;

    object? IConstructedTypeProvider<object?>.GetArrayType(object? elementType, ArrayShape shape) => null;

    object? IConstructedTypeProvider<object?>.GetByReferenceType(object? elementType) => null;

    object? IConstructedTypeProvider<object?>.GetPointerType(object? elementType) => null;

    /// <summary>
    /// Jagged arrays come through once per level: ArrayElementTarget[][] records its element first
    /// and then calls this twice.
    /// </summary>
    object? ISZArrayTypeProvider<object?>.GetSZArrayType(object? elementType) => null;

    object? ISignatureTypeProvider<object?, object?>.GetFunctionPointerType(MethodSignature<object?> signature) => null;

    /// <summary>
    /// A type parameter is just a position in a list, so it names no type; its constraints are
    /// gathered by AddGenericParameters.
    /// </summary>
    object? ISignatureTypeProvider<object?, object?>.GetGenericMethodParameter(object? genericContext, int index) => null;

    object? ISignatureTypeProvider<object?, object?>.GetGenericTypeParameter(object? genericContext, int index) => null;

    /// <summary>
    /// The modifier is itself a named type, such as IsVolatile on a volatile field, and has been
    /// recorded by the time this is called.
    /// </summary>
    object? ISignatureTypeProvider<object?, object?>.GetModifiedType(object? modifier, object? unmodifiedType, bool isRequired) => null;

    object? ISignatureTypeProvider<object?, object?>.GetPinnedType(object? elementType) => null;
}
