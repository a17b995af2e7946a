namespace Cadence.Engine.Net;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not finished yet (or not sent).</summary>
    InProgress = 0,

    /// <summary>A complete answer with a status below 300 (or 304).</summary>
    Success,

    /// <summary>No usable answer: the host could not be reached, refused, or broke off mid-answer.</summary>
    ConnectionError,

    /// <summary>
    /// An answer the game should not use: status 400 or above, a redirect that was not followed, or
    /// a body over the request's size limit (refused whole: no code, no data).
    /// </summary>
    ProtocolError,

    /// <summary>The attempt ran past its time limit.</summary>
    Timeout,

    /// <summary>Game code aborted the request before it finished.</summary>
    Aborted,
}
