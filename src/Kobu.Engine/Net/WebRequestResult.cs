namespace Kobu.Engine.Net;

/// <summary>How an exchange ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,

    /// <summary>A whole answer with a status below 400.</summary>
    Success,

    /// <summary>No whole answer: no connection, a dropped or torn answer, a timeout, an abort, a body over the cap.</summary>
    ConnectionError,

    /// <summary>A whole answer with an HTTP error status (400 and above).</summary>
    ProtocolError,
}
