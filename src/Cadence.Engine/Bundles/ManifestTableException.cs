namespace Cadence.Engine.Bundles;

/// <summary>The three tables of the manifest bundle: which asset paths there are, which bundle holds each, and which assets each needs.</summary>
public enum ManifestTable
{
    /// <summary>Every asset path; a path's position is its asset id.</summary>
    Resource,

    /// <summary>Each bundle's name and the ids of the assets it holds.</summary>
    Bundle,

    /// <summary>For an asset id, the ids of the assets it needs, in load order.</summary>
    Dependency,
}

/// <summary>A manifest table that cannot be read or written; the message names the table and says what is wrong.</summary>
public sealed class ManifestTableException : BundleFormatException
{
    public ManifestTableException()
    {
    }

    public ManifestTableException(string message)
        : base(message)
    {
    }

    public ManifestTableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }

    public ManifestTableException(ManifestTable table, string message)
        : base(message) => Table = table;

    public ManifestTableException(ManifestTable table, string message, Exception innerException)
        : base(message, innerException) => Table = table;

    /// <summary>The table at fault.</summary>
    public ManifestTable Table { get; }
}
