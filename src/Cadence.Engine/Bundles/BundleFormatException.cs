namespace Cadence.Engine.Bundles;

/// <summary>
/// Bytes that are not a bundle (or a bundle part) this game can read: the message names the file
/// or table and says what is wrong with it and where.
/// </summary>
public class BundleFormatException : Exception
{
    public BundleFormatException()
    {
    }

    public BundleFormatException(string message)
        : base(message)
    {
    }

    public BundleFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
