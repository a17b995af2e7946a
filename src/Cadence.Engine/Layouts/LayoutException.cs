namespace Cadence.Engine.Layouts;

/// <summary>A layout that cannot be read, written or built; the message says which layout, node, component and field.</summary>
public sealed class LayoutException : Exception
{
    public LayoutException()
    {
    }

    public LayoutException(string message)
        : base(message)
    {
    }

    public LayoutException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
