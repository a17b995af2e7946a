namespace Cadence.Engine.Raylib;

/// <summary>The game window could not be opened, usually because there is no display to open it on.</summary>
public sealed class WindowUnavailableException : Exception
{
    public WindowUnavailableException()
        : this("no display: set DISPLAY or run under Xvfb")
    {
    }

    public WindowUnavailableException(string message)
        : base(message)
    {
    }

    public WindowUnavailableException(string message, Exception innerException)
        : base(message, innerException)
    {
    }
}
