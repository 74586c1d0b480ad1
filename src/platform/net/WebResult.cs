namespace Wreckfield.Platform.Net;

/// <summary>How a web request ended.</summary>
public enum WebResult
{
    /// <summary>Still running.</summary>
    InProgress,
    /// <summary>The server answered with a success status and the body was read (and, for images, decoded).</summary>
    Success,
    /// <summary>No usable answer: refused address, no connection, a time-out, a body over the size limit, a bad redirect.</summary>
    ConnectionError,
    /// <summary>The server answered with an error status (4xx, 5xx) or a redirect it did not finish.</summary>
    ProtocolError,
    /// <summary>The body arrived but could not be used (an image that does not decode or is too large).</summary>
    DataProcessingError,
}
