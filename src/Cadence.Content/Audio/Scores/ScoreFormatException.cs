namespace Cadence.Content.Audio.Scores;

/// <summary>A score file that cannot be read, with the file and the field at fault in the message.</summary>
public sealed class ScoreFormatException : Exception
{
    public ScoreFormatException()
    {
    }

    public ScoreFormatException(string message)
        : base(message)
    {
    }

    public ScoreFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
