/*
 * Gives fields and properties one interface, so a caller can read or write either by reflection
 * without knowing which it holds.
 */
using System.Reflection;

namespace Cadence.Engine.Layouts;

/// <summary>One field or settable property of a component that layouts and copies carry.</summary>
internal sealed class SerializedMember
{
    /// <summary>
    /// One of _field and _property is set, fixed by the constructor that ran; Get and Set test only
    /// _field and rely on the other being there.
    /// </summary>
    private readonly FieldInfo? _field;
    private readonly PropertyInfo? _property;

    public SerializedMember(FieldInfo field, ValueShape shape)
    {
        _field = field;
        Name = field.Name;
        Shape = shape;
    }

    public SerializedMember(PropertyInfo property, ValueShape shape)
    {
        _property = property;
        Name = property.Name;
        Shape = shape;
    }

    /// <summary>The name used in layout files: the member's own name.</summary>
    public string Name { get; }

    public ValueShape Shape { get; }

    /// <summary>
    /// DoNotWrapExceptions lets an exception thrown by a property's getter reach the caller as
    /// itself, not inside a TargetInvocationException.
    /// </summary>
    public object? Get(object target) => _field is not null
        ? _field.GetValue(target)
        : _property!.GetValue(target, BindingFlags.DoNotWrapExceptions, binder: null, index: null, culture: null);

    public void Set(object target, object? value)
    {
        if (_field is not null)
        {
            _field.SetValue(target, value);
        }
        else
        {
            _property!.SetValue(target, value, BindingFlags.DoNotWrapExceptions, binder: null, index: null, culture: null);
        }
    }
}
