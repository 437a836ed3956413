namespace Sideways.Engine.Web;

/// <summary>How a <see cref="WebRequest"/> ended.</summary>
public enum WebRequestResult
{
    InProgress,
    /// <summary>A 2xx reply whose body was read in full.</summary>
    Success,
    /// <summary>No reply: refused, unreachable, name not found, timed out, or not an http(s) address.</summary>
    ConnectionError,
    /// <summary>A reply that is not a success: an HTTP error, an unfollowed redirect, or a body over the size limit.</summary>
    ProtocolError,
}
