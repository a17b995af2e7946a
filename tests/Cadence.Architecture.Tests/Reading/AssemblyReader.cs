/*
 * Turns one compiled file into an AssemblyContents by walking its metadata tables and method
 * bodies. Read opens the file, gives each owning type a ReferenceCollector and passes every type
 * definition through CollectType, which hands its methods to CollectMethod. These two only find
 * handles and signatures; the collector decides which types they name. When all definitions have
 * been walked, Read copies the collected sets into the result, and it must do so before the PE
 * reader is disposed.
 */
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;

namespace Cadence.Architecture.Tests.Reading;

/// <summary>
/// Reads a compiled assembly without loading it: for every type, the types named by its base type,
/// interfaces, generic constraints, attributes, the signatures of its fields, methods, properties and
/// events, and its method bodies (locals, caught exceptions and every token in the instruction stream).
/// </summary>
public static class AssemblyReader
{
    public static AssemblyContents Read(string path)
    {
        // The PE reader owns the stream, so disposing it closes the file too. Metadata can't be
        // read after that, which is why the queries below end in ToDictionary and ToHashSet
        // instead of staying lazy.
        using var pe = new PEReader(File.OpenRead(path));
        var reader = pe.GetMetadataReader();
        var assembly = reader.GetAssemblyDefinition();
        var names = new TypeNames(reader, reader.GetString(assembly.Name));
        var collectors = new Dictionary<TypeKey, ReferenceCollector>();

        // Several definitions can share one owner. The closure class behind ThroughLambda maps to
        // ThroughLambda, so the LambdaTarget created in the closure's method lands in the same
        // collector as the outer type's own references.
        ReferenceCollector CollectorFor(TypeKey owner)
        {
            if (!collectors.TryGetValue(owner, out var collector))
            {
                collector = new ReferenceCollector(reader, names);
                collectors[owner] = collector;
            }

            return collector;
        }

        // The definition table lists nested types as rows of their own, so no recursion into them
        // is needed.
        foreach (var handle in reader.TypeDefinitions)
        {
            CollectType(pe, reader, reader.GetTypeDefinition(handle), CollectorFor(names.OwnerOf(handle)));
        }

        // The assembly's and module's own attributes belong to no type; the module type stands for them.
        var module = CollectorFor(names.OwnerOf(reader.TypeDefinitions.First()));
        module.AddAttributes(assembly.GetCustomAttributes());
        module.AddAttributes(reader.GetModuleDefinition().GetCustomAttributes());

        // A type that uses its own members, or a closure folded into it, finds itself; that
        // self-reference is dropped. A type left with no references still keeps its key, with an
        // empty set.
        var references = collectors.ToDictionary(
            pair => pair.Key,
            pair => (IReadOnlySet<TypeKey>)pair.Value.Found.Where(found => found != pair.Key).ToHashSet());
        var assemblies = reader.AssemblyReferences
            .Select(handle => reader.GetString(reader.GetAssemblyReference(handle).Name))
            .ToHashSet();
        return new AssemblyContents(names.Assembly, references, assemblies);
    }

    private static void CollectType(PEReader pe, MetadataReader reader, TypeDefinition type, ReferenceCollector collector)
    {
        // Interfaces and the module type have no base type; their nil handle is ignored by Add.
        collector.Add(type.BaseType);
        foreach (var handle in type.GetInterfaceImplementations())
        {
            var implementation = reader.GetInterfaceImplementation(handle);
            collector.Add(implementation.Interface);
            collector.AddAttributes(implementation.GetCustomAttributes());
        }

        collector.AddAttributes(type.GetCustomAttributes());
        collector.AddGenericParameters(type.GetGenericParameters());

        foreach (var handle in type.GetFields())
        {
            var field = reader.GetFieldDefinition(handle);
            // The collector is passed as the signature provider and records types as a side
            // effect, so the returned value is dropped. The null is a generic context it has no
            // use for.
            field.DecodeSignature(collector, null);
            collector.AddAttributes(field.GetCustomAttributes());
        }

        foreach (var handle in type.GetMethods())
        {
            CollectMethod(pe, reader, reader.GetMethodDefinition(handle), collector);
        }

        foreach (var handle in type.GetProperties())
        {
            var property = reader.GetPropertyDefinition(handle);
            property.DecodeSignature(collector, null);
            collector.AddAttributes(property.GetCustomAttributes());
        }

        foreach (var handle in type.GetEvents())
        {
            var @event = reader.GetEventDefinition(handle);
            collector.Add(@event.Type);
            collector.AddAttributes(@event.GetCustomAttributes());
        }

        // An explicit implementation names the method it stands for, which brings in that method's
        // declaring type and signature even if no body calls it.
        foreach (var handle in type.GetMethodImplementations())
        {
            collector.Add(reader.GetMethodImplementation(handle).MethodDeclaration);
        }
    }

    private static void CollectMethod(PEReader pe, MetadataReader reader, MethodDefinition method, ReferenceCollector collector)
    {
        method.DecodeSignature(collector, null);
        collector.AddAttributes(method.GetCustomAttributes());
        collector.AddGenericParameters(method.GetGenericParameters());
        foreach (var handle in method.GetParameters())
        {
            collector.AddAttributes(reader.GetParameter(handle).GetCustomAttributes());
        }

        // Abstract and extern methods have no IL body and an address of zero. Their signature and
        // attributes are already collected by this point.
        if (method.RelativeVirtualAddress == 0)
        {
            return;
        }

        var body = pe.GetMethodBody(method.RelativeVirtualAddress);
        if (!body.LocalSignature.IsNil)
        {
            collector.Add(body.LocalSignature);
        }

        foreach (var region in body.ExceptionRegions)
        {
            // Finally, fault and filter regions have a nil catch type, which Add skips. A type
            // tested by a filter turns up as a token in the instruction stream instead.
            collector.Add(region.CatchType);
        }

        foreach (var token in InstructionTokens.Of(body))
        {
            collector.Add(token);
        }
    }
}
