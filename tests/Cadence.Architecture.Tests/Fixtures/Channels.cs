using System.Text.RegularExpressions;
using Cadence.Architecture.Tests.Fixtures.Targets;

namespace Cadence.Architecture.Tests.Fixtures.Channels;

// Each type here reaches one type of the targets fixture (two where a helper carries the reference)
// through one kind of reference, so a reader that misses that kind misses that target.

public sealed class ThroughBaseType : BaseTarget;

public sealed class ThroughInterface : IInterfaceTarget;

public sealed class ThroughField
{
    public FieldTarget? Value;
}

public static class ThroughParameter
{
    public static void Take(ParameterTarget? value) => GC.KeepAlive(value);
}

public static class ThroughReturnType
{
    public static ReturnTarget? Make() => null;
}

public sealed class ThroughProperty
{
    public PropertyTarget? Value { get; set; }
}

public sealed class ThroughEvent
{
    public event EventHandler<TargetEventArgs>? Happened;

    public void Raise() => Happened?.Invoke(this, null!);
}

public sealed class ThroughGenericArgument
{
    public List<GenericArgumentTarget>? Items;
}

public sealed class ThroughNestedArray
{
    public Dictionary<string, ArrayElementTarget[][]>? Table;
}

[Target]
public sealed class ThroughAttribute;

public static class ThroughParameterAttribute
{
    public static int Take([ParameterTarget] int value) => value;
}

public sealed class ThroughConstraint<T>
    where T : ConstraintTarget;

public static class ThroughConstructorCall
{
    public static object Make() => new ConstructedTarget();
}

public static class ThroughStaticField
{
    public static int Read() => StaticFieldTarget.Value;
}

public static class ThroughTypeof
{
    public static Type Get() => typeof(TypeofTarget);
}

public static class ThroughGenericMethodArgument
{
    public static void Run() => GenericMethods.Touch<GenericMethodArgumentTarget>();
}

public static class ThroughGenericTypeMember
{
    public static void Run() => Box<BoxedTarget>.Touch();
}

public static class ThroughLocal
{
    // Read twice, so that the compiler keeps the local even when it optimises.
    public static void Run()
    {
        LocalTarget? value = null;
        GC.KeepAlive(value);
        GC.KeepAlive(value);
    }
}

public static class ThroughCatch
{
    public static bool Run(Action action)
    {
        try
        {
            action();
            return true;
        }
        catch (CaughtTargetException)
        {
            return false;
        }
    }
}

public static class ThroughCast
{
    public static bool Test(object value) => value is CastTarget;
}

public static class ThroughTokenAfterWideOperands
{
    // An eight-byte float, an eight-byte integer and a jump table come before the only token that
    // names the target: a reader that steps over any of them wrongly reads a token out of their bytes.
    public static Type Pick(int choice)
    {
        var scaled = 1.5 * choice;
        var large = (1L << 40) + choice;
        switch (choice)
        {
            case 0:
                scaled += 1;
                break;
            case 1:
                scaled += 2;
                break;
            case 2:
                scaled += 3;
                break;
            case 3:
                scaled += 4;
                break;
        }

        return scaled + large > 0 ? typeof(AfterWideOperandsTarget) : typeof(object);
    }
}

public static class ThroughLambda
{
    public static Func<object> Make() => () => new LambdaTarget();
}

public static class ThroughIterator
{
    public static IEnumerable<object> Items()
    {
        yield return new IteratorTarget();
    }
}

public static class ThroughAsync
{
    public static async Task<object> Make()
    {
        await Task.Yield();
        return new AsyncTarget();
    }
}

public static class ThroughOtherAssembly
{
    public static bool Match(string text) => Regex.IsMatch(text, "a+");
}

public static class ThroughNestedTypeOfOtherAssembly
{
    public static string Folder() => Environment.GetFolderPath(Environment.SpecialFolder.Personal);
}
