namespace Tessary.Engine;

public enum WebRequestResult
{
    InProgress,
    Success,
    /// <summary>No answer: refused, unreachable, name not found, invalid URL, timed out.</summary>
    ConnectionError,
    /// <summary>The server answered with a status outside 200-299; body and headers are there.</summary>
    ProtocolError,
    Aborted,
    /// <summary>No complete answer within <see cref="WebRequest.Timeout"/> seconds of real time.</summary>
    TimedOut,
}
