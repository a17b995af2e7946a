namespace Cadence.Engine.Timeline;

/// <summary>A chart file that cannot be read; the message names the chart, and the track and event where it went wrong.</summary>
public sealed class ChartFormatException : Exception
{
    public ChartFormatException()
    {
    }

    public ChartFormatException(string message)
        : base(message)
    {
    }

    public ChartFormatException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
