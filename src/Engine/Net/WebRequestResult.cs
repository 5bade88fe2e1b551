namespace Engine;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Not sent yet, or still running.</summary>
    InProgress,

    /// <summary>The whole body arrived with a 2xx status, or a package file was read.</summary>
    Success,

    /// <summary>The whole body arrived with a status outside 2xx; the body is kept.</summary>
    ProtocolError,

    /// <summary>No usable reply: no connection, a reply cut short, a bad address, a missing file. No body.</summary>
    ConnectionError,

    /// <summary>The time-out passed before the whole body arrived. No body.</summary>
    TimedOut,

    /// <summary>Disposed before it ended. No body.</summary>
    Aborted,
}
