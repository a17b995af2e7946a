/*
 * Supplies near-empty types whose only job is to be named by a channel. The reader's tests keep
 * just the references that fall in this namespace, so a target moved elsewhere would drop out of
 * what they find.
 */
namespace Cadence.Architecture.Tests.Fixtures.Targets;

// Each type here is reached from exactly one type of the channels fixture, through one kind of reference.

public class BaseTarget;

public interface IInterfaceTarget;

public sealed class FieldTarget;

public sealed class ParameterTarget;

public sealed class ReturnTarget;

public sealed class PropertyTarget;

public sealed class TargetEventArgs : EventArgs;

public sealed class GenericArgumentTarget;

public sealed class ArrayElementTarget;

[AttributeUsage(AttributeTargets.All)]
public sealed class TargetAttribute : Attribute;

[AttributeUsage(AttributeTargets.All)]
public sealed class ParameterTargetAttribute : Attribute;

public class ConstraintTarget;

public sealed class ConstructedTarget;

public static class StaticFieldTarget
{
    /// <summary>
    /// Has to stay a field: a const would be copied into the caller as a plain number, leaving no
    /// token that names this type.
    /// </summary>
    public static int Value = 3;
}

public sealed class TypeofTarget;

public static class GenericMethods
{
    /// <summary>
    /// The body can be empty because the call alone carries both the method and its type argument.
    /// </summary>
    public static void Touch<T>()
    {
    }
}

public sealed class GenericMethodArgumentTarget;

public static class Box<T>
{
    public static void Touch()
    {
    }
}

public sealed class BoxedTarget;

public sealed class LocalTarget;

public sealed class CaughtTargetException : Exception;

public sealed class CastTarget;

public sealed class AfterWideOperandsTarget;

public sealed class LambdaTarget;

public sealed class IteratorTarget;

public sealed class AsyncTarget;
