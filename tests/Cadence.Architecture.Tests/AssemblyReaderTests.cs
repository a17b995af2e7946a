/*
 * Points the reader at the assembly these tests are compiled into and compares the resulting graph
 * with hand-written expectations about the channel fixtures. The theories take a channel type from
 * a table, turn it into a TypeKey and look up its references. The facts check the graph as a
 * whole: the types it lists and the assemblies it names. The tests share one lazily read graph and
 * do not change it, so their order does not matter.
 */
using Cadence.Architecture.Tests.Fixtures.Channels;
using Cadence.Architecture.Tests.Fixtures.Targets;
using Cadence.Architecture.Tests.Reading;

namespace Cadence.Architecture.Tests;

/// <summary>The reader finds a reference whichever way a type makes it, and nothing that is not there.</summary>
public sealed class AssemblyReaderTests
{
    private const string TargetsNamespace = "Cadence.Architecture.Tests.Fixtures.Targets";

    private static readonly Lazy<ReferenceGraph> s_fixtures = new(() => ReferenceGraph.Read([typeof(AssemblyReaderTests).Assembly.Location]));

    /// <summary>
    /// Two targets are expected where a generic helper carries the reference:
    /// Box&lt;BoxedTarget&gt;.Touch() names both Box&lt;&gt; and BoxedTarget.
    /// </summary>
    public static TheoryData<Type, Type[]> Channels => new()
    {
        { typeof(ThroughBaseType), [typeof(BaseTarget)] },
        { typeof(ThroughInterface), [typeof(IInterfaceTarget)] },
        { typeof(ThroughField), [typeof(FieldTarget)] },
        { typeof(ThroughParameter), [typeof(ParameterTarget)] },
        { typeof(ThroughReturnType), [typeof(ReturnTarget)] },
        { typeof(ThroughProperty), [typeof(PropertyTarget)] },
        { typeof(ThroughEvent), [typeof(TargetEventArgs)] },
        { typeof(ThroughGenericArgument), [typeof(GenericArgumentTarget)] },
        { typeof(ThroughNestedArray), [typeof(ArrayElementTarget)] },
        { typeof(ThroughAttribute), [typeof(TargetAttribute)] },
        { typeof(ThroughParameterAttribute), [typeof(ParameterTargetAttribute)] },
        { typeof(ThroughConstraint<>), [typeof(ConstraintTarget)] },
        { typeof(ThroughConstructorCall), [typeof(ConstructedTarget)] },
        { typeof(ThroughStaticField), [typeof(StaticFieldTarget)] },
        { typeof(ThroughTypeof), [typeof(TypeofTarget)] },
        { typeof(ThroughGenericMethodArgument), [typeof(GenericMethods), typeof(GenericMethodArgumentTarget)] },
        { typeof(ThroughGenericTypeMember), [typeof(Box<>), typeof(BoxedTarget)] },
        { typeof(ThroughLocal), [typeof(LocalTarget)] },
        { typeof(ThroughCatch), [typeof(CaughtTargetException)] },
        { typeof(ThroughCast), [typeof(CastTarget)] },
        { typeof(ThroughTokenAfterWideOperands), [typeof(AfterWideOperandsTarget)] },
        { typeof(ThroughLambda), [typeof(LambdaTarget)] },
        { typeof(ThroughIterator), [typeof(IteratorTarget)] },
        { typeof(ThroughAsync), [typeof(AsyncTarget)] },
    };

    /// <summary>
    /// The expected assembly is the one written in the compiled reference, not the one that holds
    /// the type at run time: List`1 is expected under System.Collections, though typeof would
    /// report System.Private.CoreLib.
    /// </summary>
    public static TheoryData<Type, string, string> OtherAssemblies => new()
    {
        { typeof(ThroughOtherAssembly), "System.Text.RegularExpressions", "System.Text.RegularExpressions.Regex" },
        { typeof(ThroughNestedTypeOfOtherAssembly), "System.Runtime", "System.Environment+SpecialFolder" },
        { typeof(ThroughGenericArgument), "System.Collections", "System.Collections.Generic.List`1" },
    };

    [Theory]
    [MemberData(nameof(Channels))]
    public void Each_kind_of_reference_is_found_and_names_only_what_it_uses(Type channel, Type[] targets)
    {
        // Base types and signatures also bring in framework types such as System.Object, so the
        // namespace filter must come before the comparison.
        var found = s_fixtures.Value.ReferencesOf(TypeKey.Of(channel))
            .Where(type => type.Namespace == TargetsNamespace)
            .Select(type => type.FullName)
            .Order(StringComparer.Ordinal);

        // Both sides are sorted because a set has no order. Comparing whole sequences fails on an
        // extra target as well as on a missing one.
        Assert.Equal(targets.Select(target => TypeKey.Of(target).FullName).Order(StringComparer.Ordinal), found);
    }

    [Theory]
    [MemberData(nameof(OtherAssemblies))]
    public void A_type_of_another_assembly_is_named_by_the_assembly_the_reference_names(Type channel, string assembly, string fullName)
    {
        Assert.Contains(
            s_fixtures.Value.ReferencesOf(TypeKey.Of(channel)),
            type => type.Assembly == assembly && type.FullName == fullName);
    }

    [Fact]
    public void Types_the_compiler_makes_for_closures_iterators_and_async_methods_count_as_the_type_they_came_from()
    {
        // A plus joins a nested type's name to its outer type, and the compiler starts its own
        // names with an angle bracket, so a leftover closure class would show as
        // ThroughLambda+<>c.
        Assert.DoesNotContain(s_fixtures.Value.Types, type => type.Name.Contains("+<", StringComparison.Ordinal));
        // The check above would also pass on an empty graph; this one needs the owner itself to be
        // listed.
        Assert.Contains(TypeKey.Of(typeof(ThroughLambda)), s_fixtures.Value.Types);
    }

    [Fact]
    public void The_assemblies_an_assembly_references_are_listed()
    {
        var assembly = typeof(AssemblyReaderTests).Assembly.GetName().Name!;

        Assert.Contains("System.Text.RegularExpressions", s_fixtures.Value.AssemblyReferencesOf(assembly));
        Assert.DoesNotContain("Raylib-cs", s_fixtures.Value.AssemblyReferencesOf(assembly));
    }
}
