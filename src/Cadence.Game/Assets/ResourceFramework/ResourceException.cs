namespace ResourceFramework;

/// <summary>
/// A call into the resource framework made out of order, for an asset or bundle that cannot be had,
/// or releasing more than was loaded. The message names the call and, where there is one, the path.
/// </summary>
public sealed class ResourceException : Exception
{
    public ResourceException()
    {
    }

    public ResourceException(string message)
        : base(message)
    {
    }

    public ResourceException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
