namespace Orvandel.Services;

/// <summary>What kind of failure a service reported.</summary>
public enum ServiceError
{
    /// <summary>The service could not be reached (the device is offline, the server did not answer).</summary>
    Unavailable,
    /// <summary>A database path or an object name was refused before anything was touched.</summary>
    InvalidPath,
    /// <summary>An access token was empty, unknown or expired.</summary>
    InvalidToken,
    /// <summary>The data sent or found was not what the service expects (not JSON, a broken record).</summary>
    InvalidData,
    /// <summary>Nothing is stored under the name asked for.</summary>
    NotFound,
    /// <summary>The store is held by another program for now; the same call may work a little later.</summary>
    Busy,
    /// <summary>Anything else the service reported.</summary>
    Failed,
}

/// <summary>
/// A failure reported by an online service. It arrives as the fault of the call's task, never thrown at the caller.
/// Messages never carry a credential.
/// </summary>
public sealed class ServiceException : Exception
{
    public ServiceError Error { get; }

    public ServiceException(ServiceError error, string message, Exception? inner = null) : base(message, inner)
    {
        Error = error;
    }
}
