namespace Qmx.Engine.Web;

/// <summary>How a web request ended.</summary>
public enum WebRequestResult
{
    /// <summary>Still running (or not sent yet).</summary>
    InProgress,

    /// <summary>The server answered with a success status and the whole body arrived.</summary>
    Success,

    /// <summary>No answer could be had: the host was not found, refused, timed out, closed the
    /// connection early, or the transfer broke off.</summary>
    ConnectionError,

    /// <summary>The server answered with an error status (400 and up); the body is still kept.</summary>
    ProtocolError,

    /// <summary>The answer arrived but could not be handled (for a download: the file could not be written).</summary>
    DataProcessingError,

    /// <summary>The caller aborted the request.</summary>
    Aborted,
}
