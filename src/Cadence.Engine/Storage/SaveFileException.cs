namespace Cadence.Engine.Storage;

/// <summary>A store could not write its file. The file on disk still holds what it held before.</summary>
public sealed class SaveFileException : IOException
{
    public SaveFileException()
        : this("A save file could not be written.")
    {
    }

    public SaveFileException(string message)
        : base(message)
    {
        Path = "";
    }

    public SaveFileException(string message, Exception innerException)
        : base(message, innerException)
    {
        Path = "";
    }

    public SaveFileException(string message, string path, Exception? innerException = null)
        : base(message, innerException)
    {
        Path = path;
    }

    /// <summary>The file that was to be written.</summary>
    public string Path { get; }
}
