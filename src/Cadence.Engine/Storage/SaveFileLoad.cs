namespace Cadence.Engine.Storage;

/// <summary>What <see cref="SaveFile.Load"/> found.</summary>
public enum SaveFileLoad
{
    /// <summary>No file yet: the store is empty.</summary>
    Missing,

    /// <summary>The file was read; the store holds its entries.</summary>
    Loaded,

    /// <summary>The file could not be read; it was renamed out of the way and the store is empty.</summary>
    SetAside,

    /// <summary>
    /// The file could not be read (this user may not read it, or it is damaged and could not be
    /// renamed) and is left where it is. The store is empty and refuses to save, so that the file is
    /// not written over.
    /// </summary>
    Unreadable,
}
