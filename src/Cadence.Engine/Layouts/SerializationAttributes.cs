namespace Cadence.Engine.Layouts;

/// <summary>Keeps a public field or property out of layouts and out of copies of a node tree.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class NotSerializedAttribute : Attribute
{
}

/// <summary>
/// Puts a non-public field (or a property with a non-public setter) into layouts and copies, as if
/// it were public.
/// </summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property, Inherited = true)]
public sealed class SerializedAttribute : Attribute
{
}
