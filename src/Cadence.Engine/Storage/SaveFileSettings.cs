namespace Cadence.Engine.Storage;

/// <summary>Where a save file lives and how it is written.</summary>
public sealed record SaveFileSettings
{
    /// <summary>The folder relative paths are resolved in; null means the current runtime's data directory.</summary>
    public string? BaseDirectory { get; init; }

    /// <summary>Whether the document is indented, one entry a line, for reading and diffing by eye.</summary>
    public bool Indented { get; init; } = true;

    internal StorageDisk Disk { get; init; } = StorageDisk.Default;
}
