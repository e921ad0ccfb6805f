namespace Mahjong.Engine.Web;

/// <summary>How a web request ended; a transport failure is kept apart from an HTTP error status.</summary>
public enum WebRequestResult
{
    InProgress,
    Success,

    /// <summary>No reply: refused connection, unknown host, time-out, abort, unsupported address.</summary>
    ConnectionError,

    /// <summary>The server answered with a status of 400 or above.</summary>
    ProtocolError,

    /// <summary>A reply came that cannot be taken: longer than the request's bound, or in a charset that cannot be read.</summary>
    DataProcessingError,
}
