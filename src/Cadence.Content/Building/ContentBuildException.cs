namespace Cadence.Content;

/// <summary>A content build that cannot go on, with a message that says what to do about it.</summary>
public sealed class ContentBuildException : Exception
{
    public ContentBuildException()
    {
    }

    public ContentBuildException(string message)
        : base(message)
    {
    }

    public ContentBuildException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
